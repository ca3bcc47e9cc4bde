using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;
using Quarnel.Engine.Rendering;

/// <summary>
/// The vehicle's headlights. On the body's first hit near them they smash: a burst of glass, the lamps and their
/// beams go dark for the rest of the run, and the component goes.
/// </summary>
public sealed class Lights : Behaviour
{
    /// <summary>How close to the lamps a contact must be to smash them.</summary>
    public const float Reach = 0.45f;

    /// <summary>The squared speed a hit needs to break the glass.</summary>
    public const float SmashSpeedSquared = 9f;

    /// <summary>The lamp object (its children are the lamps and beams).</summary>
    public GameObject? lamps;

    public ParticleSystem? smashHeadlightFX;

    public bool smashed { get; private set; }

    protected override void OnCollisionEnter2D(Collision2D collision) =>
        Hit(collision.Contacts.Select(c => c.Point), collision.RelativeVelocity.LengthSquared());

    /// <summary>A hit at <paramref name="points"/> with the squared speed <paramref name="speedSquared"/>: smashes the lamps when hard and near.</summary>
    public void Hit(IEnumerable<Vector2> points, float speedSquared)
    {
        if (smashed || lamps is null || speedSquared < SmashSpeedSquared)
        {
            return;
        }
        var at = new Vector2(lamps.Transform.Position.X, lamps.Transform.Position.Y);
        if (points.Any(p => Vector2.Distance(p, at) <= Reach))
        {
            Smash();
        }
    }

    public void Smash()
    {
        if (smashed || lamps is null)
        {
            return;
        }
        smashed = true;
        if (smashHeadlightFX is not null)
        {
            smashHeadlightFX.Transform.Position = lamps.Transform.Position;
            smashHeadlightFX.Emit(14);
        }
        RunAudio.PlayEffectAt(RunAudio.HeadSmash, 0.35f, lamps.Transform.Position);
        foreach (var child in lamps.Transform.Children.ToArray())
        {
            child.GameObject.SetActive(false);
        }
        Destroy(this);
    }

    /// <summary>A round lamp in the body's colour scheme and a soft beam, at <paramref name="front"/> of the chassis.</summary>
    public static Lights Build(GameObject chassis, Vector2 front, List<GameObject> beams)
    {
        var lamps = new GameObject("lights") { Layer = chassis.Layer };
        lamps.Transform.SetParent(chassis.Transform, false);
        lamps.Transform.LocalPosition = new Vector3(front, -0.02f);
        RunArt.Child(lamps, "lamp", RunArt.Shared("headlamp", () =>
        {
            var b = new MeshBuilder();
            b.Circle(Vector2.Zero, 0.12f, 0, new Color(1f, 0.97f, 0.8f), new Color(0.85f, 0.75f, 0.4f), 18);
            b.Ring(Vector2.Zero, 0.12f, 0.155f, 0.001f, new Color(0.25f, 0.27f, 0.3f), 18);
            return b.ToMesh("headlamp");
        }), Vector3.Zero);
        var beam = RunArt.Child(lamps, "beam", RunArt.Shared("headlight beam", () =>
        {
            var b = new MeshBuilder();
            var near = new Color(1f, 0.95f, 0.7f, 0.45f);
            var far = new Color(1f, 0.95f, 0.7f, 0f);
            var i0 = b.AddVertex(new Vector3(0, 0.06f, 0), near);
            var i1 = b.AddVertex(new Vector3(0, -0.06f, 0), near);
            var i2 = b.AddVertex(new Vector3(4.5f, 0.9f, 0), far);
            var i3 = b.AddVertex(new Vector3(4.5f, -1.1f, 0), far);
            b.AddTriangle(i0, i2, i3);
            b.AddTriangle(i0, i3, i1);
            return b.ToMesh("headlight beam");
        }), new Vector3(0.05f, 0, 0.01f), RunArt.VertexColorBlended);
        beam.SetActive(false);
        beams.Add(beam);
        var lights = chassis.AddComponent<Lights>();
        lights.lamps = lamps;
        var glass = VehicleFactory.Particles(chassis, "glass", new Vector3(front, -0.1f));
        glass.StartColor = new Color(0.85f, 0.95f, 1f, 0.9f);
        glass.EndColor = new Color(0.85f, 0.95f, 1f, 0f);
        glass.StartSize = new FloatRange(0.04f, 0.09f);
        glass.StartSpeed = new FloatRange(1.5f, 3.5f);
        glass.StartLifetime = new FloatRange(0.4f, 0.8f);
        glass.GravityModifier = 1f;
        glass.EmissionRate = 0;
        lights.smashHeadlightFX = glass;
        return lights;
    }
}
