using System.Runtime.InteropServices;

namespace Velloran.Engine.Desktop;

/// <summary>
/// The process environment as native libraries see it. .NET keeps its own copy on Unix, so a
/// variable SDL or OpenAL must read (video driver, audio driver) is set in both.
/// </summary>
internal static partial class NativeEnvironment
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>Sets a variable unless it is already set; returns its value afterwards.</summary>
    public static string SetDefault(string name, string value)
    {
        var current = Environment.GetEnvironmentVariable(name);
        if (!string.IsNullOrEmpty(current)) return current;
        Environment.SetEnvironmentVariable(name, value);
        if (!OperatingSystem.IsWindows())
        {
            try { SetEnv(name, value, 0); }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        }
        return value;
    }
}
