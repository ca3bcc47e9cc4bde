namespace Quarnel.Engine.Audio;

/// <summary>
/// The ears of the scene. <see cref="pause"/> silences and holds every source that does not ignore it;
/// <see cref="volume"/> scales every source that does not ignore it.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static float _volume = 1f;

    static AudioListener() => EngineHost.Started += _ => ResetStatics();

    /// <summary>The global listener pause.</summary>
    public static bool pause { get; set; }

    /// <summary>The global listener volume, 0…1.</summary>
    public static float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    internal static void ResetStatics()
    {
        pause = false;
        _volume = 1f;
    }
}
