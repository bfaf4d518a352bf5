namespace Velloran.Server;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var options = new BackendOptions { Quiet = false, Urls = "http://127.0.0.1:5080" };
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException("missing value after " + args[i]);
            switch (args[i])
            {
                case "--urls": options.Urls = Next(); break;
                case "--db": options.Database = Next(); break;
                case "--content": options.ContentDirectory = Next(); break;
                case "--data": options.DataDirectory = Next(); break;
                case "--tables": options.TablesDirectory = Next(); break;
                case "--server-version": options.TablesServerVersion = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
                case "--admin-key-file": options.AdminKeyFile = Next(); break;
                case "--token-key-file": options.TokenKeyFile = Next(); break;
                case "--offerwall-key-file": options.OfferwallKeyFile = Next(); break;
                case "--ad-completion-key-file": options.AdCompletionKeyFile = Next(); break;
                case "--rewarded-placement": options.RewardedAdPlacements.Add(Next()); break;
                case "--platform-public-key": options.PlatformPublicKeyFiles.Add(Next()); break;
                case "--content-url": options.ContentUrl = Next(); break;
                default:
                    await Console.Error.WriteLineAsync("unknown option " + args[i]);
                    return 2;
            }
        }
        if (options.Database == null && Environment.GetEnvironmentVariable("VELLORAN_DB_FILE") is { Length: > 0 } dbFile)
            options.Database = File.ReadAllText(dbFile).Trim();
        options.ContentUrl ??= Environment.GetEnvironmentVariable("VELLORAN_CONTENT_URL") is { Length: > 0 } url ? url : null;
        if (int.TryParse(Environment.GetEnvironmentVariable("VELLORAN_DRAIN_SECONDS"), out var drain) && drain >= 0)
            options.DrainTimeout = TimeSpan.FromSeconds(drain);
        if (options.Database == null && options.DataDirectory == new BackendOptions().DataDirectory)
            options.DataDirectory = Path.Combine(Environment.CurrentDirectory, "velloran-data");
        await using var backend = await BackendHost.StartAsync(options);
        Console.WriteLine($"Velloran backend on {backend.BaseAddress} ({backend.Store.Kind})");
        await backend.WaitForShutdownAsync();
        return 0;
    }
}
