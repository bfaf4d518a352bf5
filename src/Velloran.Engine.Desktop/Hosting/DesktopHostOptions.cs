namespace Velloran.Engine.Desktop;

/// <summary>How the app wants its window.</summary>
public sealed class DesktopHostOptions
{
    public string Title { get; init; } = "Velloran";
    /// <summary>Window size in pixels; null for 9:16 at most of the display's height.</summary>
    public int? WindowWidth { get; init; }
    public int? WindowHeight { get; init; }
    /// <summary>A folder of .ttf/.otf faces to draw text with (besides the shipped ones).</summary>
    public string? FontFolder { get; init; }
    /// <summary>Loads the faces of the shipped resources ("Fonts/...") when no other face is loaded.</summary>
    public bool LoadShippedFonts { get; init; } = true;
    public bool EnableAudio { get; init; } = true;
    public bool EnableVideo { get; init; } = true;
    /// <summary>Logs each released touch ("touch released at (x, y)", window pixels) for tests and bug reports.</summary>
    public bool LogTouches { get; init; } = true;
    public FontLibrary? Fonts { get; init; }
    /// <summary>Where the window's size, place and full-screen state are remembered; null remembers nothing.</summary>
    public PreferenceStore? Preferences { get; init; }
    /// <summary>
    /// On a software renderer, keep the picture in the window's own back buffer and show only the
    /// rectangles that changed; false always draws into a kept canvas and swaps the whole window.
    /// </summary>
    public bool PresentChangesOnly { get; init; } = true;
    /// <summary>Where F12 writes screenshots; null for the player's pictures folder.</summary>
    public string? ScreenshotFolder { get; init; }
}
