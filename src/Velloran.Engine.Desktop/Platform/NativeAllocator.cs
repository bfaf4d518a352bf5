using System.Runtime.InteropServices;

namespace Velloran.Engine.Desktop;

/// <summary>
/// The C allocator's policy for the large blocks a software renderer keeps a picture in. By
/// default glibc raises the size it maps blocks at to the largest block freed so far, so after
/// the first background goes every later one is carved from the shared heap, which gives its
/// memory back only from the top: a story's pictures, freed one by one, leave the heap as large
/// as the most it ever held. With the size fixed, each picture's block is mapped on its own and
/// returned whole when it goes.
/// </summary>
internal static partial class NativeAllocator
{
    private const int kM_MMAP_THRESHOLD = -3;
    private const int kTHRESHOLD_BYTES = 256 * 1024;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    /// <summary>Fixes the mapping size on Linux with glibc, unless the player's own allocator settings name one.</summary>
    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (Environment.GetEnvironmentVariable("GLIBC_TUNABLES")?.Contains("mmap_threshold", StringComparison.Ordinal) == true) return;
        if (Environment.GetEnvironmentVariable("MALLOC_MMAP_THRESHOLD_") is { Length: > 0 }) return;
        try { MallOpt(kM_MMAP_THRESHOLD, kTHRESHOLD_BYTES); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
