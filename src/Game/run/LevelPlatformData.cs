/// <summary>A platform that gives way under the vehicle and is gone <see cref="delay"/> seconds after the first touch.</summary>
public sealed class LevelPlatformData
{
    /// <summary>World x of the platform's centre.</summary>
    public float x;
    /// <summary>World y of its walking surface.</summary>
    public float y;
    public float width = 4;
    public float delay = 1;
}
