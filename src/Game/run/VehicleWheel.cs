/// <summary>One wheel: its mount on the chassis, radius and mass.</summary>
public sealed class VehicleWheel
{
    public float[] position = [1.2f, -0.55f];
    public float radius = 0.45f;
    public float mass = 0.15f;
}
