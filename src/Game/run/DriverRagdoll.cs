using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;

/// <summary>
/// The driver's body parts. Seated, they ride on the chassis (only the head has a collider, so a head hit is
/// seen); on release each part gets a body of its own and hinges to its neighbour, and falls free.
/// </summary>
public sealed class DriverRagdoll : Behaviour
{
    public Transform? vehicleRoot;
    public bool released;
    private readonly List<Part> parts = new();

    private sealed record Part(GameObject Part_, GameObject? Parent, Vector2 Joint, float Min, float Max, Vector2 Size, float Mass);

    /// <summary>Adds a part hinged to <paramref name="parent"/> at <paramref name="joint"/> (chassis-local) within the angle limits.</summary>
    public void Add(GameObject part, GameObject? parent, Vector2 joint, float min, float max, Vector2 size, float mass) =>
        parts.Add(new Part(part, parent, joint, min, max, size, mass));

    public void Release(Rigidbody2D? chassis)
    {
        if (released)
        {
            return;
        }
        released = true;
        var chassisTransform = chassis?.Transform;
        var joints = parts.Select(p => chassisTransform is null ? new Vector3(p.Joint, 0) : chassisTransform.TransformPoint(new Vector3(p.Joint, 0))).ToArray();
        var bodies = new Dictionary<GameObject, Rigidbody2D>();
        foreach (var p in parts)
        {
            var go = p.Part_;
            go.Transform.SetParent(vehicleRoot, worldPositionStays: true);
            var body = go.AddComponent<Rigidbody2D>();
            body.Mass = p.Mass;
            if (chassis is not null)
            {
                body.Velocity = chassis.GetPointVelocity(new Vector2(go.Transform.Position.X, go.Transform.Position.Y));
                body.AngularVelocity = chassis.AngularVelocity;
            }
            if (p.Size != Vector2.Zero)
            {
                go.AddComponent<BoxCollider2D>().Size = p.Size;
            }
            bodies[go] = body;
        }
        for (var i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (p.Parent is null || !bodies.TryGetValue(p.Parent, out var parentBody))
            {
                continue;
            }
            var hinge = p.Part_.AddComponent<HingeJoint2D>();
            hinge.ConnectedBody = parentBody;
            var local = p.Part_.Transform.InverseTransformPoint(joints[i]);
            hinge.Anchor = new Vector2(local.X, local.Y);
            hinge.UseLimits = true;
            hinge.Limits = new JointAngleLimits2D(p.Min, p.Max);
        }
    }
}
