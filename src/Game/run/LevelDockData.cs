/// <summary>A wooden dock: a plank of the given thickness under its surface line (ground layer, driven on from above).</summary>
public sealed class LevelDockData
{
    /// <summary>Surface points [x, y] from left to right.</summary>
    public List<float[]> points = new();
    public float thickness = 0.4f;
}
