/*
 * Drives one run from scene start to its report. Start launches StartSequence, a coroutine that
 * loads vehicle and ghost with time stopped, spawns the vehicle and ends in LoadScreens, which
 * enables the component. From then on Update turns the screen's buttons into vehicle input and
 * starts the race at the first one, while FixedUpdate measures distance, checkpoints and finish;
 * the two meet in the shared flags playing, racing and finished. GameOver, reached from Update's
 * grace countdown or from GiveUp, fixes the result once and hands it to RunSession through Report.
 */
using System.Collections;
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Performance;

/// <summary>
/// The run controller of a level scene: spawns the vehicle, loads the in-run screens, places the coins, measures
/// distance and time, watches fuel, crash and finish, ends the run and reports the ride.
/// </summary>
public sealed class LevelManager : Behaviour
{
    public const float metersPerUnit = 1.5f;
    /// <summary>
    /// Counted in seconds: Update takes the frame time off it once the controls are gone, and sets
    /// it back to full in each frame in which the vehicle can still be driven.
    /// </summary>
    private const float GraceSeconds = 3; // frames of grace after the run ended physically
    private const float PaidRefuelPenaltySeconds = 2;
    private const float FuelDisabledFloor = 0.3f;
    private const float SleepSettleSeconds = 1;

    // Scene settings.
    public Vector3 startPosition;
    /// <summary>
    /// Used together with testCarPrefab and testUpgradeLevels when the session has no selected
    /// vehicle.
    /// </summary>
    public Vector3 testPosition = new(2, 0, 0);
    public Template? testCarPrefab;
    public int[] testUpgradeLevels = [1, 1, 1, 1];
    public Vector2 gravity = new(0, -9.81f);
    public Color particleColor = new(0.55f, 0.42f, 0.27f);
    public CoinSpawner? coinSpawner;
    public int targetCoinValue;
    public GameObject? cameraObject;
    /// <summary>The level's music theme (the world's loop plays; kept for levels with a theme of their own).</summary>
    public string themeClip = "forest";
    public float leftLimit = -15;
    public BalloonSystem? checkpoint1;
    public BalloonSystem? checkpoint2;
    public bool rotationAlert;
    public PerformanceProfiler? profiler;
    /// <summary>The level's data, when the scene was built from a level file.</summary>
    public LevelData? data;

    // Run state.
    public UIScript? ui;
    private BalloonSystem? balloonSystem;
    private Vector3 endPosition;
    /// <summary>
    /// Track length in whole meters, set by StartSequence: an end 100.5 units right of the start
    /// gives 150.75, cut to 150. It is 0 before that, or without an end marker, so divisions by it
    /// are guarded.
    /// </summary>
    public float length;
    public GameObject? car;
    public CarScript? carScript;
    public Transform? playerTransform;
    public GhostVehicleRecorder? ghostRecorder;
    public GhostVehiclePlayer? ghostPlayer;
    /// <summary>The styles the player's vehicle wears in this run.</summary>
    public Styles.AppliedStyles styles;
    public GhostMetadata? ghostMetadata;
    /// <summary>Times at the checkpoints and the finish, against the raced ghost's.</summary>
    public RunSplits? splits;
    public string? levelId;
    /// <summary>The duel this run drives (none for an ordinary run).</summary>
    public Duel? duel;
    /// <summary>The duel opponent's ghost, shown on the versus panel (the ride's own <see cref="ghostMetadata"/> stays none in a duel).</summary>
    public GhostMetadata? duelOpponent;
    public int[] upgrades = [1, 1, 1, 1];
    public Guid uuid;
    /// <summary>
    /// Furthest distance reached, capped at length. Unlike currentPosition it does not fall when
    /// the vehicle rolls back, so score, progress and distance stars are taken from it.
    /// </summary>
    public float meters;
    public float currentPosition;
    public int coins;
    public bool finished;
    /// <summary>
    /// Set by the first checkpoint as well as by the finish, so a run can be completed without
    /// being finished.
    /// </summary>
    public bool completed;
    public int refueled;
    /// <summary>
    /// Counts unpaid refills that came with the tank already empty, as when the vehicle rolls on to
    /// a can; refueled counts the paid ones.
    /// </summary>
    public int coasted;
    public bool fuelDisabled;
    /// <summary>
    /// Seconds, advanced in FixedUpdate only while racing, so waiting at the start costs nothing. A
    /// paid refill adds its penalty here too.
    /// </summary>
    public float racingTime;
    private float timeout = GraceSeconds;
    public bool paused { get; private set; }
    public bool playing { get; private set; }
    public bool racing { get; private set; }
    public float engineAudioPitch = 1;
    /// <summary>The engine's sound, following the wheels and the load.</summary>
    public readonly EngineVoice engineVoice = new();
    public int checkpoint1Distance;
    public int checkpoint2Distance;
    private bool checkpoint1Pending;
    private bool checkpoint2Pending;
    public bool rotationAlertEnabled;
    public float rotationAlertMin = 45;
    public float rotationAlertMax = 90;
    public CameraScript? cameraScript;
    private SceneLoader? sceneLoader;
    private CollectableScript[]? collectables;
    /// <summary>
    /// Stays true only while the gas is held without a break and the brake is left alone: one
    /// racing physics step without gas, or with the brake, clears it for the rest of the run.
    /// </summary>
    public bool trivial = true;
    private bool picture;
    private bool raceStarted;
    private bool gameOver;
    private bool sendingDuel;

    /// <summary>What the finished run produced (null until game over).</summary>
    public RunOutcome? outcome { get; private set; }

    /// <summary>The run report of the finished run (null until game over).</summary>
    public RunResult? result { get; private set; }

    /// <summary>Raised once at game over with the run's result.</summary>
    public static event Action<LevelManager, RunResult>? RunEnded;

    /// <summary>Raised when the start sequence has finished and the run is ready for input.</summary>
    public static event Action<LevelManager>? RunReady;

    /// <summary>The controller of the loaded level, if any.</summary>
    public static LevelManager? Current { get; private set; }

    public bool ready { get; private set; }

    protected override void Awake() => Current = this;

    protected override void Start()
    {
        // Keeps the frame methods off a half-built run; LoadScreens enables the component again at
        // the end of the start sequence.
        Enabled = false;
        StartRoutine(StartSequence());
    }

    protected override void FixedUpdate()
    {
        if (carScript is null || playerTransform is null)
        {
            return;
        }
        currentPosition = PositionInMeters(playerTransform.Position.X);
        // In a duel an empty tank ends the ride, so the vehicle is stopped; in an ordinary run it
        // may roll on and still reach a can.
        if (duel && carScript.outOfFuel)
        {
            carScript.Stop();
        }
        // Stands ahead of the racing test on purpose of order: crossing the line clears racing,
        // and the vehicle must still be stopped in the steps after that.
        if (currentPosition > length)
        {
            cameraScript?.SetFinished(true);
            carScript.Stop();
        }
        if (!racing)
        {
            return;
        }
        if (trivial && (!carScript.go || carScript.stop))
        {
            trivial = false;
        }
        // Only new ground counts. After rolling back, nothing below is tested until the vehicle
        // passes its own furthest point again.
        if (currentPosition > meters)
        {
            if (currentPosition < length)
            {
                meters = currentPosition;
            }
            else
            {
                meters = length;
                finished = completed = true;
                racing = false;
                if (ui is not null)
                {
                    ui.finished = true;
                }
                balloonSystem?.Celebrate();
            }
            // Tested after the finish branch but before the finish split, so a single step that
            // passes both a marker and the line still records the checkpoint first.
            if (checkpoint1Pending && currentPosition >= checkpoint1Distance)
            {
                checkpoint1?.Celebrate();
                checkpoint1Pending = false;
                completed = true;
                splits?.PassCheckpoint(1, racingTime);
            }
            if (checkpoint2Pending && currentPosition >= checkpoint2Distance)
            {
                checkpoint2?.Celebrate();
                checkpoint2Pending = false;
                // Without a first marker the second one takes split number 1, so the numbering has
                // no gap.
                splits?.PassCheckpoint(checkpoint1 is null ? 1 : 2, racingTime);
            }
            if (finished)
            {
                splits?.PassFinish(racingTime);
            }
        }
        // Tested again because the finish above may have cleared it: the step that crosses the
        // line adds no time, and racingTime stays at the value given to the finish split.
        if (racing)
        {
            racingTime += Time.DeltaTime;
        }
    }

    protected override void Update()
    {
        if (carScript is null)
        {
            return;
        }
        var dt = Time.DeltaTime;
        // Must run before the empty test below: with fuel use disabled the tank is lifted back to
        // the floor, so it does not count as empty and the controls stay live.
        if (fuelDisabled && carScript.remainingFuel < FuelDisabledFloor)
        {
            carScript.remainingFuel = FuelDisabledFloor;
        }
        var empty = carScript.remainingFuel <= 0;
        var rising = false;
        if (finished || carScript.driverDown || empty || !playing)
        {
            carScript.go = carScript.stop = carScript.tiltForwards = carScript.tiltBackwards = false;
            // With an empty tank in an ordinary, unfinished run, the clock and the pick-ups stay
            // active, because a can reached while rolling or a paid refill gives the controls
            // back.
            if (finished || !empty || duel)
            {
                racing = false;
                HideCollectables();
            }
            if (carScript.driverDown && ghostRecorder is not null)
            {
                ghostRecorder.Enabled = false;
            }
            timeout -= dt;
            // An empty tank alone does not end an ordinary run; the screen's outOfFuel flag is
            // raised further down instead. The countdown runs during that time too, so a crash
            // after more than 3 seconds of rolling without fuel ends the run at once.
            if (timeout <= 0 && playing && (finished || carScript.driverDown || duel))
            {
                if (ghostRecorder is not null)
                {
                    ghostRecorder.Enabled = false;
                }
                GameOver();
            }
        }
        else if (ui is not null)
        {
            carScript.go = ui.go;
            carScript.stop = ui.stop && currentPosition > leftLimit;
            carScript.tiltForwards = ui.tiltForwards;
            carScript.tiltBackwards = ui.tiltBackwards;
            if (rotationAlertEnabled)
            {
                // Repeat brings the angle into the range from 0 to 360, so a chassis at -300
                // degrees counts as 60 and lies inside the default window of 45 to 90.
                var angle = Mathf.Repeat(carScript.chassisAngle, 360);
                ui.rotationAlertActive = ui.go && angle > rotationAlertMin && angle < rotationAlertMax && !carScript.onGround;
            }
            timeout = GraceSeconds;
            if (carScript.go || carScript.stop || carScript.tiltForwards || carScript.tiltBackwards)
            {
                // Entered at the first input only, so racing is not switched on again once it has
                // ended. Recorder, ghost and profiler are enabled in the same frame as the clock,
                // which gives recording, raced ghost and time a common start.
                if (!raceStarted)
                {
                    raceStarted = true;
                    CrashReporter.Log("Level Manager: Race started.");
                    racing = true;
                    SetEnabled(ghostRecorder, true);
                    SetEnabled(ghostPlayer, true);
                    SetEnabled(profiler, true);
                }
                rising = true;
            }
        }
        else
        {
            timeout = GraceSeconds;
        }
        // Slope as a number from -1 to 1: 0 on the level, 0.5 at 30 degrees and -0.5 at -30.
        var climb = MathF.Sin(carScript.chassisAngle * Mathf.Deg2Rad);
        // The engine counts as pulling only if a control was held in the drivable branch above, so
        // after a crash or on an empty tank enginePulling has no say.
        engineVoice.Update(dt, rising && carScript.enginePulling, carScript.wheelSpeedRatio, climb, carScript.onGround, carScript.speedRatio);
        engineAudioPitch = engineVoice.Pitch;
        RunAudio.SetEngine(engineVoice);
        if (playerTransform is not null)
        {
            RunAudio.SetEnginePan(RunAudio.PanOf(playerTransform.Position) * RunAudio.EnginePanShare);
        }

        if (ui is not null)
        {
            ui.meters = (int)meters;
            ui.progress = length > 0 ? Math.Clamp(meters / length, 0, 1) : 0;
            // -1 stands for no ghost, since 0 is a real position: a ghost waiting at the start.
            ui.ghostProgress = ghostPlayer is not null && ghostPlayer != null && length > 0
                ? Math.Clamp(PositionInMeters(ghostPlayer.position.X) / length, 0, 1)
                : -1;
            ui.coins = coins;
            ui.fuel = carScript.remainingFuel;
            ui.time = racingTime;
            if (finished || carScript.driverDown)
            {
                ui.fuelLow = false;
                ui.outOfFuel = false;
            }
            else
            {
                // The limit follows the vehicle's own consumption: at an active consumption of 0.5
                // the warning begins below 1.5.
                ui.fuelLow = carScript.remainingFuel < 3 * carScript.fuelConsumptionActive;
                ui.outOfFuel = playing && empty && !duel;
            }
        }
        if (ghostPlayer is not null && ghostPlayer != null && playerTransform is not null)
        {
            // Fades the ghost as it comes close, so it does not cover the player: invisible at the
            // same spot, 0.4 at 2 units, and 0.8 from 4 units on.
            ghostPlayer.renderer.alpha = MathF.Min(Vector3.Distance(ghostPlayer.position, playerTransform.Position) / 5, 0.8f);
        }
    }

    protected override void LateUpdate()
    {
        // Asks in each frame after the end, and TakePicture lets only one through. This catches
        // the finish or crash itself; GameOver comes only after the grace time.
        if (carScript is not null && (finished || carScript.driverDown || !playing))
        {
            TakePicture();
        }
    }

    protected override void OnDestroy()
    {
        // The next level's controller may already have set itself as Current before this one is
        // destroyed, and must not be cleared by it.
        if (Current == this)
        {
            Current = null;
        }
        // The time scale is global and outlives the scene, so leaving a paused run would otherwise
        // freeze whatever is loaded next.
        if (paused)
        {
            Time.TimeScale = 1;
        }
    }

    public float PositionInMeters(float x) => (x - startPosition.X) * metersPerUnit;

    /// <summary>
    /// The first child marks the end of the track, and StartSequence also takes its BalloonSystem
    /// for the finish celebration, so it has to stay first. With no children the end equals the
    /// start and the length is 0.
    /// </summary>
    public Vector3 EndPosition() => Transform.ChildCount > 0 ? Transform.GetChild(0).Position : startPosition;

    public float Length() => MathF.Floor((EndPosition().X - startPosition.X) * metersPerUnit);

    public void Pause()
    {
        paused = true;
        RunAudio.Pause(true);
        Time.TimeScale = 0;
    }

    public void Resume()
    {
        paused = false;
        RunAudio.Pause(false);
        Time.TimeScale = 1;
    }

    public void GiveUp()
    {
        // Sets time running again before the run ends; GameOver then pauses the audio once more.
        // The reported cause is "user" unless the vehicle has finished, crashed or run out of
        // fuel.
        Resume();
        HideCollectables();
        GameOver();
    }

    public void Restart(bool save)
    {
        // Reports the run so far with cause "user", without going through GameOver: outcome and
        // result stay unset and RunEnded is not raised.
        if (save)
        {
            Report("user", new PlayerState.Score(length > 0 ? meters / length : 0, completed, (int)meters, racingTime));
        }
        RunSession.RestartGame();
        LoadScene(SceneManager.ActiveScene.Name);
    }

    /// <summary>Leaves the run for the menu page <paramref name="target"/> (without menus: the next level, or this one again).</summary>
    public void Menu(GameManager.MenuTarget target)
    {
        if (GameManager.Initialized)
        {
            GameManager.menuTarget = target;
        }
        LoadScene(RunSession.MenuSceneFor(target, levelId));
    }

    public void Refuel(bool paid)
    {
        if (carScript is null)
        {
            return;
        }
        if (paid)
        {
            // The recorder is frozen for the same 2 seconds that are added to the clock, so the
            // recording takes the penalty as well.
            ghostRecorder?.Freeze(PaidRefuelPenaltySeconds);
            refueled += 1;
            racingTime += PaidRefuelPenaltySeconds;
        }
        else if (carScript.remainingFuel <= 0)
        {
            coasted += 1;
        }
        // Has to come last: the coasted count above depends on the fuel level before the refill.
        carScript.Refuel();
    }

    public void OnFuelCanCollected(FuelCanScript fuelCan)
    {
        Refuel(false);
        RunAudio.PlayEffectAt(RunAudio.FuelCan, 1, carScript?.chassisCenter ?? Transform.Position);
    }

    public void OnCoinCollected(int value)
    {
        coins += value;
        RunAudio.PlayEffectAt(RunAudio.Coin, 0.5f + RunRandom.NextFloat() * 0.5f, carScript?.chassisCenter ?? Transform.Position);
    }

    public void OnCheckpointCollected(Checkpoint checkpoint) => Debug.Log("Checkpoint collected");

    public void PlaySfxClip(string clip, float volume = 1) => RunAudio.PlayEffect(clip, volume);

    /// <summary>A prop's sound, heard where the prop is on screen.</summary>
    public void PlaySfxClip(string clip, float volume, Vector3 at) => RunAudio.PlayEffectAt(clip, volume, at);

    public void PlayFuelWarning() => RunAudio.PlayEffect(RunAudio.FuelWarning, 1);

    public void SwitchControls(bool value)
    {
        if (carScript is not null)
        {
            carScript.extendedControls = value;
        }
        // The alert is for players without extended controls, outside duels, and only until their
        // best score on the level is a completed one. It is worked out anew at each switch of
        // controls.
        rotationAlertEnabled = rotationAlert && !value && !duel && !RunSession.BestScoreCompleted(levelId);
    }

    public void HideCollectables()
    {
        if (collectables is null)
        {
            return;
        }
        foreach (var c in collectables)
        {
            if (c is not null && c != null)
            {
                c.Hide();
            }
        }
        // Dropping the array makes later calls return at once; Update calls this in each frame
        // after a finish or crash.
        collectables = null;
    }

    public void GameOver()
    {
        // Both Update and GiveUp lead here, and the ride must be reported only once.
        if (gameOver)
        {
            return;
        }
        gameOver = true;
        CrashReporter.Log("Level Manager: Game over.");
        RunAudio.Pause(true);
        playing = false;
        racing = false;
        // Cut, not rounded, to hundredths before score and ride are built: 61.239 becomes 61.23,
        // and the target time is compared with that.
        racingTime = MathF.Floor(racingTime * 100) / 100;
        if (ui is not null)
        {
            ui.outOfFuel = false;
            ui.completed = completed;
        }
        var score = new PlayerState.Score(length > 0 ? meters / length : 0, completed, (int)meters, racingTime);
        // The first match wins: a vehicle that overturns after the line still counts as "finish",
        // and a crash with an empty tank as "crash".
        var cause = finished ? "finish" : carScript is { driverDown: true } ? "crash" : carScript is { outOfFuel: true } ? "fuel" : "user";
        var level = RunSession.FindLevel(levelId);
        // A level marked last gives its stars for distance: two checkpoint distances, where a
        // value below 1 earns nothing, and the finish. Other levels give them for finishing, for
        // finishing within the target time and for coins; the coin star needs no finish.
        if (level is { last: true })
        {
            score.Star1 = level.checkpoint1 >= 1 && meters >= level.checkpoint1;
            score.Star2 = level.checkpoint2 >= 1 && meters >= level.checkpoint2;
            score.Star3 = finished;
        }
        else
        {
            score.Star1 = finished;
            score.Star2 = finished && level is not null && racingTime <= level.targetTime;
            score.Star3 = coins >= targetCoinValue;
        }
        // The profiler computes its averages when disabled; the ride must carry this run's figures.
        SetEnabled(profiler, false);
        outcome = Report(cause, score);
        result = RunResult.From(outcome);
        if (ui is not null)
        {
            if (duel is not null)
            {
                ui.DuelDidEnd(duel, score);
            }
            else
            {
                ui.GameDidEnd(score, outcome.improvement, outcome.rideReply);
            }
        }
        TakePicture();
        // Stops the frame methods from changing the ended run before listeners receive the result.
        Enabled = false;
        RunEnded?.Invoke(this, result);
    }

    /// <summary>Builds the run's outcome once and hands it to the run session, which reports it.</summary>
    public RunOutcome Report(string cause, PlayerState.Score score)
    {
        // Without a selected level there is no recorder, so the outcome then carries no ghost
        // file.
        var built = new RunOutcome(BuildRide(cause), score, length, ghostRecorder?.file, duel is not null);
        RunSession.Report(built);
        return built;
    }

    public void TakePicture()
    {
        // Without a screen the flag stays clear, so a later call can still take the picture.
        if (picture || ui is null)
        {
            return;
        }
        picture = true;
        ui.TakePicture(carScript?.character);
    }

    /// <summary>
    /// Hands the finished duel back to the server once its ride is answered (so the server has settled it), then
    /// drives the duel it offers next (the return match) or goes back to the friends list.
    /// </summary>
    public void SendDuel()
    {
        if (duel is null || sendingDuel)
        {
            return;
        }
        // Not cleared again, so pressing twice while the loader shows does not send the duel
        // twice.
        sendingDuel = true;
        sceneLoader?.Show();
        StartRoutine(SendDuelRoutine(duel));
    }

    private IEnumerator SendDuelRoutine(Duel finished)
    {
        if (outcome?.rideReply is { } reply)
        {
            yield return new WaitForTask(reply);
        }
        if (ServerManager.instance is null)
        {
            Menu(GameManager.MenuTarget.Friends);
            yield break;
        }
        ServerManager.SendDuel(finished, next =>
        {
            // Null has two sources, no duel offered next or no scene for the one offered, and both
            // lead to the friends list.
            var scene = next is null ? null : RunSession.StartDuel(next);
            if (scene is null)
            {
                Menu(GameManager.MenuTarget.Friends);
            }
            else
            {
                LoadScene(scene);
            }
        });
    }

    private Ride BuildRide(string cause)
    {
        // The upgrade levels are copied, so later changes to this controller's array do not reach
        // the ride.
        var ride = new Ride
        {
            uuid = uuid,
            duel = duel?.uuid ?? Guid.Empty,
            level = levelId ?? "",
            vehicle = carScript?.identifier ?? "",
            upgrades = (int[])upgrades.Clone(),
            cause = cause,
            coins = coins,
            refueled = refueled,
            coasted = coasted,
            trivial = trivial,
            outfit = styles.outfit,
            headgear = styles.headgear,
            livery = styles.livery,
        };
        // With no GPU frame measured the ride keeps its default figures.
        if (profiler is not null && profiler.Timings.gpuFrames >= 1)
        {
            var t = profiler.Timings;
            ride.gpuAvgFrameTime = t.gpuAverageFrameTime;
            ride.gpu90pFrameTime = t.gpu90thPercentileFrameTime;
            ride.gpuAvgLoad = t.gpuAverageLoad;
            ride.gpuSlowFrameRate = t.gpuSlowFrameRate;
        }
        return ride;
    }

    private void LoadScene(string name)
    {
        // StartSequence sets sceneLoader only late, so leaving before that point goes through the
        // shared instance.
        if (sceneLoader is not null && sceneLoader != null)
        {
            sceneLoader.LoadScene(name);
        }
        else
        {
            SceneLoader.Instance.LoadScene(name);
        }
    }

    private IEnumerator StartSequence()
    {
        CrashReporter.Log("Level Manager: Loading level...");
        Enabled = false;
        balloonSystem = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<BalloonSystem>() : null;
        (rotationAlertMin, rotationAlertMax) = RunSession.RotationAlertRange();
        endPosition = EndPosition();
        length = MathF.Floor((endPosition.X - startPosition.X) * metersPerUnit);
        // The world holds still while the vehicle and the race ghost load: however long that takes on this
        // machine, the run starts from the same state.
        Time.TimeScale = 0;
        // GameOver leaves the run audio paused, so a new run has to release it.
        RunAudio.Pause(false);
        paused = false;
        playing = true;
        uuid = Guid.NewGuid();

        Template? template;
        Vector3 spawn;
        var vehicleId = RunSession.selectedVehicle;
        if (vehicleId is null)
        {
            spawn = testPosition;
            template = testCarPrefab;
            upgrades = (int[])testUpgradeLevels.Clone();
        }
        else
        {
            var load = VehicleDescriptor.LoadAsync(vehicleId);
            yield return new WaitForTask(load);
            spawn = startPosition;
            template = Completed.ValueOf(load)?.vehicle;
            upgrades = RunSession.UpgradeLevels(vehicleId);
        }
        if (template is null)
        {
            Debug.LogError($"Level Manager: no vehicle \"{vehicleId}\" to spawn.");
            // This exit skips the line further down that restarts time after loading, so the
            // global scale is set back here.
            Time.TimeScale = 1;
            yield break;
        }

        // The race ghost is chosen before the vehicle exists: however long the server takes, the run starts from the
        // same state on a fast and a slow machine.
        levelId = RunSession.selectedLevel;
        duel = levelId is null ? null : RunSession.currentDuel;
        if (duel is not null)
        {
            // A duel races the opponent's ride, never a board's; without one (the first to drive) there is no ghost.
            if (duel.opponentGhost != Guid.Empty)
            {
                var ghost = LoadGhostAsync(duel.opponentGhost, spawn);
                yield return new WaitForTask(ghost);
                duelOpponent = Completed.ValueOf(ghost);
                if (duelOpponent is null)
                {
                    Debug.LogWarning($"Level Manager: the duel opponent's ghost {duel.opponentGhost} cannot be raced ({ghost.Exception?.GetBaseException().Message ?? "missing or unreadable"}).");
                }
            }
        }
        else if (levelId is not null)
        {
            var choose = RunSession.ChooseRaceGhostAsync(levelId);
            yield return new WaitForTask(choose);
            var candidate = Completed.ValueOf(choose);
            // Ends when a ghost loads, when the candidate that failed is marked personalBest, or
            // when no candidate is left. The personalBest test keeps a broken own ghost from being
            // requested over and over.
            while (candidate is not null)
            {
                var ghost = LoadGhostAsync(candidate.ride, spawn);
                yield return new WaitForTask(ghost);
                ghostMetadata = Completed.ValueOf(ghost);
                if (ghostMetadata is not null || candidate.personalBest)
                {
                    if (ghost.IsFaulted)
                    {
                        Debug.LogWarning("Level Manager: no ghost to race: " + ghost.Exception?.GetBaseException().Message);
                    }
                    break;
                }
                // A board ghost that cannot be shown (a broken file, an unknown vehicle) gives way to the own best.
                Debug.LogWarning($"Level Manager: the board's ghost {candidate.ride} cannot be raced ({ghost.Exception?.GetBaseException().Message ?? "unreadable"}); racing the own best instead.");
                var own = RunSession.OwnBestGhostAsync(levelId);
                yield return new WaitForTask(own);
                candidate = Completed.ValueOf(own);
            }
        }

        Time.TimeScale = 1;
        // Puts the fixed-step clock at a known phase before the vehicle exists, so the time spent
        // loading does not decide when its first physics step falls.
        EngineHost.Current?.ResetFixedStepPhase();
        car = template.Instantiate();
        car.Transform.Position = spawn;
        carScript = car.GetComponent<CarScript>();
        if (carScript is null)
        {
            Debug.LogError($"Level Manager: the vehicle \"{template.Name}\" has no CarScript.");
            yield break;
        }
        carScript.SetParticleColor(particleColor);
        // Reads four entries, so the array from the session or the test settings needs at least
        // four.
        carScript.SetUpgradeLevels(upgrades[0], upgrades[1], upgrades[2], upgrades[3]);
        styles = Styles.RunStyles.ApplyEquipped(carScript);
        playerTransform = carScript.player;

        if (levelId is not null)
        {
            // Added disabled: Update enables it at the first input, so waiting at the start is not
            // recorded.
            ghostRecorder = car.AddComponent<GhostVehicleRecorder>();
            ghostRecorder.Enabled = false;
        }

        if (coinSpawner is not null && !duel)
        {
            var value = levelId is null ? 0 : RunSession.LevelCoins(levelId);
            // The session's coin value for the level goes first, and 0 falls back to the scene's
            // own target. Duels place no coins.
            coinSpawner.Spawn(this, value > 0 ? value : targetCoinValue);
        }
        checkpoint1Pending = checkpoint1 is not null;
        checkpoint2Pending = checkpoint2 is not null;
        if (checkpoint1 is not null)
        {
            // The cast cuts the fraction, so a marker at 33.9 m already counts as passed at 33.
            checkpoint1Distance = (int)PositionInMeters(checkpoint1.Transform.Position.X);
        }
        if (checkpoint2 is not null)
        {
            checkpoint2Distance = (int)PositionInMeters(checkpoint2.Transform.Position.X);
        }
        // Receives the whole controller, so it is created only once ghost, length and checkpoint
        // distances are set.
        splits = RunSplits.For(this);

        cameraScript = cameraObject?.GetComponent<CameraScript>();
        if (cameraScript is not null)
        {
            cameraScript.SetEndPosition(endPosition);
            cameraScript.SetTarget(playerTransform);
        }
        sceneLoader = SceneLoader.Current;
        RunAudio.StartEngine(carScript.engineSound);
        fuelDisabled = RunSession.FuelDisabled();
        // Searched after the coin spawner has run, so that HideCollectables also reaches the coins
        // it placed.
        collectables = GameObject.FindObjectsOfType<CollectableScript>();
        RunPhysics.SetGravity(gravity);
        RunAudio.PlayMusic(RunSession.FindLevel(levelId)?.world?.index ?? 0);

        yield return LoadScreens();
    }

    private IEnumerator LoadScreens()
    {
        CrashReporter.Log("Level Manager: Loading UI...");
        // The screens are loaded on top of the level, unless they are already there. If their
        // scene does not exist and no UIScript is found, ui stays null and the run goes on without
        // it.
        if (SceneManager.GetSceneByName(UIScript.SceneName) is null && SceneManager.Exists(UIScript.SceneName))
        {
            var load = SceneManager.LoadSceneAsync(UIScript.SceneName, LoadSceneMode.Additive);
            while (!load.IsDone)
            {
                yield return null;
            }
        }
        ui = GameObject.FindObjectOfType<UIScript>();
        if (duel is not null)
        {
            ui?.SetupDuel(this, RunSession.FindLevel(levelId));
        }
        else
        {
            ui?.SetupRide(this, RunSession.FindLevel(levelId), uuid, RunSession.BestScore(levelId));
        }

        var sleepers = GameObject.FindObjectsOfType<SleepingObject>();
        foreach (var s in sleepers)
        {
            s.WakeUp();
        }
        // Gives the woken objects, rope bridges among them, a second to settle before they are put
        // to sleep. It counts real time, so the time scale does not stretch it; an object can
        // vanish meanwhile, hence the test below.
        yield return new WaitForSecondsRealtime(SleepSettleSeconds);
        foreach (var s in sleepers)
        {
            if (s is not null && s != null)
            {
                s.Sleep();
            }
        }

        // From here Update reads the buttons; the race clock still waits for the first input.
        Enabled = true;
        ready = true;
        sceneLoader?.Hide();
        if (ui is not null)
        {
            // The order decides: a duel already driven shows its result, another duel its versus
            // panel. In an ordinary run the ghost's panel needs a star or extended controls;
            // otherwise the instructions appear.
            if (duel is not null && duel.score is not null)
            {
                // This side of the duel was already driven: only its result remains to be seen.
                ui.DuelDidEnd(duel, duel.score);
            }
            else if (duel is not null)
            {
                ui.ShowDuelVersusPanel(duel, duelOpponent);
            }
            else if (ghostMetadata is not null && (RunSession.AnyStar() || ui.extendedControls))
            {
                ui.ShowVersusPanel(ghostMetadata);
            }
            else
            {
                ui.ShowInstructions();
            }
        }
        CrashReporter.Log("Level Manager: Level loaded.");
        RunReady?.Invoke(this);
    }

    /// <summary>Loads a stored ghost and puts it on the track at <paramref name="position"/>; null when it cannot be shown.</summary>
    public async Task<GhostMetadata?> LoadGhostAsync(Guid ghostUuid, Vector3 position)
    {
        // Metadata, file and vehicle must all be there before anything is spawned, so returning
        // null leaves ghostPlayer as it was. ConfigureAwait(true) resumes on the caller's context,
        // where the scene objects are then created.
        var metadata = await Ghosts.GetMetadataAsync(ghostUuid).ConfigureAwait(true);
        if (metadata is null)
        {
            return null;
        }
        var file = await Ghosts.GetGhostAsync(ghostUuid).ConfigureAwait(true);
        if (file is null || !file.Valid)
        {
            return null;
        }
        var descriptor = await VehicleDescriptor.LoadAsync(file.Vehicle!).ConfigureAwait(true);
        if (descriptor?.vehicle is null)
        {
            return null;
        }
        var ghostObject = descriptor.vehicle.Instantiate();
        ghostObject.Transform.Position = position;
        ghostObject.Name = "Ghost";
        // Set as a side effect; the returned metadata goes to ghostMetadata or duelOpponent,
        // depending on the caller.
        ghostPlayer = ghostObject.AddComponent<GhostVehiclePlayer>();
        ghostPlayer.file = file;
        await ghostPlayer.renderer.SetOutfitAsync(metadata.outfit, metadata.headgear, metadata.livery).ConfigureAwait(true);
        return metadata;
    }

    /// <summary>
    /// Accepts null, so callers need not ask whether this run has a ghost, recorder or profiler.
    /// </summary>
    private static void SetEnabled(Behaviour? behaviour, bool value)
    {
        if (behaviour is not null && behaviour != null)
        {
            behaviour.Enabled = value;
        }
    }
}
