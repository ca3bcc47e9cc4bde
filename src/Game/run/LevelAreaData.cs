/// <summary>A water, ice or oil stretch of a level: a box whose top edge is the surface (world units).</summary>
public sealed class LevelAreaData
{
    /// <summary>World x of the left edge.</summary>
    public float x;
    /// <summary>World y of the surface (the top edge).</summary>
    public float y;
    public float width = 10;
    /// <summary>How far the area reaches below its surface.</summary>
    public float depth = 3;

    public bool IsValid => width > 0 && depth > 0 && float.IsFinite(x) && float.IsFinite(y);
}
