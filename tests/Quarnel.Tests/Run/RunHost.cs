using Quarnel.Engine;
using Quarnel.TestKit;

namespace Quarnel.Tests.Run;

/// <summary>A headless host in a fresh data folder with the run content registered, driving real level scenes.</summary>
public sealed class RunHost : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <param name="dataDir">An existing folder holding a player's data (kept when disposed), or none for a fresh one.</param>
    public RunHost(string? dataDir = null)
    {
        Kit = new HeadlessHost(dataDir, Dt, "quarnel-run", removeData: dataDir is null);
        // The ghost store is made for the first data folder it sees; each host has its own.
        global::Ghosts.Reset();
        RunContent.Register();
    }

    public HeadlessHost Kit { get; }

    public EngineHost Host => Kit.Host;

    public string DataDir => Kit.DataDir;

    public IReadOnlyList<string> Log => Kit.Log.Lines;

    public LevelManager? Manager => LevelManager.Current;

    /// <summary>Starts the level-run scenario (game state, level, vehicle, upgrades) and returns once the run is ready.</summary>
    /// <param name="vehicle">The vehicle; none for the catalogue's free vehicle.</param>
    public LevelManager Start(string level, string? vehicle = "jeep", int[]? upgrades = null) =>
        Kit.Await(RunScenarios.StartLevelRunAsync(level, vehicle, upgrades), $"{level} ready");

    /// <summary>Replaces the player's keys and pedals with inputs the test sets.</summary>
    public ScriptedInput Script(LevelManager manager)
    {
        var input = new ScriptedInput();
        manager.ui!.inputOverride = input;
        return input;
    }

    /// <summary>Moves every body of the vehicle by <paramref name="offset"/> and, with <paramref name="flip"/>, turns it upside down about the chassis.</summary>
    public static void MoveVehicle(LevelManager manager, System.Numerics.Vector2 offset, bool flip = false)
    {
        var car = (RustyScript)manager.carScript!;
        var pivot = car.chassisBody!.Position;
        foreach (var body in car.GameObject.GetComponentsInChildren<Quarnel.Engine.Physics.Rigidbody2D>())
        {
            var p = body.Position;
            if (flip)
            {
                p = pivot - (p - pivot);
                body.Rotation += 180;
            }
            body.Position = p + offset;
            body.Velocity = System.Numerics.Vector2.Zero;
            body.AngularVelocity = 0;
        }
    }

    public void Frames(int count) => Kit.Frames(count);

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public int Until(Func<bool> done, int maxFrames, string what) => Kit.Until(done, maxFrames, what);

    /// <summary>Runs frames until <paramref name="done"/>, giving thread-pool work real time; fails only on a hang.</summary>
    public void UntilReal(Func<bool> done, string what) => Kit.UntilReal(done, what);

    public void Dispose()
    {
        Autopilot.Uninstall();
        global::Ghosts.Reset();
        Kit.Dispose();
    }
}
