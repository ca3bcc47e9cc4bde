using Quarnel.Engine;
using Quarnel.Engine.Audio;
using Quarnel.Engine.Audio.Synthesis;
using Quarnel.Engine.UI;

namespace Quarnel.Game.Tests.services;

public sealed class AudioManagerTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<string> _log = new();

    public AudioManagerTests()
    {
        AudioManager.SetPrefab(null);
        // The template takes the menu loop at once when it is ready, else renders it in the background.
        _ = GameMusic.MenuLoop;
        Debug.MessageLogged += OnLog;
    }

    public void Dispose()
    {
        // The event is static and would keep this instance alive and logging, so the handler comes
        // off first; the manager is then dropped while the host still runs.
        Debug.MessageLogged -= OnLog;
        AudioManager.SetPrefab(null);
        _host.Dispose();
    }

    private void OnLog(LogLevel level, string message) => _log.Add(message);

    private static AudioManagerImpl Real()
    {
        AudioManager.SetPrefab(AudioTemplate.Create());
        return Assert.IsType<AudioManagerImpl>(AudioManager.instance);
    }

    /// <summary>
    /// Looks in the file itself to prove the value was written out. The quotes around the key keep
    /// it from matching inside a longer one, and a file that does not exist yet counts as not
    /// stored.
    /// </summary>
    private static bool PreferencesOnDisk(string key) =>
        File.Exists(PlayerPrefs.FilePath) && File.ReadAllText(PlayerPrefs.FilePath).Contains('"' + key + '"');

    [Fact]
    public void Before_the_template_the_stand_in_only_logs_what_it_would_play()
    {
        AudioManager.PlayClick();
        AudioManager.PlaySfxClip(GameSounds.Coin);
        AudioManager.PlaySfxClip(null);
        AudioManager.musicOn = false;
        Assert.IsType<NullAudioManagerImpl>(AudioManager.instance);
        // A null clip is accepted and logged with an empty name.
        Assert.Equal(["PlayClick", "Play: coin", "Play: "], _log);
        Assert.False(AudioManager.musicOn);
        Assert.Empty(AudioSystem.Current?.Voices ?? []);
        Assert.False(PlayerPrefs.HasKey("music_on"));
    }

    [Fact]
    public void Setting_the_template_replaces_the_stand_in_with_the_real_manager()
    {
        var stand = AudioManager.instance;
        var real = Real();
        _host.Frames(1);
        Assert.True(stand.IsDestroyed);
        Assert.NotNull(real.audioMixer);
        Assert.All(real.musicSources, s => Assert.True(s.ignoreListenerPause && s.ignoreListenerVolume));
        Assert.True(real.sfxAudioSource!.ignoreListenerPause);
        // Effects ignore the listener's pause but still follow its volume, whereas music ignores
        // both.
        Assert.False(real.sfxAudioSource.ignoreListenerVolume);
    }

    [Fact]
    public void Music_and_effects_play_on_through_the_game_pause()
    {
        Real();
        AudioManager.musicMode = MusicMode.Menu;
        AudioListener.pause = true;
        // The click starts after the pause is set, so this covers sounds begun during a pause as
        // well as music already running.
        AudioManager.PlayClick();
        _host.Frames(2);
        var playing = AudioSystem.Require().Voices.Select(v => v.Clip.Name).ToArray();
        Assert.Contains(GameMusic.MenuLoop.Name, playing);
        Assert.Contains("click", playing);
    }

    [Fact]
    public void Setting_music_to_its_current_value_reapplies_the_sources_without_writing_a_preference()
    {
        var real = Real();
        var menuSource = real.musicSources[0];
        // Music is already on, so only the source is out of step here. Assigning the same value
        // must bring it back and start it, yet leave the preference unwritten.
        menuSource.Enabled = false;
        AudioManager.musicOn = true;
        Assert.True(menuSource.Enabled);
        Assert.True(menuSource.isPlaying);
        Assert.False(PlayerPrefs.HasKey("music_on"));
        Assert.False(PreferencesOnDisk("music_on"));
    }

    [Fact]
    public void The_switches_persist_and_apply_at_the_next_start()
    {
        var real = Real();
        AudioManager.musicOn = false;
        AudioManager.sfxOn = false;
        Assert.All(real.musicSources, s => Assert.False(s.Enabled));
        Assert.True(PreferencesOnDisk("music_on") && PreferencesOnDisk("sfx_on"));

        var dir = _host.DataDir;
        // Stopping this host and opening another on the same data folder imitates a restart, with
        // the saved preferences as the link between the two.
        _host.Stop();
        using var next = new TestHost(dir);
        var again = Real();
        Assert.False(AudioManager.musicOn);
        Assert.False(AudioManager.sfxOn);
        Assert.All(again.musicSources, s => Assert.False(s.isPlaying));
        Assert.True(again.audioMixer!.GetFloat(AudioManagerImpl.SfxVolumeParameter, out var db));
        Assert.Equal(-80f, db);
    }

    [Fact]
    public void With_effects_off_the_effect_source_still_plays_but_is_attenuated_by_80_decibels()
    {
        var real = Real();
        AudioManager.sfxOn = false;
        AudioManager.PlaySfxClip(GameSounds.Coin, 0.5f);
        var voice = Assert.Single(AudioSystem.Require().Voices, v => v.Clip == GameSounds.Coin);
        Assert.Same(real.sfxAudioSource, voice.Source);
        Assert.Equal(0.5f, voice.VolumeScale);
        Assert.True(real.audioMixer!.GetFloat("sfxVolume", out var db));
        Assert.Equal(-80f, db);
        // The voice keeps its own scale of 0.5 while the mixer takes the level away. A plain -80
        // dB would be a factor of 0.0001 and leave 0.00005, but the gain must be exactly 0.
        Assert.Equal(0f, voice.Gain);
        AudioManager.sfxOn = true;
        // The same voice becomes audible again without being replayed, since the switch acts on
        // the mixer and not on the voice.
        Assert.Equal(0.5f, voice.Gain, 3);

        // A looping effect of its own (an engine) on the effects group follows the same switch.
        var engine = new GameObject("engine").AddComponent<AudioSource>();
        engine.outputAudioMixerGroup = AudioManager.sfxGroup;
        engine.clip = GameSounds.Engine;
        engine.loop = true;
        engine.Play();
        AudioManager.sfxOn = false;
        Assert.Equal(0f, AudioSystem.Require().Voices.Single(v => v.Source == engine).Gain);
    }

    [Fact]
    public void Music_modes_move_the_snapshots_and_silence_leaves_the_last_one()
    {
        var real = Real();
        var mixer = real.audioMixer!;
        var menu = mixer.FindGroup("MenuMusic")!;
        var gameplay = mixer.FindGroup("GameplayMusic")!;
        Assert.Equal(0f, menu.EffectiveGain); // nothing before a mode is chosen

        AudioManager.musicMode = MusicMode.Menu;
        _host.Frames(40);
        Assert.Same(real.menuSnapshot, mixer.CurrentSnapshot);
        Assert.Equal(1f, menu.EffectiveGain, 3);

        // Silence moves to no snapshot of its own: the menu snapshot and its full gain stay as
        // they were.
        AudioManager.musicMode = MusicMode.Silence;
        _host.Frames(40);
        Assert.Same(real.menuSnapshot, mixer.CurrentSnapshot);
        Assert.Equal(1f, menu.EffectiveGain, 3);

        AudioManager.musicMode = MusicMode.Gameplay;
        // The fade is still running after 15 frames and finished after 40, so changing its
        // duration means changing these counts.
        _host.Frames(15);
        Assert.True(mixer.IsTransitioning);
        _host.Frames(25);
        Assert.Equal(0f, menu.EffectiveGain);
        Assert.Equal(1f, gameplay.EffectiveGain, 3);
    }

    [Fact]
    public void The_gameplay_clip_restarts_the_gameplay_source()
    {
        var real = Real();
        var loop = new AudioClip("loop", new float[44100], 1);
        AudioManager.gameplayClip = loop;
        _host.Frames(30);
        Assert.Same(loop, AudioManager.gameplayClip);
        Assert.True(real.gameplaySource!.isPlaying);
        // The 30 frames let playback move on, so a position of 0 shows that assigning even the
        // same clip starts it over.
        AudioManager.gameplayClip = loop;
        Assert.Equal(0f, real.gameplaySource.time);
        AudioManager.gameplayClip = null;
        Assert.False(real.gameplaySource.isPlaying);
    }

    [Fact]
    public void Mute_silences_the_whole_mix_and_unmute_brings_it_back()
    {
        Real();
        AudioManager.musicMode = MusicMode.Menu;
        _host.Frames(40);
        var buffer = new float[2 * 4096];
        AudioSystem.Require().Render(buffer, 44100);
        Assert.True(SynthBuffer.Rms(buffer) > 0.01f);

        AudioManager.mute = true;
        _host.Frames(40);
        AudioSystem.Require().Render(buffer, 44100);
        // Each Render overwrites the buffer, so only the second block is measured; the first lets
        // the level change settle. The bound of 1e-4 equals -80 dBFS.
        AudioSystem.Require().Render(buffer, 44100);
        // Silent to the ear: at most the master bus's DC blocker settling, far below -80 dBFS.
        Assert.True(SynthBuffer.Peak(buffer) < 1e-4f, $"peak {SynthBuffer.Peak(buffer)}");

        AudioManager.mute = false;
        _host.Frames(40);
        AudioSystem.Require().Render(buffer, 44100);
        AudioSystem.Require().Render(buffer, 44100);
        Assert.True(SynthBuffer.Rms(buffer) > 0.01f);
    }

    [Fact]
    public void An_animation_event_plays_its_clip_only_while_enabled()
    {
        Real();
        var sound = new GameObject("anim").AddComponent<AnimationSound>();
        sound.PlaySound(GameSounds.Star);
        sound.Enabled = false;
        sound.PlaySound(GameSounds.Coin);
        // The filter on one-shot voices leaves looping music out of the comparison.
        Assert.Equal(["star"], AudioSystem.Require().Voices.Where(v => v.OneShot).Select(v => v.Clip.Name));
    }

    [Fact]
    public void The_settings_toggles_show_off_when_checked_and_opening_the_screen_does_not_click()
    {
        Real();
        AudioManager.sfxOn = false;
        _log.Clear();
        var clicks = 0;
        AudioSystem.Require().Started += v => clicks += v.Clip == GameSounds.Click ? 1 : 0;
        var screen = new GameObject("Settings");
        // The screen stays inactive until both toggles are assigned, so its script finds them when
        // it is activated.
        screen.SetActive(false);
        var settings = screen.AddComponent<AudioSettingsScript>();
        // Both toggles start opposite to what the settings call for, so opening the screen has to
        // flip each one, and must do so without a click or a change to the setting.
        settings.musicToggle = UiFactory.Toggle(screen.Transform, "music", isOn: true);
        settings.sfxToggle = UiFactory.Toggle(screen.Transform, "sfx", isOn: false);
        screen.SetActive(true);
        _host.Frames(1);
        Assert.False(settings.musicToggle.IsOn);
        Assert.True(settings.sfxToggle.IsOn);
        Assert.True(AudioManager.musicOn);
        Assert.False(AudioManager.sfxOn);
        Assert.Equal(0, clicks);

        settings.musicToggle.IsOn = true;
        Assert.False(AudioManager.musicOn);
        settings.sfxToggle.IsOn = false;
        Assert.True(AudioManager.sfxOn);
        // One click for each of the two changes made after opening.
        Assert.Equal(2, clicks);
    }
}
