/*
 * Runs the server as a console process that turns arguments and environment into options, starts
 * the backend and waits for shutdown, with exit code 0 for help or a normal stop, 2 for a command
 * line without usable options and 1 for a failed start.
 */
using System.Data.Common;

namespace Velloran.Server;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var line = ServerCommandLine.Parse(args, Environment.GetEnvironmentVariables(), Environment.CurrentDirectory);
        if (line.Help)
        {
            Console.WriteLine(ServerCommandLine.kUSAGE);
            return 0;
        }
        // Tested after Help, so a request for the usage text succeeds even when no options could
        // be built.
        if (line.Options == null)
        {
            await Console.Error.WriteLineAsync(line.Error + " (see --help)");
            return 2;
        }
        foreach (var warning in line.Warnings)
            await Console.Error.WriteLineAsync("warning: " + warning);
        RunningBackend backend;
        try
        {
            // Exceptions outside the filter below are not caught and end the process with their
            // stack.
            backend = await BackendHost.StartAsync(line.Options);
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or InvalidDataException or DbException)
        {
            // A setting the server cannot start with is said plainly, without a stack.
            await Console.Error.WriteLineAsync("cannot start: " + e.Message);
            return 1;
        }
        // Disposes the backend before the exit code is returned, also when the wait throws.
        await using (backend)
        {
            Console.WriteLine($"Velloran backend on {backend.BaseAddress} ({backend.Store.Kind}, data {line.Options.DataDirectory})");
            if (backend.Store is Storage.PostgresBackendStore { PoolNote: { } note })
                Console.WriteLine(note);
            await backend.WaitForShutdownAsync();
        }
        return 0;
    }
}
