/*
 * Checks SoundManager against a recording device. Interface effects are read from
 * m_Audio.OneShots, while music and story effects are judged by the clip, time and volume of their
 * AudioSource. Time passes through m_Host.Seconds, which moves both playback and fades. A fade
 * lowers the volume bit by bit, and when it ends or is stopped the source stops and takes the
 * volume handed in by the caller.
 */
using Velloran.Engine;

namespace Velloran.Game.Tests.Ui;

/// <summary>Music, interface effects and story effects on their three sources, with volumes and fades on the fixed clock.</summary>
public sealed class SoundTests : UiFixture
{
    private static SoundManager Sound => SoundManager.Instance;

    [Fact]
    public void Effects_switched_off_play_nothing_until_the_volume_comes_back()
    {
        Sound.SetEffectVolume(0f);
        Sound.PlayEffect(kSFX.CONFIRM);
        // At volume 0 the device gets no call at all, and the skipped sound is not made up for
        // later.
        Assert.Empty(m_Audio.OneShots);
        Sound.SetEffectVolume(0.6f);
        Assert.Equal(0.6f, Sound.GetEffectVolume());
        Sound.PlayEffect(kSFX.CONFIRM);
        Assert.Equal(new[] { "CONFIRM" }, m_Audio.OneShots);
    }

    [Fact]
    public void Two_quick_button_sounds_overlap_and_two_story_effects_leave_only_the_second()
    {
        Sound.PlayEffect("CONFIRM");
        Sound.PlayEffect("CONFIRM");
        Assert.Equal(new[] { "CONFIRM", "CONFIRM" }, m_Audio.OneShots);

        Sound.PlayStoryEffect("Sounds/Story/rain");
        // The story source holds one clip at a time, so this replaces the rain. The argument is a
        // path, and the clip is named after its last part.
        Sound.PlayStoryEffect("Sounds/SFX/CHOICE");
        var story = Sound.m_AudioSourceForStoryEffect!;
        Assert.True(story.isPlaying);
        Assert.Equal("CHOICE", story.clip!.name);
        Sound.StopStoryEffect();
        Assert.False(story.isPlaying);
    }

    [Fact]
    public void Checking_the_music_does_not_restart_what_is_playing_but_starts_it_when_stopped()
    {
        Sound.PlayBGM(kBGM.TITLE);
        var music = Sound.m_AudioSourceForBGM!;
        Assert.True(music.isPlaying && music.loop);
        m_Host.Seconds(1f);
        Sound.CheckPlayBGM(kBGM.TITLE);
        // About 1 s of playback is kept, so the check left the music running; PlayBGM with the
        // same title goes back to the start.
        Assert.True(music.time > 0.9f);

        Sound.PlayBGM(kBGM.TITLE);
        Assert.True(music.time < 0.1f);

        Sound.StopBGM();
        // The stopped music has the same title, so comparing titles is not enough: the check also
        // has to see whether it is playing.
        Sound.CheckPlayBGM("TITLE");
        Assert.True(music.isPlaying);
        Sound.CheckPlayBGM(kBGM.LOBBY);
        Assert.Equal("LOBBY", music.clip!.name);
    }

    [Fact]
    public void Music_that_does_not_exist_plays_nothing_leaves_the_current_music_and_is_looked_for_once()
    {
        Sound.PlayBGM(kBGM.LOBBY);
        int reads = 0;
        Resources.AddSource(new CountingSource(() => reads++));
        Sound.PlayBGM("NO_SUCH_MUSIC");
        int afterFirst = reads;
        Sound.PlayBGM("NO_SUCH_MUSIC");
        Sound.PlayBGM("");
        Assert.Equal(afterFirst, reads);
        Assert.True(afterFirst > 0);
        Assert.Equal("LOBBY", Sound.m_AudioSourceForBGM!.clip!.name);
        Assert.True(Sound.m_AudioSourceForBGM.isPlaying);
        Assert.True(Sound.m_DicOfBGM.ContainsKey("NO_SUCH_MUSIC"));
        // A failed lookup is cached as a key with a null value, which is why the second request
        // reads nothing. Code using this dictionary must expect null values.
        Assert.Null(Sound.m_DicOfBGM["NO_SUCH_MUSIC"]);
    }

    [Fact]
    public void Pausing_and_resuming_the_music_continues_where_it_was()
    {
        Sound.PlayBGM(kBGM.TITLE);
        m_Host.Seconds(1f);
        Sound.PauseBGM();
        m_Host.Seconds(1f);
        var music = Sound.m_AudioSourceForBGM!;
        Assert.True(music.isPaused);
        // Without an argument PlayBGM resumes at the paused position, near 1 s; the second spent
        // in pause does not count.
        Sound.PlayBGM();
        Assert.True(music.isPlaying);
        Assert.InRange(music.time, 0.95f, 1.1f);
    }

    [Fact]
    public void Volumes_come_from_the_settings_and_the_music_fade_returns_to_the_setting_once_the_music_stops()
    {
        var setting = new SettingData { BGM_VOLUMN = 0.8f, SFX_VOLUMN = 0.5f };
        Sound.SetBGMVolume(setting.BGM_VOLUMN);
        Sound.SetEffectVolume(setting.SFX_VOLUMN);
        Sound.SetStoryEffectVolume(setting.SFX_VOLUMN);
        Assert.Equal((0.8f, 0.5f, 0.5f), (Sound.GetBGMVolume(), Sound.GetEffectVolume(), Sound.GetStoryEffectVolume()));

        Sound.PlayBGM(kBGM.TITLE);
        var music = Sound.m_AudioSourceForBGM!;
        bool ended = false;
        // An even fall from 0.8 over 2 s gives 0.4 after 1 s and 0.2 after 1.5 s, and it is over
        // by 2.1 s.
        Sound.FadeOutBGM(2f, setting.BGM_VOLUMN, () => ended = true);
        m_Host.Seconds(1f);
        Assert.InRange(music.volume, 0.38f, 0.42f);
        Assert.True(music.isPlaying);
        // During the fade this still returns the setting, not the lowered volume of the source.
        // GetStoryEffectVolume differs: it follows its fade.
        Assert.Equal(0.8f, Sound.GetBGMVolume());
        m_Host.Seconds(0.5f);
        Assert.InRange(music.volume, 0.18f, 0.22f);
        m_Host.Seconds(0.6f);
        Assert.True(ended);
        Assert.False(music.isPlaying);
        Assert.Equal(0.8f, music.volume);
    }

    [Fact]
    public void A_story_effect_fade_can_be_stopped_halfway_and_restores_the_players_volume()
    {
        Sound.SetStoryEffectVolume(0.5f);
        Sound.PlayStoryEffect("Sounds/Story/rain");
        Sound.FadeOutStoryEffect(2f, 0.5f);
        m_Host.Seconds(1f);
        Assert.InRange(Sound.GetStoryEffectVolume(), 0.23f, 0.27f);
        Assert.True(Sound.IsFadingStoryEffect);
        // Stopping early also stops the source and sets the volume to the argument at once.
        Sound.StopFadeStoryEffect(0.5f);
        Assert.False(Sound.IsFadingStoryEffect);
        Assert.Equal(0.5f, Sound.GetStoryEffectVolume());
        Assert.False(Sound.m_AudioSourceForStoryEffect!.isPlaying);
        // This goes beyond the 2 s the fade would have taken; a fade still running would have
        // changed the volume by now.
        m_Host.Seconds(1.5f);
        Assert.Equal(0.5f, Sound.GetStoryEffectVolume());
    }

    [Fact]
    public void A_rebuilt_manager_finds_the_scene_sources_again_and_starts_with_empty_caches()
    {
        Sound.PlayEffect("CONFIRM");
        var source = Sound.m_AudioSourceForEffect;
        Sound.DisposeObject();
        Assert.False(SoundManager.HasInstance);
        // The AudioSource belongs to the scene and must outlive the manager, so that the next
        // manager can find it by tag.
        Assert.False(source!.IsDestroyed);
        SoundManager.Instance.SetAudioSourceForEffectTag(kTAG.AudioSourceForEffect);
        Assert.Same(source, SoundManager.Instance.m_AudioSourceForEffect);
        Assert.Empty(SoundManager.Instance.m_DicOfEffect);
    }

    /// <summary>
    /// An asset source that finds nothing and reports each read, so a test can tell a repeated
    /// lookup from a cached miss.
    /// </summary>
    private sealed class CountingSource : IAssetSource
    {
        private readonly Action m_OnRead;
        public CountingSource(Action onRead) => m_OnRead = onRead;
        public bool Exists(string path) => false;
        public bool TryRead(string path, out byte[] data)
        {
            m_OnRead();
            data = Array.Empty<byte>();
            return false;
        }
    }
}
