using System.Numerics;
using Quarnel.Engine;

/// <summary>Lets a balloon sway on its string.</summary>
public sealed class BalloonSway : Behaviour
{
    private const float SwayDegrees = 6;
    private const float Speed = 1.4f; // radians per second

    public float phase;

    protected override void Update() =>
        Transform.LocalEulerAngles = new Vector3(0, 0, MathF.Sin(Time.TimeSinceStart * Speed + phase) * SwayDegrees);
}
