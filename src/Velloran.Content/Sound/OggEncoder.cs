using System.Diagnostics;

namespace Velloran.Content.Sound;

/// <summary>
/// Compresses music to OGG Vorbis with the machine's ffmpeg when it has the libvorbis encoder.
/// Without one the build keeps WAV (the game reads both), so a fresh machine still builds.
/// Bit-exact flags keep the output the same for the same input: a stream serial from the
/// stream's index rather than a random one, and no encoder version in the tags.
/// </summary>
public static class OggEncoder
{
    private static readonly Lazy<string?> s_Program = new(() => FindVorbisProgram(Video.VideoGenerator.FindProgram("ffmpeg")));

    /// <summary>The ffmpeg that can write Vorbis on this machine, or none.</summary>
    public static string? Program => s_Program.Value;

    /// <summary>Whether <paramref name="ffmpeg"/> (a path, or none) lists the libvorbis encoder.</summary>
    public static string? FindVorbisProgram(string? ffmpeg)
    {
        if (ffmpeg is null) return null;
        try
        {
            var (code, output, _) = Run(ffmpeg, ["-hide_banner", "-encoders"], null);
            return code == 0 && System.Text.Encoding.UTF8.GetString(output).Contains("libvorbis", StringComparison.Ordinal) ? ffmpeg : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>The WAV file's sound as an OGG Vorbis file (quality 4, about 80 to 100 kbit/s for mono music).</summary>
    public static byte[] Encode(string ffmpeg, byte[] wav)
    {
        var (code, ogg, error) = Run(ffmpeg,
            ["-hide_banner", "-loglevel", "error", "-f", "wav", "-i", "pipe:0", "-map_metadata", "-1",
             "-c:a", "libvorbis", "-q:a", "4", "-fflags", "+bitexact", "-flags:a", "+bitexact", "-f", "ogg", "pipe:1"], wav);
        if (code != 0 || ogg.Length < 4 || ogg[0] != 'O' || ogg[1] != 'g' || ogg[2] != 'g' || ogg[3] != 'S')
            throw new InvalidOperationException($"ffmpeg could not encode Vorbis (exit {code}): {error.Trim()}");
        return ogg;
    }

    private static (int code, byte[] output, string error) Run(string program, string[] args, byte[]? input)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardInput = input is not null,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi) ?? throw new InvalidOperationException($"{program} did not start");
        // Input, output and errors flow at once: a full pipe on one side must not stall the others.
        var feed = input is null ? Task.CompletedTask : Task.Run(() =>
        {
            using var stdin = p.StandardInput.BaseStream;
            stdin.Write(input);
        });
        var errors = p.StandardError.ReadToEndAsync();
        using var output = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(output);
        feed.GetAwaiter().GetResult();
        p.WaitForExit();
        return (p.ExitCode, output.ToArray(), errors.GetAwaiter().GetResult());
    }
}
