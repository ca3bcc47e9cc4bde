using System.Numerics;
using Quarnel.Engine.Rendering;
using Quarnel.Engine;
using Quarnel.Engine.Audio;

/// <summary>The run's sounds: the two engine loops, the effects and the level music, through the audio manager.</summary>
public static class RunAudio
{
    public const string Coin = "coin";
    public const string FuelCan = "fuelcan";
    public const string FuelWarning = "fuelwarning";
    public const string HeadSmash = "headsmash";
    public const string Cheering = "cheering";
    public const string Fireworks = "fireworks";
    public const string Click = "click";
    public const string Star = "star";
    public const string Checkpoint = "checkpoint";

    private static AudioSource? idle;
    private static AudioSource? high;

    /// <summary>Starts both engine loops of the vehicle's voice on sources that live with the level scene.</summary>
    public static void StartEngine(string voice)
    {
        var (idleClip, highClip) = RunSounds.Engine(voice);
        var go = new GameObject("Engine Audio");
        idle = Loop(go, idleClip);
        high = Loop(go, highClip);
        SetEngine(new EngineVoice());
    }

    /// <summary>Both loops take the voice's pitch; the rasping high loop comes in with the load.</summary>
    public static void SetEngine(EngineVoice voice)
    {
        if (idle is null || idle == null || high is null || high == null)
        {
            return;
        }
        idle.pitch = voice.Pitch;
        high.pitch = voice.Pitch;
        var on = AudioManager.sfxOn ? 1f : 0f;
        high.volume = voice.HighVolume * on;
        idle.volume = voice.IdleVolume * on;
    }

    /// <summary>Widest placement of the run's sounds: never fully to one side, which would sound like a broken speaker.</summary>
    public const float MaxPan = 0.75f;

    /// <summary>The engine, always on, leans toward the vehicle's side by only this share, so the mix stays balanced.</summary>
    public const float EnginePanShare = 0.5f;

    /// <summary>Where a world point sits in the stereo field: its place across the main camera's view.</summary>
    public static float PanOf(Vector3 world)
    {
        if (Camera.Main is not { } cam)
        {
            return 0;
        }
        var v = cam.WorldToViewportPoint(world);
        return v.Z <= 0 || !float.IsFinite(v.X) ? 0 : Math.Clamp((v.X - 0.5f) * 2 * MaxPan, -MaxPan, MaxPan);
    }

    /// <summary>An effect heard where <paramref name="world"/> is on screen.</summary>
    public static void PlayEffectAt(string clip, float volume, Vector3 world)
    {
        if (Sound(clip) is { } sound)
        {
            AudioManager.PlaySfxClip(sound, volume, PanOf(world));
        }
    }

    /// <summary>Both engine loops sit where the vehicle is on screen.</summary>
    public static void SetEnginePan(float pan)
    {
        if (idle is null || idle == null || high is null || high == null)
        {
            return;
        }
        idle.panStereo = pan;
        high.panStereo = pan;
    }

    private static AudioClip? Sound(string clip) => clip switch
    {
        Coin => GameSounds.Coin,
        FuelCan => GameSounds.Fuel,
        FuelWarning => RunSounds.FuelWarning,
        HeadSmash => GameSounds.Crash,
        Cheering => RunSounds.Cheering,
        Fireworks => RunSounds.Fireworks,
        Star => GameSounds.Star,
        Checkpoint => GameSounds.Checkpoint,
        Click => GameSounds.Click,
        _ => PropSounds.Find(clip),
    };

    public static void PlayEffect(string clip, float volume)
    {
        if (Sound(clip) is { } sound)
        {
            AudioManager.PlaySfxClip(sound, volume);
        }
    }

    /// <summary>Makes the world's loop the gameplay music.</summary>
    public static void PlayMusic(int worldIndex) => _ = PlayMusicAsync(worldIndex);

    private static async Task PlayMusicAsync(int worldIndex)
    {
        try
        {
            // Composing a loop takes a moment: it happens off the main thread and the music starts when ready.
            var clip = await GameMusic.GameplayLoopAsync(worldIndex).ConfigureAwait(true);
            AudioManager.gameplayClip = clip;
            AudioManager.musicMode = MusicMode.Gameplay;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Debug.LogWarning("Run: no music: " + e.Message);
        }
    }

    public static void Pause(bool paused) => AudioListener.pause = paused;

    private static AudioSource Loop(GameObject go, AudioClip clip)
    {
        var source = go.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.volume = 0;
        source.Play();
        return source;
    }
}
