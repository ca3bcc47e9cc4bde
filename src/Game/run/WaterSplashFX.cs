/*
 * Builds a short-lived splash from two one-off particle bursts, droplets and foam, and removes it
 * after a set time. The static method creates the object, attaches this behaviour, fills both
 * bursts at once and returns the behaviour with references to them; the start callback then
 * schedules the destruction. Only the droplets react to the strength and angle of the impact.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;

/// <summary>A splash of water (or oil): droplets thrown up and against the diver's motion, foam, then gone.</summary>
public sealed class WaterSplashFX : Behaviour
{
    private const float MaxSpeedFactor = 15;
    private static readonly FloatRange BaseSpeed = new(0.55f, 1.0f); // units/s before the impact's factor

    /// <summary>
    /// Outlasts the longest particle lifetime, 1.1 s for foam; a smaller value would cut the fade
    /// short.
    /// </summary>
    public float timeTillDestroy = 1.6f;
    public ParticleSystem? particles;
    public ParticleSystem? foam;

    /// <summary>
    /// Spawns a splash at <paramref name="at"/> facing <paramref name="angleDegrees"/> (0 = up); the droplets' start
    /// speed is scaled by min(impact × 0.125, 15), the impact being the squared speed of the body.
    /// </summary>
    public static WaterSplashFX Spawn(Vector3 at, float angleDegrees, float impact, Color color)
    {
        var go = new GameObject("WaterSplashFX");
        go.Transform.Position = at with { Z = at.Z - 0.4f };
        go.Transform.EulerAngles = new Vector3(0, 0, angleDegrees);
        var fx = go.AddComponent<WaterSplashFX>();
        // An impact of 16 (4 units/s) gives a factor of 2 and droplets at 1.1 to 2 units/s. The
        // cap takes hold at an impact of 120, about 11 units/s.
        var speed = MathF.Min(impact * 0.125f, MaxSpeedFactor);
        var a = angleDegrees * Mathf.Deg2Rad;
        var drops = go.AddComponent<ParticleSystem>();
        drops.PlayOnAwake = false;
        drops.Looping = false;
        drops.EmissionRate = 0;
        drops.MaxParticles = 40;
        drops.Material = RunArt.Particles;
        // With y fixed at 1 and x at most 0.6, this vector leans no more than about 31° from
        // vertical; -45° gives roughly (0.39, 0.92).
        drops.Direction = Vector3.Normalize(new Vector3(-MathF.Sin(a) * 0.6f, 1, 0));
        drops.ShapeAngle = 35;
        drops.ShapeRadius = 0.3f;
        drops.StartSpeed = new FloatRange(BaseSpeed.Min * speed, BaseSpeed.Max * speed);
        drops.StartSize = new FloatRange(0.08f, 0.22f);
        drops.StartLifetime = new FloatRange(0.5f, 1.0f);
        drops.GravityModifier = 1;
        drops.StartColor = RunArt.Mix(color, new Color(1, 1, 1), 0.55f).WithAlpha(0.9f);
        drops.EndColor = color.WithAlpha(0);
        // Seeding from the position makes a splash at the same x repeat the same pattern.
        drops.Seed = (int)(at.X * 13);
        drops.Emit(40);
        fx.particles = drops;
        var foamGo = new GameObject("foam");
        foamGo.Transform.SetParent(go.Transform, false);
        var ring = foamGo.AddComponent<ParticleSystem>();
        ring.PlayOnAwake = false;
        ring.Looping = false;
        ring.EmissionRate = 0;
        ring.MaxParticles = 16;
        ring.Material = RunArt.Particles;
        ring.Direction = Vector3.UnitX;
        ring.ShapeAngle = 180;
        ring.StartSpeed = new FloatRange(0.5f, 1.5f);
        ring.StartSize = new FloatRange(0.3f, 0.5f);
        ring.EndSizeFactor = 2.2f;
        ring.StartLifetime = new FloatRange(0.6f, 1.1f);
        ring.Drag = 2;
        ring.StartColor = new Color(1, 1, 1, 0.7f);
        ring.EndColor = new Color(1, 1, 1, 0);
        ring.Emit(16);
        fx.foam = ring;
        return fx;
    }

    protected override void Start() => Destroy(GameObject, timeTillDestroy);
}
