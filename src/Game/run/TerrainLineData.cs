/// <summary>One ground line of a level: a surface polyline drawn with a top band and a textured side.</summary>
public sealed class TerrainLineData
{
    /// <summary>Surface points [x, y] from left to right.</summary>
    public List<float[]> points = new();
    public bool ceiling;
    /// <summary>Depth of the drawn ground in units.</summary>
    public float width = 2.15f;
    public float upperEdge = 0.9f;
    public float lowerEdge = 0.1f;
    public float[] textureScale = [0.25f, 1f];
    public float surfaceOffset = 0.02f;
    public float friction = 1f;
    /// <summary>"grass" or "earth": the top band of the surface.</summary>
    public string surface = "grass";
}
