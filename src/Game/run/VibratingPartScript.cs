using Quarnel.Engine;

/// <summary>A part that shakes with the engine: its z angle jumps within its limits every frame, its other angles stay.</summary>
public sealed class VibratingPartScript : Behaviour
{
    public float MinRotationLimit = -2f;
    public float MaxRotationLimit = 2f;

    private System.Numerics.Quaternion start;

    /// <summary>The shake's chance; seeded per part so a recording of a run looks the same each time.</summary>
    public Random random = new(1234);

    protected override void Start() => start = Transform.LocalRotation;

    protected override void Update()
    {
        var degrees = MinRotationLimit + (float)random.NextDouble() * (MaxRotationLimit - MinRotationLimit);
        Transform.LocalRotation = start * System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, degrees * Mathf.Deg2Rad);
    }
}
