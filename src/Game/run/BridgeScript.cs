using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;
using Quarnel.Engine.Rendering;

/// <summary>
/// A rope bridge from <see cref="start"/> to <see cref="end"/> (local points): planks hung one after another on
/// hinges at their lower corners, the first and last tied to the ends. It is laid with a little slack, so it sags
/// under its own weight and more under the vehicle; with a break force a hinge pulled too hard tears.
/// </summary>
public sealed class BridgeScript : Behaviour
{
    public const float PlankLength = 0.9f;
    public const float PlankThickness = 0.16f;
    /// <summary>Heavier than a loose board would be: a chain of very light planks under a heavy vehicle stretches in the solver.</summary>
    public const float PlankMass = 0.25f;
    public const float PlankDrag = 3;
    private const float SlackSag = 0.045f; // sag at rest, as a share of the span
    private const float RopeSlack = 1.004f; // the hand ropes let a plank sink only a little below its rest place

    public Vector3 start = Vector3.Zero;
    public Vector3 end = new(5, 0, 0);
    public PhysicsMaterial2D segmentMaterial = new("plank", 0.9f);
    /// <summary>Pull a hinge takes before it tears; infinite for a bridge that holds.</summary>
    public float breakForce = float.PositiveInfinity;
    public readonly List<Rigidbody2D> planks = new();
    public readonly List<HingeJoint2D> hinges = new();
    /// <summary>Each plank hangs from the hand ropes at both ends too, so a long chain does not stretch under a heavy load.</summary>
    public readonly List<DistanceJoint2D> ropes = new();
    /// <summary>A hinge tore.</summary>
    public bool broken;

    protected override void Awake()
    {
        var a = new Vector2(start.X, start.Y);
        var b = new Vector2(end.X, end.Y);
        var span = Vector2.Distance(a, b);
        var n = Math.Max(1, (int)MathF.Ceiling(span / PlankLength));
        var dir = Vector2.Normalize(b - a);
        var down = new Vector2(dir.Y, -dir.X) * PlankThickness;
        var sag = span * SlackSag;
        var joints = new Vector2[n + 1];
        for (var i = 0; i <= n; i++)
        {
            var t = i / (float)n;
            joints[i] = Vector2.Lerp(a, b, t) + down - new Vector2(0, 4 * sag * t * (1 - t));
        }
        Rigidbody2D? previous = null;
        for (var i = 0; i < n; i++)
        {
            var p = joints[i];
            var q = joints[i + 1];
            var d = q - p;
            var length = d.Length();
            var angle = MathF.Atan2(d.Y, d.X);
            var up = new Vector2(-MathF.Sin(angle), MathF.Cos(angle)) * (PlankThickness / 2);
            var plank = new GameObject("Segment " + (i + 1)) { Layer = TerrainScript.GroundLayer };
            plank.Transform.SetParent(Transform, false);
            plank.Transform.LocalPosition = new Vector3((p + q) / 2 + up, 0);
            plank.Transform.LocalEulerAngles = new Vector3(0, 0, angle * Mathf.Rad2Deg);
            var rb = plank.AddComponent<Rigidbody2D>();
            rb.Mass = PlankMass;
            rb.Drag = PlankDrag;
            rb.AngularDrag = PlankDrag;
            rb.CollisionDetectionMode = CollisionDetectionMode2D.Continuous;
            rb.BodyType = RigidbodyType2D.Static;
            var box = plank.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(length, PlankThickness);
            box.SharedMaterial = segmentMaterial;
            var visual = new GameObject("board");
            visual.Transform.SetParent(plank.Transform, false);
            RunArt.Show(visual, PropArt.Plank(length + 0.04f, PlankThickness, i % 3));
            var deck = new GameObject("deck");
            deck.Transform.SetParent(plank.Transform, false);
            RunArt.Show(deck, Deck(length, i % 3));
            var hinge = plank.AddComponent<HingeJoint2D>();
            hinge.Anchor = new Vector2(-length / 2, -PlankThickness / 2);
            hinge.ConnectedBody = previous;
            if (previous is null)
            {
                hinge.AutoConfigureConnectedAnchor = false;
                hinge.ConnectedAnchor = Local(p);
            }
            Hook(hinge);
            foreach (var anchor in new[] { joints[0], joints[n] })
            {
                var rope = plank.AddComponent<DistanceJoint2D>();
                rope.Anchor = Vector2.Zero;
                rope.AutoConfigureConnectedAnchor = false;
                rope.ConnectedAnchor = Local(anchor);
                rope.AutoConfigureDistance = false;
                rope.Distance = Vector2.Distance((p + q) / 2 + up, anchor) * RopeSlack;
                rope.MaxDistanceOnly = true;
                ropes.Add(rope);
            }
            planks.Add(rb);
            previous = rb;
        }
        if (previous is not null)
        {
            var last = previous.GameObject.AddComponent<HingeJoint2D>();
            var length = Vector2.Distance(joints[n - 1], joints[n]);
            last.Anchor = new Vector2(length / 2, -PlankThickness / 2);
            last.AutoConfigureConnectedAnchor = false;
            last.ConnectedAnchor = Local(joints[n]);
            Hook(last);
        }
        AddPosts(a, b);
    }

    /// <summary>A world point for an end hinge (the bridge's object does not move).</summary>
    private Vector2 Local(Vector2 p) => new Vector2(Transform.Position.X, Transform.Position.Y) + p;

    private void Hook(HingeJoint2D hinge)
    {
        hinge.BreakForce = breakForce;
        hinge.Broken += OnHingeBroken;
        hinges.Add(hinge);
    }

    private void OnHingeBroken(Joint2D joint)
    {
        if (!broken)
        {
            broken = true;
            foreach (var rope in ropes)
            {
                rope.Enabled = false;
            }
            LevelManager.Current?.PlaySfxClip(PropSounds.BridgeSnap, 1);
        }
    }

    /// <summary>The plank's top, receding in depth, so the bridge reads as a walkway.</summary>
    private static Mesh Deck(float length, int variant) => RunArt.Shared($"deck{length:0.00}{variant}", () =>
    {
        var m = new MeshBuilder();
        var wood = RunArt.Shade(PropArt.Wood, 0.95f + variant * 0.05f);
        var h = new Vector2(length / 2 - 0.02f, PlankThickness / 2);
        const float depth = 1.0f;
        var s = m.VertexCount;
        m.AddVertex(new Vector3(-h.X, h.Y, depth), RunArt.Shade(wood, 0.75f));
        m.AddVertex(new Vector3(h.X, h.Y, depth), RunArt.Shade(wood, 0.75f));
        m.AddVertex(new Vector3(h.X, h.Y, -depth), wood);
        m.AddVertex(new Vector3(-h.X, h.Y, -depth), wood);
        m.AddTriangle(s, s + 1, s + 2);
        m.AddTriangle(s, s + 2, s + 3);
        m.AddTriangle(s, s + 2, s + 1);
        m.AddTriangle(s, s + 3, s + 2);
        return m.ToMesh("deck");
    });

    /// <summary>Posts at both ends with the hand ropes slung between them.</summary>
    private void AddPosts(Vector2 a, Vector2 b)
    {
        var m = new MeshBuilder();
        foreach (var p in new[] { a, b })
        {
            foreach (var z in new[] { -1.05f, 0.95f })
            {
                m.Rect(new Vector2(p.X - 0.1f, p.Y - 1.2f), new Vector2(p.X + 0.1f, p.Y + 1.1f), z, RunArt.Shade(PropArt.DarkWood, 1.3f), RunArt.Shade(PropArt.DarkWood, 0.7f));
                m.Circle(new Vector2(p.X, p.Y + 1.1f), 0.11f, z - 0.005f, RunArt.Shade(PropArt.DarkWood, 1.1f), segments: 10);
            }
        }
        // The hand rope sags between the posts, in front of the deck.
        const int steps = 16;
        var span = Vector2.Distance(a, b);
        for (var i = 0; i < steps; i++)
        {
            var t0 = i / (float)steps;
            var t1 = (i + 1) / (float)steps;
            var p0 = Vector2.Lerp(a, b, t0) + new Vector2(0, 1.0f - span * 0.06f * 4 * t0 * (1 - t0));
            var p1 = Vector2.Lerp(a, b, t1) + new Vector2(0, 1.0f - span * 0.06f * 4 * t1 * (1 - t1));
            m.Polygon([p0 - new Vector2(0, 0.03f), p1 - new Vector2(0, 0.03f), p1 + new Vector2(0, 0.03f), p0 + new Vector2(0, 0.03f)], -1.1f, PropArt.Rope);
        }
        var go = new GameObject("Posts");
        go.Transform.SetParent(Transform, false);
        RunArt.Show(go, m.ToMesh("bridge posts"));
    }
}
