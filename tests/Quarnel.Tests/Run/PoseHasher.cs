using Quarnel.Engine;
using Quarnel.Engine.Physics;

namespace Quarnel.Tests.Run;

/// <summary>After every fixed step (once recording), a hash of every body's name, position, rotation and velocities, in scene order.</summary>
public sealed class PoseHasher : IEngineSubsystem
{
    public List<int> Steps { get; } = new();

    public bool Recording { get; set; }

    public int Order => 1000;

    public void FixedStep(float deltaTime)
    {
        if (!Recording)
        {
            return;
        }
        // HashCode is seeded per process, which is all a comparison inside one process needs.
        var hash = new HashCode();
        foreach (var body in GameObject.FindObjectsOfType<Rigidbody2D>())
        {
            hash.Add(body.GameObject.Name);
            hash.Add(BitConverter.SingleToInt32Bits(body.Position.X));
            hash.Add(BitConverter.SingleToInt32Bits(body.Position.Y));
            hash.Add(BitConverter.SingleToInt32Bits(body.Rotation));
            hash.Add(BitConverter.SingleToInt32Bits(body.Velocity.X));
            hash.Add(BitConverter.SingleToInt32Bits(body.Velocity.Y));
            hash.Add(BitConverter.SingleToInt32Bits(body.AngularVelocity));
        }
        Steps.Add(hash.ToHashCode());
    }
}
