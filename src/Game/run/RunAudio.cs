/// <summary>The run's sounds: engine loops, effects and the level music.</summary>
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

    public static void SetEnginePitch(float pitch)
    {
    }

    public static void StartEngine(string engineSound)
    {
    }

    public static void PlayEffect(string clip, float volume)
    {
    }

    public static void PlayMusic(string theme)
    {
    }

    public static void Pause(bool paused)
    {
    }
}
