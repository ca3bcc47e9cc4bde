/*
 * Sets the balloon's local z angle each frame from the running clock, swinging it up to 6 degrees
 * either way.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;

/// <summary>Lets a balloon sway on its string.</summary>
public sealed class BalloonSway : Behaviour
{
    private const float SwayDegrees = 6;
    private const float Speed = 1.4f; // radians per second

    public float phase;

    private Renderer? shown;

    protected override void Update()
    {
        shown ??= GameObject.GetComponent<Renderer>();
        // A balloon without a renderer still sways; a hidden one keeps its last angle.
        if (shown is { IsVisible: false })
        {
            return;
        }
        Transform.LocalEulerAngles = new Vector3(0, 0, MathF.Sin(Time.TimeSinceStart * Speed + phase) * SwayDegrees);
    }
}
