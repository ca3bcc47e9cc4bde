/// <summary>A rope bridge of hinged planks from <see cref="start"/> to <see cref="end"/> ([x, y] world points).</summary>
public sealed class LevelBridgeData
{
    public float[] start = [0, 0];
    public float[] end = [5, 0];
    /// <summary>Pull a hinge takes before it tears; 0 means the bridge never breaks.</summary>
    public float breakForce;
}
