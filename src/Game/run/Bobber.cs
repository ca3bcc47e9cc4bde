using System.Numerics;
using Quarnel.Engine;

/// <summary>Floats a pick-up gently up and down.</summary>
public sealed class Bobber : Behaviour
{
    private const float Amplitude = 0.12f; // units
    private const float Speed = 2.2f; // radians per second

    private Vector3 basePosition;

    protected override void Start() => basePosition = Transform.LocalPosition;

    protected override void Update() =>
        Transform.LocalPosition = basePosition + new Vector3(0, MathF.Sin(Time.TimeSinceStart * Speed) * Amplitude, 0);
}
