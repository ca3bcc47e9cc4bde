/// <summary>A decoration or small prop of a level ("tree", "pine", "bush", "rock", "sign", "billboard", "crate", "log").</summary>
public sealed class LevelPropData
{
    public string kind = "tree";
    public float x;
    public float y;
    public float scale = 1;
    /// <summary>Depth behind (positive) or in front of (negative) the driving line, in units.</summary>
    public float z = 1.5f;
    /// <summary>Sleeping props take part in physics only while seen; decorations never do.</summary>
    public bool physical;
}
