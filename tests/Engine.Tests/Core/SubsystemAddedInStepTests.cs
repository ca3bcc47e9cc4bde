/*
 * Adds a subsystem from inside a fixed step, while the host is stepping its subsystems, and checks
 * that both the adder and the newcomer go on being stepped.
 */
namespace Quarnel.Engine.Tests.Core;

public sealed class SubsystemAddedInStepTests
{
    private sealed class Adder(EngineHost host) : IEngineSubsystem
    {
        public int added;

        public void FixedStep(float deltaTime)
        {
            // The old value is tested, so only the first step adds a counter while later ones just
            // count.
            if (added++ == 0)
            {
                host.AddSubsystem(new Counter());
            }
        }
    }

    private sealed class Counter : IEngineSubsystem
    {
        public int steps;

        public void FixedStep(float deltaTime) => steps++;
    }

    [Fact]
    public void A_subsystem_added_during_a_fixed_step_joins_from_the_next_step_without_breaking_the_frame()
    {
        using var t = new TestHost();
        var adder = new Adder(t.Host);
        t.Host.AddSubsystem(adder);
        t.Frames(10);
        Assert.True(adder.added > 1);
        Assert.True(t.Host.GetSubsystem<Counter>()!.steps > 0);
    }
}
