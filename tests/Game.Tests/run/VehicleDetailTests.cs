/*
 * Exercises the moving and breakable details of a vehicle in a headless game host, and the
 * head-smash rotation as a pure calculation. The part tests build bare game objects, set their
 * positions or limits, let the host run frames so the scripts update, and then read the transforms
 * and active states back. Angles are recovered from quaternions because the checks are in degrees.
 */
using System.Numerics;
using Quarnel.Engine;

namespace Quarnel.Game.Tests;

/// <summary>The vehicle's details: lights that smash on their first hard hit near them, axles that point at their wheels, a shaking pipe.</summary>
public sealed class VehicleDetailTests : IDisposable
{
    private readonly GameTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The lights sit at (2.1, 0.5). A hit at (2.0, 0.5) is 0.1 away and smashes them at a squared
    /// speed of 16 but not 4; a hit at the origin is over 2 away, so even 100 does nothing.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 0.5f, 16f, true)]
    [InlineData(2.0f, 0.5f, 4f, false)]
    [InlineData(0.0f, 0.0f, 100f, false)]
    public void The_lights_smash_once_on_a_hard_hit_next_to_them(float x, float y, float speedSquared, bool smashes)
    {
        var chassis = new GameObject("chassis");
        var beams = new List<GameObject>();
        var lights = Lights.Build(chassis, new Vector2(2.1f, 0.5f), beams);
        beams[0].SetActive(true);
        host.Frames(1);

        lights.Hit([new Vector2(x, y)], speedSquared);
        host.Frames(2);

        Assert.Equal(smashes, lights.smashed);
        var lamps = chassis.Transform.Find("lights")!;
        Assert.Equal(!smashes, lamps.Children.All(c => c.GameObject.ActiveSelf));
        // A smash also removes the component from the chassis, so a later hit finds no lights to
        // break.
        Assert.Equal(smashes, chassis.GetComponent<Lights>() is null);
    }

    [Fact]
    public void An_axle_points_at_its_wheel_and_a_vibrating_part_stays_within_its_limits()
    {
        var wheel = new GameObject("wheel");
        wheel.Transform.Position = new Vector3(3, 0, 0);
        var axle = new GameObject("axle");
        axle.Transform.Position = new Vector3(2, 1, 0);
        axle.AddComponent<AxleScript>().wheel = wheel.Transform;
        var pipe = new GameObject("pipe").AddComponent<VibratingPartScript>();
        pipe.MinRotationLimit = -3;
        pipe.MaxRotationLimit = 3;
        var angles = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            host.Frames(1);
            var q = pipe.Transform.LocalRotation;
            // For a turn about z, q.Z is sin(a/2) and q.W is cos(a/2), so twice their arctangent
            // is the angle.
            angles.Add(2 * MathF.Atan2(q.Z, q.W) * 180 / MathF.PI);
        }

        // The wheel lies at (1, -1) from the axle, which makes the expected direction -45 degrees.
        var dir = Vector3.Transform(Vector3.UnitX, axle.Transform.Rotation);
        Assert.Equal(-45f, MathF.Atan2(dir.Y, dir.X) * 180 / MathF.PI, 1);
        Assert.All(angles, a => Assert.InRange(a, -3.01f, 3.01f));
        Assert.True(angles.Distinct().Count() > 20, "the part shakes");
    }
}

/// <summary>The head-smash burst is turned toward the hit.</summary>
public sealed class HeadSmashRotationTests
{
    [Theory]
    [InlineData(0f, -5f, 180f)]
    [InlineData(5f, 0f, 90f)]
    [InlineData(0f, 5f, 0f)]
    public void The_burst_turns_about_z_by_the_direction_the_head_was_moving(float vx, float vy, float degrees)
    {
        var q = HeadCollisionScript.SmashRotation(System.Numerics.Quaternion.Identity, new System.Numerics.Vector2(vx, vy));
        var up = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitY, q);
        var turned = MathF.Atan2(-up.X, up.Y) * 180 / MathF.PI;
        // A half turn can come out as +180 or -180 through rounding, so both are folded to 180
        // before comparing.
        Assert.Equal(degrees, MathF.Abs(turned) > 179.9f ? 180f : turned, 1);
    }
}
