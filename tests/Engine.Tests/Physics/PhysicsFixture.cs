/*
 * Builds ground, balls and boxes for the physics tests and advances their world. The builders
 * create objects in the current host, so a TestHost must be open first; Steps then drives that
 * host frame by frame.
 */
using System.Numerics;
using Quarnel.Engine.Physics;

namespace Quarnel.Engine.Tests.Physics;

/// <summary>Small scene builders for physics tests: one fixed step per frame.</summary>
internal static class PhysicsFixture
{
    public const float Step = 0.02f;

    public static void Steps(this TestHost host, int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Each frame lasts Step, so count frames advance 0.02 × count seconds: 50 make 1 s.
            host.Host.Frame(Step);
        }
    }

    public static GameObject Ground(float y = 0f, float halfWidth = 50f, int layer = 0)
    {
        var go = new GameObject("ground") { Layer = layer };
        go.Transform.Position = new Vector3(0, y, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(halfWidth * 2, 1);
        // Half the box height is taken off, so y is the walkable top surface and not the centre.
        // No Rigidbody2D is added, so the ground stays put.
        box.Offset = new Vector2(0, -0.5f);
        return go;
    }

    public static Rigidbody2D Ball(Vector2 at, float radius = 0.5f, float mass = 1f, int layer = 0, string name = "ball")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(at, 0);
        go.AddComponent<CircleCollider2D>().Radius = radius;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Mass = mass;
        return rb;
    }

    public static Rigidbody2D Box(Vector2 at, Vector2 size, float mass = 1f, int layer = 0, string name = "box")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(at, 0);
        // Size is the full width and height: (1, 1) reaches 0.5 from the centre.
        go.AddComponent<BoxCollider2D>().Size = size;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Mass = mass;
        return rb;
    }

    public static Vector2 Pos(this Rigidbody2D rb) => rb.Position;
}
