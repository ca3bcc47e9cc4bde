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
        SetEnginePitch(1);
    }

    /// <summary>Both loops take the pitch; the high loop fades in as the pitch rises from 1 to 2.</summary>
    public static void SetEnginePitch(float pitch)
    {
        if (idle is null || idle == null || high is null || high == null)
        {
            return;
        }
        idle.pitch = pitch;
        high.pitch = pitch;
        var on = AudioManager.sfxOn ? 1f : 0f;
        high.volume = (pitch - 1) * on * 0.7f;
        idle.volume = (2 - pitch) * on * 0.7f;
    }

    public static void PlayEffect(string clip, float volume)
    {
        var sound = clip switch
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
        if (sound is not null)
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
