using System.Diagnostics;

namespace Velloran.App.Tests;

/// <summary>The desktop tools the window tests drive: xdotool for clicks, ImageMagick for screenshots.</summary>
public static class Tools
{
    public static bool Available(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, program))) return true;
        return false;
    }

    public static string Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit(30_000);
        return output;
    }

    /// <summary>
    /// Presses and releases in different frames: the window polls the button state, so the press
    /// is held long enough for a frame to see it even on a loaded machine.
    /// </summary>
    public static void Click(int x, int y, double holdSeconds = 0.3)
        => Run("xdotool", "mousemove", x.ToString(), y.ToString(), "mousedown", "1", "sleep",
            holdSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "mouseup", "1");

    /// <summary>The whole screen as RGB rows, via a PPM from ImageMagick.</summary>
    public static Screenshot Capture(string? saveAs = null)
    {
        var file = saveAs ?? Path.Combine(Path.GetTempPath(), $"velloran-shot-{Guid.NewGuid():N}.png");
        Run("import", "-window", "root", file);
        var ppm = Path.ChangeExtension(file, ".ppm");
        Run("convert", file, "-depth", "8", ppm);
        try { return Screenshot.FromPpm(File.ReadAllBytes(ppm)); }
        finally { File.Delete(ppm); if (saveAs is null) File.Delete(file); }
    }

    /// <summary>A PNG file read through ImageMagick, as <see cref="Capture"/> reads the screen.</summary>
    public static Screenshot FromPng(string file)
    {
        var ppm = Path.Combine(Path.GetTempPath(), $"velloran-png-{Guid.NewGuid():N}.ppm");
        Run("convert", file, "-depth", "8", ppm);
        try { return Screenshot.FromPpm(File.ReadAllBytes(ppm)); }
        finally { File.Delete(ppm); }
    }
}

public sealed class Screenshot
{
    public int Width { get; }
    public int Height { get; }
    private readonly byte[] m_Rgb;

    private Screenshot(int w, int h, byte[] rgb) { Width = w; Height = h; m_Rgb = rgb; }

    public (int r, int g, int b) At(int x, int y)
    {
        int i = (y * Width + x) * 3;
        return (m_Rgb[i], m_Rgb[i + 1], m_Rgb[i + 2]);
    }

    /// <summary>How many different colours a rectangle holds (a blank picture has one).</summary>
    public int DistinctColours(int x, int y, int w, int h)
    {
        var set = new HashSet<int>();
        for (int yy = y; yy < y + h; yy++)
            for (int xx = x; xx < x + w; xx++)
            {
                var (r, g, b) = At(xx, yy);
                set.Add((r << 16) | (g << 8) | b);
            }
        return set.Count;
    }

    public static Screenshot FromPpm(byte[] data)
    {
        int pos = 0;
        string Token()
        {
            while (pos < data.Length && char.IsWhiteSpace((char)data[pos])) pos++;
            if (pos < data.Length && data[pos] == '#') { while (data[pos] != '\n') pos++; return Token(); }
            int start = pos;
            while (pos < data.Length && !char.IsWhiteSpace((char)data[pos])) pos++;
            return System.Text.Encoding.ASCII.GetString(data, start, pos - start);
        }
        if (Token() != "P6") throw new InvalidDataException("not a binary PPM");
        int w = int.Parse(Token()), h = int.Parse(Token());
        Token();
        pos++;
        return new Screenshot(w, h, data.AsSpan(pos, w * h * 3).ToArray());
    }
}
