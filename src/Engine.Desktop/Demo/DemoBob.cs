/*
 * Writes position and scale afresh in each Update from the engine's clock and the origin that
 * Start captured, so no error builds up from frame to frame.
 */
using System.Numerics;

namespace Quarnel.Engine.Desktop.Demo;

/// <summary>Makes a pick-up float up and down and turn gently.</summary>
public sealed class DemoBob : Behaviour
{
    private const float AmplitudeUnits = 0.08f;
    private const float SpeedRadiansPerSecond = 2.4f;

    private Vector3 _origin;

    public float Phase { get; set; }

    protected override void Start() => _origin = Transform.LocalPosition;

    protected override void Update()
    {
        var t = Time.TimeSinceStart * SpeedRadiansPerSecond + Phase;
        Transform.LocalPosition = _origin + new Vector3(0, MathF.Sin(t) * AmplitudeUnits, 0);
        // The width swings between 0.75 and 1, a slight narrowing that reads as a turn.
        Transform.LocalScale = new Vector3(0.75f + 0.25f * MathF.Abs(MathF.Cos(t * 0.5f)), 1f, 1f);
    }
}
