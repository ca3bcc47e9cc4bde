using Quarnel.Engine;

/// <summary>A drawn axle: a bar from its mount on the body that always points at its wheel's hub.</summary>
public sealed class AxleScript : Behaviour
{
    public Transform? wheel;

    protected override void LateUpdate()
    {
        if (wheel is null)
        {
            return;
        }
        var d = Transform.Position - wheel.Position;
        Transform.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, MathF.Atan2(d.Y, d.X) + MathF.PI);
    }
}
