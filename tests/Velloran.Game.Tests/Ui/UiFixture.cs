/*
 * Sets up the scene that UI tests share, on top of CoreFixture, and offers helpers to find popups
 * and tap their buttons. The constructor works in order: audio and language first, then templates
 * and the UI root, then layers and pools that refer to that root by tag, and last the texts and
 * sounds. Dispose clears the audio backend and language before the base class takes down the rest.
 */
using System.Numerics;
using System.Text;
using Velloran.Engine;
using Velloran.Game.Tests.Core;

namespace Velloran.Game.Tests.Ui;

/// <summary>
/// The game's scene without the boot: UI root with its touch camera, the three tagged audio
/// sources, every template, the common pools, local texts, the popup sounds, and short sound
/// clips in the shipped resources; a recording sound device notes what is played.
/// </summary>
public abstract class UiFixture : CoreFixture
{
    internal readonly RecordingAudio m_Audio = new();

    protected UiFixture()
    {
        AudioSystem.Backend = m_Audio;
        LocalizationSettings.Reset();
        LocalizationSettings.Instance.SaveData("English");
        GameTemplates.RegisterAll();
        var root = CreateUIRoot();
        root.AddComponent<UICamera>();
        // The objects carry the enum names as tags, and SoundManager is given the same three tags
        // further down.
        foreach (var tag in new[] { kTAG.AudioSourceForBGM, kTAG.AudioSourceForEffect, kTAG.AudioSourceForStoryEffect })
            new GameObject(tag.ToString()) { tag = tag.ToString() }.AddComponent<AudioSource>();
        foreach (var name in new[] { "CONFIRM", "CANCEL", "TOASTSTING", "CHOICE" }) m_Files.Add($"Sounds/SFX/{name}.wav", Wav(0.3f));
        foreach (var name in new[] { "TITLE", "LOBBY" }) m_Files.Add($"Sounds/BGM/{name}.wav", Wav(3f));
        m_Files.Add("Sounds/Story/rain.wav", Wav(1f));

        Layers.Initialization(kTAG.UIRoot, 720, 1280, ScreenOrientation.Portrait);
        PoolManager.Instance.Initialization(kTAG.UIRoot);
        PoolManager.Instance.Create<UIToast>(Constants.kPREFAB_UI_COMMON_TOAST, 1);
        PoolManager.Instance.Create<UIPopUp>(Constants.kPREFAB_UI_POPUP, 1);
        PoolManager.Instance.Create<UIAssetDirection>(Constants.kPREFAB_UI_COMMON_ASSET_DIRECTION, 1);
        TextManager.Instance.LoadJson(Texts((1000, "OK"), (999, "Cancel"), (1001, "Yes"), (998, "No"), (10000, "The network service could not start."), (10027, "Sign out?")), true, true);
        TextManager.Instance.LoadJson(Texts((1507, "Leave the story?"), (999999, "Signed in elsewhere."), (2046, "Not enough gems")), false, true);

        var sound = SoundManager.Instance;
        sound.SetAudioSourceForBGMTag(kTAG.AudioSourceForBGM);
        sound.SetAudioSourceForEffectTag(kTAG.AudioSourceForEffect);
        sound.SetAudioSourceForStoryEffectTag(kTAG.AudioSourceForStoryEffect);
        var popups = PopupManager.Instance;
        popups.SetBtnSFX("CONFIRM", "CANCEL");
        popups.SetShowSFX("TOASTSTING");
    }

    public override void Dispose()
    {
        // The backend is static, so it would otherwise go on pointing at this test's recorder.
        AudioSystem.Backend = null;
        LocalizationSettings.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Builds the JSON of a text table: (1000, "OK") becomes {"INDEX": 1000, "SCRIPT": {"ENGLISH":
    /// "OK"}}. The text goes in unescaped, so pass it without quotes or backslashes.
    /// </summary>
    protected static string Texts(params (int number, string text)[] rows)
        => "[" + string.Join(",", rows.Select(static r => $"{{\"INDEX\": {r.number}, \"SCRIPT\": {{\"ENGLISH\": \"{r.text}\"}}}}")) + "]";

    /// <summary>A silent 16-bit mono WAV of the given length.</summary>
    protected static byte[] Wav(float seconds)
    {
        const int rate = 8000;
        // For example, 0.3 s at 8000 samples a second gives 2400 samples, or 4800 bytes of data at
        // two bytes each.
        int samples = (int)(rate * seconds);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        // The RIFF size leaves out its own first 8 bytes: 4 for WAVE, 24 for the format chunk and
        // 8 for the data header make the 36.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2); w.Write(new byte[samples * 2]);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// Popups whose object is switched off are left out, so a closed one is not taken for an open
    /// question.
    /// </summary>
    protected static List<UIPopUp> OpenPopups() => World.FindObjectsOfType<UIPopUp>().FindAll(static p => p.gameObject.activeSelf);

    protected static Vector2 WorldPosition(Component c)
    {
        // System.Numerics keeps the translation in the fourth row of the matrix, hence M41 and
        // M42.
        var m = c.transform.localToWorldMatrix;
        return new Vector2(m.M41, m.M42);
    }

    /// <summary>Taps the button of the popup whose label is <paramref name="label"/>, where it is on screen.</summary>
    protected void TapButton(UIPopUp popup, string label)
    {
        // Single throws when no button or more than one has the label, so a wrong label fails here
        // instead of tapping elsewhere.
        var button = popup.m_ButtonList.Single(b => b.Label == label);
        var p = WorldPosition(button);
        m_Host.Tap(p.X, p.Y);
    }
}
