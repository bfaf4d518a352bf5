using FontStashSharp;

namespace Velloran.Engine.Desktop;

/// <summary>
/// Glyph builders for one consumer (the renderer, or the measurer): one FontStashSharp system per
/// family and weight, built on first use from the library's face chain. Rebuilt when faces are added.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private readonly FontLibrary m_Library;
    private readonly Dictionary<(string family, bool bold), FontSystem?> m_Systems = new();
    private int m_Version = -1;

    public FontSet(FontLibrary library) => m_Library = library;

    public FontLibrary Library => m_Library;

    /// <summary>How often glyph systems (and the atlas pages they drew into) were let go.</summary>
    public int Releases { get; private set; }

    /// <summary>The glyph system for a family and weight; null when no face exists at all.</summary>
    public FontSystem? Get(string family, bool bold)
    {
        if (m_Version != m_Library.Version)
        {
            DisposeSystems();
            m_Version = m_Library.Version;
        }
        family = string.IsNullOrWhiteSpace(family) ? FontLibrary.kDEFAULT_FAMILY : family;
        if (m_Systems.TryGetValue((family, bold), out var sys)) return sys;
        var chain = m_Library.Chain(family, bold);
        // Probing a family may add faces; keep the version so the new system is not thrown away at once.
        m_Version = m_Library.Version;
        if (chain.Count == 0)
        {
            EngineLog.WarningOnce("font:none", "No font face is loaded; text is not drawn");
            m_Systems[(family, bold)] = null;
            return null;
        }
        sys = new FontSystem(new FontSystemSettings
        {
            PremultiplyAlpha = true,
            // A screen's glyphs fill a fraction of a 1024 square: each family and weight starts with
            // a quarter of that (1 MB) and gets another page only when one fills.
            TextureWidth = 512,
            TextureHeight = 512,
            KernelWidth = 0,
            KernelHeight = 0,
        })
        {
            // Layout measures characters one by one, so drawing must not kern pairs either.
            UseKernings = false,
        };
        foreach (var face in chain)
        {
            try { sys.AddFont(face); }
            catch (Exception ex) { EngineLog.Warning($"A font face of {family} could not be loaded: {ex.Message}"); }
        }
        m_Systems[(family, bold)] = sys;
        return sys;
    }

    private void DisposeSystems()
    {
        if (m_Systems.Count > 0) Releases++;
        foreach (var s in m_Systems.Values) s?.Dispose();
        m_Systems.Clear();
    }

    public void Dispose() => DisposeSystems();
}
