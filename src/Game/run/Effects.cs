/*
 * Builds short particle bursts in code. Each public method gets an empty, non-emitting system from
 * Burst, sets its speed, size and spread, and calls Emit last, when the settings are in place.
 * Burst also attaches the DestroyAfter timer, so callers need no clean-up but must not rely on a
 * returned system for long.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;

/// <summary>One-shot effects of the run: confetti, head smash, coin sparkle. Each destroys itself when done.</summary>
public static class Effects
{
    private static readonly Color[] ConfettiColors =
    [
        new(0.95f, 0.25f, 0.25f), new(1f, 0.85f, 0.2f), new(0.2f, 0.6f, 1f), new(0.3f, 0.85f, 0.35f), new(0.9f, 0.4f, 0.9f),
    ];

    public static void ConfettiBurst(Vector3 at)
    {
        for (var i = 0; i < ConfettiColors.Length; i++)
        {
            var ps = Burst("Confetti", at, 14, ConfettiColors[i], 2.2f);
            ps.StartSpeed = new FloatRange(3, 7);
            ps.StartSize = new FloatRange(0.1f, 0.2f);
            ps.GravityModifier = 0.25f;
            ps.ShapeAngle = 180;
            ps.Drag = 1.2f;
            ps.EndColor = ConfettiColors[i].WithAlpha(0);
            // Colours get different seeds, while the same place repeats them: at X 12.34 the five
            // systems use 123 to 127.
            ps.Seed = i + (int)(at.X * 10);
            ps.Emit(14);
        }
    }

    /// <summary>The burst of a head hit at <paramref name="at"/>, turned by <paramref name="rotation"/> (toward the hit).</summary>
    public static ParticleSystem Smash(Vector3 at, System.Numerics.Quaternion? rotation = null)
    {
        var ps = Burst("Smash", at, 24, new Color(1f, 0.95f, 0.7f), 0.7f);
        if (rotation is { } r)
        {
            ps.Transform.Rotation = r;
        }
        ps.StartSpeed = new FloatRange(2, 6);
        ps.StartSize = new FloatRange(0.15f, 0.35f);
        ps.ShapeAngle = 180;
        ps.Drag = 2;
        ps.EndColor = new Color(1f, 0.6f, 0.2f, 0);
        ps.Emit(24);
        return ps;
    }

    public static void Sparkle(Vector3 at, Color color)
    {
        var ps = Burst("Sparkle", at, 8, color, 0.45f);
        ps.StartSpeed = new FloatRange(1.5f, 3);
        ps.StartSize = new FloatRange(0.12f, 0.22f);
        ps.ShapeAngle = 180;
        ps.EndSizeFactor = 0.2f;
        ps.Emit(8);
    }

    private static ParticleSystem Burst(string name, Vector3 at, int max, Color color, float lifetime)
    {
        var go = new GameObject(name);
        go.Transform.Position = at with { Z = at.Z - 0.3f };
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.EmissionRate = 0;
        // Callers emit exactly this many particles at once, so the two numbers must change
        // together.
        ps.MaxParticles = max;
        ps.StartLifetime = new FloatRange(lifetime * 0.7f, lifetime);
        ps.StartColor = color;
        ps.Material = RunArt.Particles;
        // The object outlasts its longest-lived particle by 0.2 s: a smash with lifetime 0.7 has
        // particles living 0.49 to 0.7 s and goes after 0.9 s of scaled time.
        go.AddComponent<DestroyAfter>().seconds = lifetime + 0.2f;
        return ps;
    }
}
