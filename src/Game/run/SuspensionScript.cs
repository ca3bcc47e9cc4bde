using System.Numerics;
using Quarnel.Engine;

/// <summary>A suspension strut drawn from its mount to the wheel: it stretches and turns as the spring works.</summary>
public sealed class SuspensionScript : Behaviour
{
    public Transform? wheel;
    private float restDistance = 1;

    protected override void Start()
    {
        if (wheel is not null)
        {
            restDistance = MathF.Max(0.01f, Vector3.Distance(Transform.Position, wheel.Position));
        }
    }

    protected override void LateUpdate()
    {
        if (wheel is null)
        {
            return;
        }
        var d = Transform.Position - wheel.Position;
        var ratio = new Vector2(d.X, d.Y).Length() / restDistance;
        Transform.LocalScale = new Vector3(ratio, Math.Clamp((1 - ratio) * 2 + 1, 0.75f, 2), 1);
        Transform.EulerAngles = new Vector3(0, 0, MathF.Atan2(d.Y, d.X) * 57.32f);
    }
}
