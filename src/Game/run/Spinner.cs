using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;

/// <summary>Turns a flat coin about its vertical axis so it glints.</summary>
public sealed class Spinner : Behaviour
{
    private const float TurnsPerSecond = 0.6f;

    public float phase;
    private Vector3 baseScale = Vector3.One;

    protected override void Start() => baseScale = Transform.LocalScale;

    private Renderer? shown;

    protected override void Update()
    {
        // Off screen nobody sees it turn; skipping also keeps its bounds from being recomputed every frame.
        shown ??= GameObject.GetComponent<Renderer>();
        if (shown is { IsVisible: false })
        {
            return;
        }
        var c = MathF.Cos(phase + Time.TimeSinceStart * TurnsPerSecond * MathF.Tau);
        // Never fully edge-on: a coin seen as a line reads as a glitch.
        Transform.LocalScale = baseScale with { X = baseScale.X * (0.25f + 0.75f * MathF.Abs(c)) };
    }
}
