using Quarnel.Engine;
using Quarnel.Engine.Audio;

/// <summary>
/// The audio template the boot hands to <see cref="AudioManager"/>: a mixer (Master → Music → Menu and
/// Gameplay, Master → Effects with the exposed "sfxVolume"), its four snapshots, the music and effect
/// sources and the synthesized clips.
/// </summary>
public static class AudioTemplate
{
    public const string ResourcePath = "AudioManager";
    public const float MenuMusicVolume = 0.75f;
    public const float GameplayMusicVolume = 0.7f;

    /// <summary>A template that builds a fresh audio manager each time it is instantiated (clips are made once and shared).</summary>
    public static Template Create() => new(ResourcePath, Build);

    private static GameObject Build()
    {
        var mixer = new AudioMixer("Audio");
        var music = mixer.AddGroup("Music");
        var menuMusic = mixer.AddGroup("MenuMusic", music);
        var gameplayMusic = mixer.AddGroup("GameplayMusic", music);
        var effects = mixer.AddGroup("Effects");
        mixer.ExposeParameter(AudioManagerImpl.SfxVolumeParameter, effects);

        var audioOn = mixer.AddSnapshot("AudioOn").Set(mixer.Master, 0f);
        var audioOff = mixer.AddSnapshot("AudioOff").Set(mixer.Master, AudioMixer.MinimumDecibels);
        var menu = mixer.AddSnapshot("Menu").Set(menuMusic, 0f).Set(gameplayMusic, AudioMixer.MinimumDecibels);
        var gameplay = mixer.AddSnapshot("Gameplay").Set(menuMusic, AudioMixer.MinimumDecibels).Set(gameplayMusic, 0f);
        // Until a music mode is chosen no music is heard.
        menuMusic.VolumeDecibels = AudioMixer.MinimumDecibels;
        gameplayMusic.VolumeDecibels = AudioMixer.MinimumDecibels;

        var root = new GameObject("AudioManager");
        var menuSource = AddSource(root, "MenuMusic", menuMusic, MenuMusicVolume, loop: true);
        menuSource.playOnAwake = true;
        if (GameMusic.IsMenuLoopReady)
        {
            menuSource.clip = GameMusic.MenuLoop;
        }
        else
        {
            // Rendering the loop takes a moment; the frame goes on and the music starts when it is ready.
            _ = AssignWhenReady(menuSource, GameMusic.MenuLoopAsync());
        }
        var gameplaySource = AddSource(root, "GameplayMusic", gameplayMusic, GameplayMusicVolume, loop: true);
        gameplaySource.playOnAwake = true;
        var sfxSource = AddSource(root, "Effects", effects, 1f, loop: false);

        var manager = root.AddComponent<AudioManagerImpl>();
        manager.audioMixer = mixer;
        manager.audioOnSnapshot = audioOn;
        manager.audioOffSnapshot = audioOff;
        manager.menuSnapshot = menu;
        manager.gameplaySnapshot = gameplay;
        manager.gameplaySource = gameplaySource;
        manager.musicSources = [menuSource, gameplaySource];
        manager.sfxAudioSource = sfxSource;
        manager.clickClip = GameSounds.Click;
        return root;
    }

    private static async Task AssignWhenReady(AudioSource source, Task<AudioClip> clip)
    {
        try
        {
            var ready = await clip.ConfigureAwait(true);
            if (source != null && source.clip is null)
            {
                source.clip = ready;
                if (source.IsActiveAndEnabled)
                {
                    source.Play();
                }
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private static AudioSource AddSource(GameObject root, string name, AudioMixerGroup group, float volume, bool loop)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, worldPositionStays: false);
        var source = go.AddComponent<AudioSource>();
        source.outputAudioMixerGroup = group;
        source.volume = volume;
        source.loop = loop;
        return source;
    }
}
