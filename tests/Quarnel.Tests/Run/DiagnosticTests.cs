/*
 * Drives one level with the autopilot and writes a line of vehicle state every 30 frames until the
 * run has a result. It asserts nothing itself; QLEVEL picks the level and QUP one value for all
 * four upgrades, with forest01 and 1 as defaults.
 */
using Quarnel.Engine;
using Xunit.Abstractions;

namespace Quarnel.Tests.Run;

public sealed class DiagnosticTests(ITestOutputHelper output)
{
    [Fact]
    public void Trace()
    {
        using var run = new RunHost();
        Autopilot.Install();
        var lv = Environment.GetEnvironmentVariable("QLEVEL") ?? "forest01";
        var up = int.Parse(Environment.GetEnvironmentVariable("QUP") ?? "1");
        var m = run.Start(lv, "jeep", [up, up, up, up]);
        var car = (RustyScript)m.carScript!;
        // Thirty frames are half a second, hence s / 2f; 400 rounds stop a run without a result
        // after 200 s.
        for (var s = 0; s < 400; s++)
        {
            run.Frames(30);
            var b = car.chassisBody!;
            output.WriteLine($"t={s / 2f} x={b.Position.X:0.0} y={b.Position.Y:0.0} g={m.data!.GroundHeight(b.Position.X):0.0} rot={b.Rotation:0} w={b.AngularVelocity:0} v={b.Velocity.X:0.0},{b.Velocity.Y:0.0} fuel={car.remainingFuel:0.00} go={car.go} tf={car.tiltForwards} tb={car.tiltBackwards} gr={car.onGround} down={car.driverDown}");
            if (m.result is not null)
            {
                output.WriteLine("result " + m.result.ToJson());
                break;
            }
        }
    }
}
