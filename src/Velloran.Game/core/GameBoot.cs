using Velloran.Engine;

namespace Velloran;

/// <summary>Builds the game's single scene; the boot behaviour on it starts the game.</summary>
public static class GameBoot
{
    /// <summary>
    /// Registers the templates, then creates the UI root (tagged UIRoot), the three audio
    /// sources and, last, the boot object tagged Initialization, whose creation runs the boot.
    /// Returns the boot object.
    /// </summary>
    public static GameObject CreateScene()
    {
        GameTemplates.RegisterAll();

        var uiRoot = new GameObject(nameof(kTAG.UIRoot)) { tag = nameof(kTAG.UIRoot) };
        uiRoot.AddComponent<UIRoot>();
        uiRoot.AddComponent<UICamera>();

        foreach (var tag in new[] { kTAG.AudioSourceForBGM, kTAG.AudioSourceForEffect, kTAG.AudioSourceForStoryEffect })
        {
            var source = new GameObject(tag.ToString()) { tag = tag.ToString() };
            source.AddComponent<AudioSource>();
        }

        var boot = new GameObject(nameof(kTAG.Initialization)) { tag = nameof(kTAG.Initialization) };
        boot.AddComponent<Initialization>();
        return boot;
    }
}
