/// <summary>A vehicle's shape: chassis outline, wheel places and sizes, masses and the driver's seat (chassis-local units).</summary>
public sealed class VehicleBody
{
    public List<float[]> chassis = new();
    public float chassisMass = 1.2f;
    public float[] centerOfMass = [0, -0.15f];
    public VehicleWheel frontWheel = new();
    public VehicleWheel rearWheel = new();
    public float[] seat = [-0.2f, 0.35f];
    /// <summary>Where the driver's hands rest (steering wheel or handlebar).</summary>
    public float[] hands = [0.45f, 0.55f];
    public float driverScale = 1;
    /// <summary>A hovercraft's air cushions: [x, y] places along the bottom of the hull.</summary>
    public List<float[]> cushions = new();
}
