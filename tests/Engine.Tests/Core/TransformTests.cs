/*
 * Checks transform arithmetic through a parent chain: local to world and back, reparenting, and
 * conversion between Euler angles and quaternions. Expected poses are worked out by hand, and
 * positions are compared by distance to leave room for float error.
 */
using System.Numerics;
using Quarnel.Engine;

namespace Quarnel.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Child_follows_parent_rotation_scale_and_position()
    {
        var parent = new GameObject("p").Transform;
        var child = new GameObject("c").Transform;
        child.SetParent(parent);
        child.LocalPosition = new Vector3(1, 0, 0);
        parent.Position = new Vector3(10, 5, 0);
        parent.EulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);

        // Local (1,0,0) is scaled to (2,0,0), turned 90 degrees to (0,2,0), then moved by
        // (10,5,0).
        AssertNear(new Vector3(10, 7, 0), child.Position);
        Assert.Equal(90f, child.EulerAngles.Z, 3);

        child.Position = new Vector3(0, 0, 0);
        AssertNear(Vector3.Zero, child.Position);
        // The way back: (-10,-5,0) from the parent, turned by -90 degrees to (-5,10,0), then
        // halved.
        AssertNear(new Vector3(-2.5f, 5f, 0), child.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_by_default()
    {
        var a = new GameObject("a").Transform;
        a.Position = new Vector3(3, 4, 0);
        a.EulerAngles = new Vector3(0, 0, 30);
        var b = new GameObject("b").Transform;
        b.Position = new Vector3(-1, 2, 0);
        b.EulerAngles = new Vector3(0, 0, 45);
        b.SetParent(a);
        AssertNear(new Vector3(-1, 2, 0), b.Position);
        Assert.Equal(45f, b.EulerAngles.Z, 3);
        // World 45 less the parent's 30 leaves 15.
        Assert.Equal(15f, b.LocalEulerAngles.Z, 3);
        // The second object is already a child of the first, so this would close a loop.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Theory]
    [InlineData(0, 0, 359)]
    [InlineData(0, 0, 1)]
    [InlineData(10, 20, 30)]
    [InlineData(-25, 300, 170)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Transform.FromEuler(new Vector3(x, y, z));
        var back = Transform.FromEuler(Transform.ToEuler(q));
        // Compares rotations, not angles, since different angle triples can mean the same turn;
        // the absolute value is there because a quaternion and its negative are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{Transform.ToEuler(q)}");
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
