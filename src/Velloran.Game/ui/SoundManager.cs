using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Stand-in for the sound manager: keeps the sources found by tag, the clip root paths and
/// the volumes the boot sets, and plays nothing. The sound work replaces this file.
/// </summary>
public class SoundManager : SingletonSceneObject<SoundManager>
{
    public string m_BGMRootPath = "Sounds/BGM/";
    public string m_EffectRootPath = "Sounds/SFX/";
    public float m_BGMVolume = 1f;
    private float m_EffectVolume = 1f;

    public GameObject? BGMSource { get; private set; }
    public GameObject? EffectSource { get; private set; }
    public GameObject? StoryEffectSource { get; private set; }

    public void SetAudioSourceForBGMTag(Enum tag) => BGMSource = FindSource(tag);
    public void SetAudioSourceForEffectTag(Enum tag) => EffectSource = FindSource(tag);
    public void SetAudioSourceForStoryEffectTag(Enum tag) => StoryEffectSource = FindSource(tag);

    private static GameObject? FindSource(Enum tag)
    {
        var found = UtilManager.Instance.FindObject<Transform>(tag)?.gameObject;
        if (found is null) SDebug.LogWarning($"No audio source tagged {tag}");
        return found;
    }

    public void SetBGMVolume(float volume) => m_BGMVolume = volume;
    public float GetBGMVolume() => m_BGMVolume;
    public void SetEffectVolume(float volume) => m_EffectVolume = volume;
    public float GetEffectVolume() => m_EffectVolume;

    /// <summary>Interface effect by name; silent until sound playback exists.</summary>
    public void PlayEffect(string key, float volume = 1f)
    {
        if (string.IsNullOrEmpty(key) || m_EffectVolume <= 0f) return;
        SDebug.Log($"Effect {key}");
    }
}
