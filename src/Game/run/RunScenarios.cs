using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;

/// <summary>
/// The one library of named run set-ups, shared by the tests, the benchmarks, the tools and "--scene": scenes of a
/// real level in test mode with the vehicle placed as the scenario asks ("--scene scenario.crash"), and the level
/// run itself (<see cref="StartLevelRunAsync"/>), as the game starts it.
/// </summary>
public static class RunScenarios
{
    public const string Crash = "scenario.crash";
    public const string Slope = "scenario.slope";
    public const string Pause = "scenario.pause";
    public const string Landing = "scenario.landing";
    public const string Dry = "scenario.dry";

    public static void Register()
    {
        SceneManager.Register(new SceneDefinition(Crash, _ => Build("forest01", 30, flipped: true)));
        SceneManager.Register(new SceneDefinition(Slope, _ => Build("forest02", 120, flipped: false)));
        SceneManager.Register(new SceneDefinition(Landing, _ => Build("forest01", 4, flipped: false).GameObject.AddComponent<DropOnReady>()));
        SceneManager.Register(new SceneDefinition(Dry, _ => Build("forest01", 4, flipped: false).GameObject.AddComponent<DryOnReady>()));
        SceneManager.Register(new SceneDefinition(Pause, _ => Build("forest01", 60, flipped: false).GameObject.AddComponent<PauseOnReady>()));
    }

    /// <summary>
    /// A level run as the game starts one: the game state loaded, the level (of the catalogue, or a test level) and vehicle (none: the free one)
    /// selected at the given upgrade levels (all four slots), the level scene loaded. Ends when the run is ready for
    /// input; fails for an unknown level or vehicle or a save that cannot be loaded.
    /// </summary>
    public static async Task<LevelManager> StartLevelRunAsync(string level, string? vehicle = null, int[]? upgrades = null)
    {
        await GameManager.InitializeAsync().ConfigureAwait(true);
        vehicle ??= GameManager.settings.freeVehicleId;
        GameManager.SelectLevel(GameManager.settings.FindLevel(level) ?? TestLevels.Find(level) ?? throw new InvalidOperationException($"Scenario: no level \"{level}\"."));
        GameManager.SelectVehicle(GameManager.settings.GetVehicle(vehicle) ?? throw new InvalidOperationException($"Scenario: no vehicle \"{vehicle}\"."));
        if (upgrades is not null)
        {
            for (var i = 0; i < upgrades.Length; i++)
            {
                GameManager.SetAvailableUpgradeLevel(vehicle, i, upgrades[i]);
                GameManager.SetUpgradeLevel(vehicle, i, upgrades[i]);
            }
        }
        var ready = new TaskCompletionSource<LevelManager>();
        void Ready(LevelManager manager) => ready.TrySetResult(manager);
        LevelManager.RunReady += Ready;
        try
        {
            _ = SceneManager.LoadScene(GameManager.StartGame());
            return await ready.Task.ConfigureAwait(true);
        }
        finally
        {
            LevelManager.RunReady -= Ready;
        }
    }

    private static LevelManager Build(string level, float x, bool flipped)
    {
        var data = LevelFiles.Load(level);
        var vehicle = VehicleDescriptor.Load("jeep")?.vehicle;
        if (data is null || vehicle is null)
        {
            throw new InvalidOperationException($"Scenario: level {level} or the jeep is missing.");
        }
        var manager = LevelSceneBuilder.Build(data);
        manager.testCarPrefab = vehicle;
        manager.testPosition = new Vector3(x, (data.GroundHeight(x) ?? 0) + 1.6f, 0);
        if (flipped)
        {
            manager.GameObject.AddComponent<FlipOnReady>();
        }
        return manager;
    }

    /// <summary>A second after the run is ready, lifts the vehicle three units and lets it land, in slow motion.</summary>
    private sealed class DropOnReady : Behaviour
    {
        private const float Lift = 3; // units
        private const float SlowMotion = 0.2f;
        private int waited;

        protected override void Update()
        {
            if (GameObject.GetComponent<LevelManager>() is not { ready: true, carScript: RustyScript car } || ++waited < 60)
            {
                return;
            }
            Enabled = false;
            foreach (var body in car.GameObject.GetComponentsInChildren<Rigidbody2D>())
            {
                body.Position += new Vector2(0, Lift);
            }
            Time.TimeScale = SlowMotion;
        }
    }

    /// <summary>Starts the run with a touch of throttle on an empty tank: the vehicle rolls to a stop and the run asks what next.</summary>
    private sealed class DryOnReady : Behaviour
    {
        protected override void Update()
        {
            if (GameObject.GetComponent<LevelManager>() is not { ready: true, carScript: { } car, ui: { } ui })
            {
                return;
            }
            Enabled = false;
            car.remainingFuel = 0.02f;
            ui.inputOverride = new OneTap(40);
        }
    }

    /// <summary>Pauses the run once it is ready (a look at the pause panel).</summary>
    private sealed class PauseOnReady : Behaviour
    {
        protected override void Update()
        {
            if (GameObject.GetComponent<LevelManager>() is { ready: true, ui: { } ui })
            {
                ui.Pause();
                Enabled = false;
            }
        }
    }

    /// <summary>Turns the spawned vehicle onto its roof once the run is ready, so it lands on the driver's head.</summary>
    private sealed class FlipOnReady : Behaviour
    {
        private bool done;

        protected override void Update()
        {
            var manager = GameObject.GetComponent<LevelManager>();
            if (done || manager is not { ready: true, carScript: RustyScript car } || car.chassisBody is null)
            {
                return;
            }
            done = true;
            var pivot = car.chassisBody.Position;
            foreach (var body in car.GameObject.GetComponentsInChildren<Rigidbody2D>())
            {
                body.Position = pivot - (body.Position - pivot) + new Vector2(0, 2.5f);
                body.Rotation += 180;
                body.Velocity = new Vector2(2, 0);
            }
            // Slow motion, so the fall can be looked at frame by frame; a touch of throttle starts the race.
            Time.TimeScale = 0.3f;
            car.parked = false;
            manager.ui!.inputOverride = new OneTap();
        }
    }

    private sealed class OneTap(int frames = 6) : IRunInput
    {
        private int frames = frames;

        public RunInputs Read() => new(frames-- > 0, false, false, false);
    }
}
