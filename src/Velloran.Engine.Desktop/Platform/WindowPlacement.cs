using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velloran.Engine.Desktop;

/// <summary>
/// The window's size, place and full-screen state, kept in the preference store between starts.
/// A remembered place that no longer fits the display (a monitor unplugged, a lower resolution)
/// is pulled back onto it, so the window never opens out of reach.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const string kPREFERENCE_KEY = "WindowPlacement";
    public const int kMIN_WIDTH = 90;
    public const int kMIN_HEIGHT = 160;

    /// <summary>The placement stored, or null when none (or an unusable one) is.</summary>
    public static WindowPlacement? Load(PreferenceStore store)
    {
        var text = store.GetString(kPREFERENCE_KEY, "");
        if (text.Length == 0) return null;
        try
        {
            var p = JsonSerializer.Deserialize(text, WindowPlacementJson.Default.WindowPlacement);
            return p is { Width: >= kMIN_WIDTH, Height: >= kMIN_HEIGHT } ? p : null;
        }
        catch (JsonException) { return null; }
    }

    public void Save(PreferenceStore store) => store.SetString(kPREFERENCE_KEY, JsonSerializer.Serialize(this, WindowPlacementJson.Default.WindowPlacement));

    /// <summary>The placement brought onto a display of the given size: no larger than it (same shape), and wholly on it.</summary>
    public WindowPlacement FitTo(int displayWidth, int displayHeight)
    {
        if (displayWidth <= 0 || displayHeight <= 0) return this;
        // Shrunk as a whole, so the portrait window keeps its shape on a smaller display.
        double scale = Math.Min(1.0, Math.Min(displayWidth / (double)Width, displayHeight / (double)Height));
        int w = Math.Max(kMIN_WIDTH, (int)Math.Round(Width * scale));
        int h = Math.Max(kMIN_HEIGHT, (int)Math.Round(Height * scale));
        int x = Math.Clamp(X, 0, Math.Max(0, displayWidth - w));
        int y = Math.Clamp(Y, 0, Math.Max(0, displayHeight - h));
        return this with { X = x, Y = y, Width = w, Height = h };
    }
}

/// <summary>The placement's JSON, written at build time so the natively compiled release needs no reflection for it.</summary>
[JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class WindowPlacementJson : JsonSerializerContext;
