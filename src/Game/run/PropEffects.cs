using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;

/// <summary>The one-shot effects of breaking props: flying splinters, a puff of dust, a burst of straw.</summary>
public static class PropEffects
{
    /// <summary>Splinters and chips of the given colour flying from <paramref name="at"/>, with a puff of dust.</summary>
    public static GameObject Debris(Vector3 at, Color color, int count = 18, float speed = 4)
    {
        var go = new GameObject("Debris");
        // In front of the vehicle, whose wheels are drawn at -0.55.
        go.Transform.Position = at with { Z = at.Z - 0.9f };
        var chips = Burst(go, count, color, 1.1f);
        chips.StartSpeed = new FloatRange(speed * 0.4f, speed);
        chips.StartSize = new FloatRange(0.16f, 0.38f);
        chips.StartRotation = new FloatRange(0, 360);
        chips.AngularVelocity = new FloatRange(-540, 540);
        chips.GravityModifier = 1;
        chips.Direction = Vector3.UnitY;
        chips.ShapeAngle = 70;
        chips.Emit(count);
        var dust = new GameObject("dust");
        dust.Transform.SetParent(go.Transform, false);
        var puff = Burst(dust, 12, new Color(0.86f, 0.78f, 0.64f, 0.7f), 0.9f);
        puff.StartSpeed = new FloatRange(0.4f, 1.4f);
        puff.StartSize = new FloatRange(0.45f, 0.8f);
        puff.EndSizeFactor = 2.5f;
        puff.ShapeAngle = 180;
        puff.Drag = 2;
        puff.EndColor = new Color(0.8f, 0.72f, 0.6f, 0);
        puff.Emit(12);
        go.AddComponent<DestroyAfter>().seconds = 1.4f;
        return go;
    }

    private static ParticleSystem Burst(GameObject go, int max, Color color, float lifetime)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.EmissionRate = 0;
        ps.MaxParticles = max;
        ps.StartLifetime = new FloatRange(lifetime * 0.6f, lifetime);
        ps.StartColor = color;
        ps.EndColor = color.WithAlpha(0);
        ps.Material = RunArt.Particles;
        return ps;
    }
}
