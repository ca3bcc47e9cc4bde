using Quarnel.Engine;
using Quarnel.Engine.Physics;
using Xunit.Abstractions;

namespace Quarnel.Tests.Run;

public sealed class DiagnosticTests(ITestOutputHelper output)
{
    [Fact]
    public void Trace()
    {
        using var run = new RunHost();
        Autopilot.Install();
        var m = run.Start(Environment.GetEnvironmentVariable("QLEVEL") ?? "forest01");
        var car = (RustyScript)m.carScript!;
        for (var s = 0; s < 60; s++)
        {
            run.Frames(60);
            var b = car.chassisBody!;
            output.WriteLine($"t={s} x={b.Position.X:0.0} y={b.Position.Y:0.0} rot={b.Rotation:0} v={b.Velocity.X:0.0},{b.Velocity.Y:0.0} fuel={car.remainingFuel:0.00} go={car.go} tf={car.tiltForwards} tb={car.tiltBackwards} ground={car.onGround} m={m.meters:0} racing={m.racing} down={car.driverDown} ui.go={m.ui?.go} rear={car.rearWheelBody!.Position} motor={car.rearAxle!.UseMotor} {car.rearAxle.Motor}");
            if (m.result is not null)
            {
                output.WriteLine("result " + m.result.ToJson());
                break;
            }
        }
        foreach (var l in run.Log.Take(40))
        {
            output.WriteLine(l);
        }
    }
}
