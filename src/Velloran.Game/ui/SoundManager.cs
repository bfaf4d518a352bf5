using System.Collections;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Music and sound effects on the three audio sources of the scene (found by tag): music,
/// interface effects and story effects. Clips load on first use, from the shipped resources or
/// a content bundle, and stay cached by the caller's name for the run, a failed load included,
/// so a missing clip is looked for once. The audio sources belong to the scene and outlive
/// this manager; a rebuilt manager finds them again by tag.
/// </summary>
public class SoundManager : SingletonSceneObject<SoundManager>
{
    public const string kBGM_EXTENSION = ".ogg";
    public const string kBGM_FALLBACK_EXTENSION = ".wav";
    public const string kEFFECT_EXTENSION = ".wav";

    public Dictionary<string, AudioClip?> m_DicOfBGM = new(StringComparer.Ordinal);
    public Dictionary<string, AudioClip?> m_DicOfEffect = new(StringComparer.Ordinal);
    public AudioSource? m_AudioSourceForBGM;
    public AudioSource? m_AudioSourceForEffect;
    public AudioSource? m_AudioSourceForStoryEffect;
    public string m_BGMRootPath = "Sounds/BGM/";
    public string m_EffectRootPath = "Sounds/SFX/";
    public float m_BGMVolume = 1f;

    private Coroutine? m_BGMFade;

    public AudioSource? BGMSource => m_AudioSourceForBGM;
    public AudioSource? EffectSource => m_AudioSourceForEffect;
    public AudioSource? StoryEffectSource => m_AudioSourceForStoryEffect;
    private Coroutine? m_StoryEffectFade;

    // ============================================================================ set-up

    public void SetAudioSourceForBGMTag(Enum tag) => m_AudioSourceForBGM = FindSource(tag.ToString());
    public void SetAudioSourceForBGMTag(string tag) => m_AudioSourceForBGM = FindSource(tag);
    public void SetAudioSourceForEffectTag(Enum tag) => m_AudioSourceForEffect = FindSource(tag.ToString());
    public void SetAudioSourceForEffectTag(string tag) => m_AudioSourceForEffect = FindSource(tag);
    public void SetAudioSourceForStoryEffectTag(Enum tag) => m_AudioSourceForStoryEffect = FindSource(tag.ToString());
    public void SetAudioSourceForStoryEffectTag(string tag) => m_AudioSourceForStoryEffect = FindSource(tag);

    private static AudioSource? FindSource(string tag)
    {
        var source = UtilManager.Instance.FindObject<AudioSource>(tag);
        if (source is null) SDebug.LogWarning($"No audio source tagged {tag}; that sound channel stays silent");
        return source;
    }

    public void SetBGMRootPath(string path) => m_BGMRootPath = path ?? "";
    public void SetEffectRootPath(string path) => m_EffectRootPath = path ?? "";

    // ============================================================================ music

    public void PlayBGM(kBGM key) => PlayBGM(key.ToString());

    public void PlayBGM(string key) => PlayBGMClip(LoadBGM(key, null));

    public void PlayBGM(Enum bundle, kBGM key) => PlayBGM(bundle, key.ToString());

    public void PlayBGM(Enum bundle, string key) => PlayBGMClip(LoadBGM(key, bundle.ToString()));

    /// <summary>Resumes the music: continues a paused clip, or plays the current clip again.</summary>
    public void PlayBGM()
    {
        var source = m_AudioSourceForBGM;
        if (source is null || source.clip is null) return;
        if (source.isPaused) source.UnPause();
        else if (!source.isPlaying) source.Play();
    }

    /// <summary>Plays the music only when that clip is not already the one playing.</summary>
    public void CheckPlayBGM(kBGM key) => CheckPlayBGM(key.ToString());

    public void CheckPlayBGM(string key)
    {
        if (IsPlayingBGM(key)) return;
        PlayBGM(key);
    }

    public void CheckPlayBGM(Enum bundle, string name)
    {
        if (IsPlayingBGM(name)) return;
        PlayBGM(bundle, name);
    }

    public void CheckPlayBGM(Enum bundle, kBGM key) => CheckPlayBGM(bundle, key.ToString());

    /// <summary>The music source is playing a clip of that name (clip names are file names).</summary>
    public bool IsPlayingBGM(string name)
        => m_AudioSourceForBGM is { isPlaying: true, clip: { } clip } && clip.name == name;

    private void PlayBGMClip(AudioClip? clip)
    {
        var source = m_AudioSourceForBGM;
        if (clip is null || source is null) return;
        if (source.clip is not null) source.Stop();
        source.clip = clip;
        source.loop = true;
        source.Play();
    }

    public void StopBGM() => m_AudioSourceForBGM?.Stop();
    public void PauseBGM() => m_AudioSourceForBGM?.Pause();
    public void ResumeBGM() => m_AudioSourceForBGM?.UnPause();

    public void SetBGMVolume(float volume)
    {
        m_BGMVolume = Mathf.Clamp01(volume);
        if (m_AudioSourceForBGM is not null) m_AudioSourceForBGM.volume = m_BGMVolume;
    }

    public float GetBGMVolume() => m_BGMVolume;

    public void SetBGMPitch(float pitch)
    {
        if (m_AudioSourceForBGM is not null) m_AudioSourceForBGM.pitch = pitch;
    }

    public void SetBGMLoopChange()
    {
        if (m_AudioSourceForBGM is not null) m_AudioSourceForBGM.loop = !m_AudioSourceForBGM.loop;
    }

    // ============================================================================ interface effects

    public void PlayEffect(kSFX key, float volume = 1f) => PlayEffect(key.ToString(), volume);

    public void PlayEffect(string key, float volume = 1f) => PlayEffectClip(LoadEffect(key, null, key), volume);

    public void PlayEffect(Enum bundle, kSFX key, float volume = 1f) => PlayEffect(bundle, key.ToString(), volume);

    public void PlayEffect(Enum bundle, string key, float volume = 1f) => PlayEffectClip(LoadEffect(key, bundle.ToString(), null), volume);

    private void PlayEffectClip(AudioClip? clip, float volume)
    {
        var source = m_AudioSourceForEffect;
        // Volume 0 is the player's "effects off": nothing is started at all.
        if (clip is null || source is null || source.volume <= 0f) return;
        source.clip = clip;
        source.PlayOneShot(clip, volume);
    }

    public void StopEffect() => m_AudioSourceForEffect?.Stop();

    public void PauseEffect()
    {
        var source = m_AudioSourceForEffect;
        if (source is null) return;
        if (source.isPlaying) source.Pause();
        else source.clip = null;
    }

    public void ResumeEffect()
    {
        var source = m_AudioSourceForEffect;
        if (source?.clip is not null) source.UnPause();
    }

    public void SetEffectVolume(float volume)
    {
        if (m_AudioSourceForEffect is not null) m_AudioSourceForEffect.volume = volume;
    }

    public float GetEffectVolume() => m_AudioSourceForEffect?.volume ?? 0f;

    public void SetEffectPitch(float pitch)
    {
        if (m_AudioSourceForEffect is not null) m_AudioSourceForEffect.pitch = pitch;
    }

    // ============================================================================ story effects

    public void PlayStoryEffect(Enum bundle, string key, float volume = 1f) => PlayStoryEffectClip(LoadEffect(key, bundle.ToString(), null), volume);

    public void PlayStoryEffect(Enum bundle, kSFX key, float volume = 1f) => PlayStoryEffect(bundle, key.ToString(), volume);

    /// <summary>A story effect from the shipped resources; the key is the whole path.</summary>
    public void PlayStoryEffect(string key, float volume = 1f) => PlayStoryEffectClip(LoadEffect(key, null, key, fullPath: true), volume);

    private void PlayStoryEffectClip(AudioClip? clip, float volume)
    {
        var source = m_AudioSourceForStoryEffect;
        if (clip is null || source is null || source.volume <= 0f) return;
        // Not a one-shot: a new story effect cuts the previous one off.
        source.clip = clip;
        source.Play();
    }

    public void StopStoryEffect() => m_AudioSourceForStoryEffect?.Stop();

    public void SetStoryEffectVolume(float volume)
    {
        if (m_AudioSourceForStoryEffect is not null) m_AudioSourceForStoryEffect.volume = volume;
    }

    public float GetStoryEffectVolume() => m_AudioSourceForStoryEffect?.volume ?? 0f;

    public void SetStoryEffectPitch(float pitch)
    {
        if (m_AudioSourceForStoryEffect is not null) m_AudioSourceForStoryEffect.pitch = pitch;
    }

    public void ResetPitch()
    {
        SetBGMPitch(1f);
        SetEffectPitch(1f);
        SetStoryEffectPitch(1f);
    }

    // ============================================================================ fades

    /// <summary>
    /// Fades the music out over <paramref name="seconds"/> from <paramref name="volume"/> (the
    /// player's setting): each frame the volume is volume x remaining / seconds; when the time
    /// is up the music stops and the volume returns to <paramref name="volume"/>.
    /// </summary>
    public Coroutine? FadeOutBGM(float seconds, float volume, Action? onEnd = null)
    {
        StopFadeBGM(false);
        if (!isActiveAndEnabled) return null;
        m_BGMFade = StartCoroutine(Fade(seconds, volume, SetBGMVolumeOnly, () =>
        {
            m_BGMFade = null;
            StopBGM();
            SetBGMVolume(volume);
            onEnd?.Invoke();
        }));
        return m_BGMFade;
    }

    /// <summary>Stops a running music fade; with <paramref name="restore"/>, stops the music and restores the volume the fade started from.</summary>
    public void StopFadeBGM(bool restore)
    {
        if (m_BGMFade is null) return;
        StopCoroutine(m_BGMFade);
        m_BGMFade = null;
        if (!restore) return;
        StopBGM();
        SetBGMVolume(m_BGMVolume);
    }

    public bool IsFadingBGM => m_BGMFade is { IsDone: false };

    /// <summary>The same for the story effect: stops it at the end and restores <paramref name="volume"/>.</summary>
    public Coroutine? FadeOutStoryEffect(float seconds, float volume, Action? onEnd = null)
    {
        StopFadeStoryEffect(null);
        if (!isActiveAndEnabled) return null;
        m_StoryEffectFade = StartCoroutine(Fade(seconds, volume, SetStoryEffectVolume, () =>
        {
            m_StoryEffectFade = null;
            StopStoryEffect();
            SetStoryEffectVolume(volume);
            onEnd?.Invoke();
        }));
        return m_StoryEffectFade;
    }

    /// <summary>Stops a running story-effect fade; with a volume, stops the effect and restores that volume.</summary>
    public void StopFadeStoryEffect(float? restoreVolume)
    {
        if (m_StoryEffectFade is null) return;
        StopCoroutine(m_StoryEffectFade);
        m_StoryEffectFade = null;
        if (restoreVolume is not { } v) return;
        StopStoryEffect();
        SetStoryEffectVolume(v);
    }

    public bool IsFadingStoryEffect => m_StoryEffectFade is { IsDone: false };

    // The remembered music volume stays the player's while a fade lowers the source's.
    private void SetBGMVolumeOnly(float volume)
    {
        if (m_AudioSourceForBGM is not null) m_AudioSourceForBGM.volume = volume;
    }

    private static IEnumerator Fade(float seconds, float volume, Action<float> set, Action end)
    {
        float remaining = seconds;
        while (true)
        {
            remaining -= Time.deltaTime;
            if (remaining < 0f || seconds <= 0f) break;
            set(volume * remaining / seconds);
            yield return null;
        }
        end();
    }

    // ============================================================================ clips

    private AudioClip? LoadBGM(string? key, string? bundle)
    {
        if (string.IsNullOrEmpty(key)) return null;
        if (m_DicOfBGM.TryGetValue(key, out var cached)) return cached;
        AudioClip? clip;
        if (bundle is null) clip = ResourceManager.Instance.LoadResource<AudioClip>(m_BGMRootPath + key);
        else
        {
            // The content build writes WAV when it has no OGG encoder; both are music. The form the
            // bundle holds is asked for, so a WAV build logs no miss for its OGG name.
            var resources = ResourceManager.Instance;
            var extension = resources.HasBundleFile(bundle, m_BGMRootPath + key, kBGM_EXTENSION) ? kBGM_EXTENSION : kBGM_FALLBACK_EXTENSION;
            clip = resources.LoadBundle<AudioClip>(bundle, m_BGMRootPath + key, extension);
        }
        if (clip is null) SDebug.LogWarningOnce("bgm:" + key, $"Music '{key}' not found; nothing played");
        m_DicOfBGM[key] = clip;
        return clip;
    }

    private AudioClip? LoadEffect(string? key, string? bundle, string? resourceKey, bool fullPath = false)
    {
        if (string.IsNullOrEmpty(key)) return null;
        if (m_DicOfEffect.TryGetValue(key, out var cached)) return cached;
        AudioClip? clip = bundle is null
            ? ResourceManager.Instance.LoadResource<AudioClip>(fullPath ? resourceKey! : m_EffectRootPath + resourceKey)
            : ResourceManager.Instance.LoadBundle<AudioClip>(bundle, m_EffectRootPath + key, kEFFECT_EXTENSION);
        if (clip is null) SDebug.LogWarningOnce("sfx:" + key, $"Sound effect '{key}' not found; nothing played");
        m_DicOfEffect[key] = clip;
        return clip;
    }

    public void Clear()
    {
        StopFadeBGM(false);
        StopFadeStoryEffect(null);
        StopBGM();
        StopEffect();
        m_DicOfBGM.Clear();
        m_DicOfEffect.Clear();
    }

    public override void DisposeObject()
    {
        StopAllCoroutines();
        m_BGMFade = null;
        m_StoryEffectFade = null;
        m_DicOfBGM.Clear();
        m_DicOfEffect.Clear();
        base.DisposeObject();
    }
}
