using Quarnel.Engine;

/// <summary>
/// The in-run screens ("GameUI"): the HUD while driving, the pedals and keyboard bridges, the pause panel, the
/// end-of-run panel and the instructions. The run controller writes the display values and reads the inputs.
/// </summary>
public sealed partial class UIScript : Behaviour
{
    public const string SceneName = "GameUI";
    private const float TimeTextStep = 0.1f; // seconds between time text refreshes while racing
    private const float StarsIntervalSeconds = 0.45f;
    private const float StoppedSpeed = 0.2f; // units/s: slower than this the vehicle counts as standing
    private const float StoppedSecondsBeforePrompt = 1f; // game time standing on an empty tank before the prompt

    // Written by the run controller.
    public int meters;
    public float progress;
    /// <summary>
    /// A negative value means there is no ghost marker; 0 is already a real place, at the start of
    /// the bar.
    /// </summary>
    public float ghostProgress = -1;
    public int coins;
    public float fuel = 1;
    public bool fuelLow;
    public bool outOfFuel;
    public bool rotationAlertActive;
    public bool completed;
    public bool finished;
    public float time;

    // Read by the run controller.
    public bool go { get; set; }
    public bool stop { get; set; }
    public bool tiltForwards { get; set; }
    public bool tiltBackwards { get; set; }

    public LevelManager? levelManager;
    public Level? level;
    public Guid uuid;
    public bool showRefuel = true;
    public bool extendedControls;
    public bool smoothFuelLow = true;
    public int smoothCoins = -1;
    public float smoothTime = -1;
    public bool gameEnded;
    public bool paused;
    public float bestProgress;
    public bool instructionsVisible;
    public bool versusVisible;
    public GhostMetadata? versus;
    public bool fuelLowTextShown;
    public bool outOfFuelAlarmShown;
    public bool refuelPromptShown;
    private bool leaving;
    /// <summary>The out-of-fuel prompt (refuel for gems or give up): the tank is empty and the vehicle stands still.</summary>
    public bool outOfFuelPromptShown;
    /// <summary>Gem price of the next refuel in this run.</summary>
    public int refuelGems;
    private int baseRefuelGems;
    private float stoppedSeconds;

    // End of run.
    public bool endPanelShown;
    public PlayerState.Score? endScore;
    public PlayerState.Score.Improvement endImprovement;
    public int starsShown;
    public bool bestDistanceBadge;
    /// <summary>The menu button's badge: upgrades wait in the garage.</summary>
    public bool garageBadge;
    public bool bestTimeBadge;
    public bool nextButtonShown;
    public string? nextLevelName;
    public string timeText = "";
    public string distanceText = "";
    public string coinText = "0";
    private float starsTimer;
    private bool starsAnimating;

    /// <summary>Pedals and keys; the autopilot replaces them with its own driver while it plays.</summary>
    public IRunInput? inputOverride;
    // The player's key bindings (the controls screen changes them; a run re-reads them when they change).
    private readonly KeyboardInput throttleKeys = new(KeyBindings.Keys(DriveAction.Gas));
    private readonly KeyboardInput brakeKeys = new(KeyBindings.Keys(DriveAction.Brake));
    private readonly KeyboardInput tiltBackKeys = new(KeyBindings.Keys(DriveAction.TiltBack));
    private readonly KeyboardInput tiltForwardKeys = new(KeyBindings.Keys(DriveAction.TiltForward));
    private KeyCode[] gasButtons = KeyBindings.Buttons(DriveAction.Gas);
    private KeyCode[] brakeButtons = KeyBindings.Buttons(DriveAction.Brake);
    private KeyCode[] tiltBackButtons = KeyBindings.Buttons(DriveAction.TiltBack);
    private KeyCode[] tiltForwardButtons = KeyBindings.Buttons(DriveAction.TiltForward);

    private void ReadBindings()
    {
        throttleKeys.keys = KeyBindings.Keys(DriveAction.Gas);
        brakeKeys.keys = KeyBindings.Keys(DriveAction.Brake);
        tiltBackKeys.keys = KeyBindings.Keys(DriveAction.TiltBack);
        tiltForwardKeys.keys = KeyBindings.Keys(DriveAction.TiltForward);
        gasButtons = KeyBindings.Buttons(DriveAction.Gas);
        brakeButtons = KeyBindings.Buttons(DriveAction.Brake);
        tiltBackButtons = KeyBindings.Buttons(DriveAction.TiltBack);
        tiltForwardButtons = KeyBindings.Buttons(DriveAction.TiltForward);
    }

    private static bool AnyHeld(KeyCode[] buttons)
    {
        foreach (var b in buttons)
        {
            if (b != KeyCode.None && (Input.GetKey(b) || Input.GetKeyDown(b)))
            {
                return true;
            }
        }
        return false;
    }

    public static UIScript? Current { get; private set; }

    protected override void Awake()
    {
        Current = this;
        KeyBindings.Changed += ReadBindings;
    }

    protected override void Update()
    {
        ReadInputs();
        if ((go || stop) && (instructionsVisible || versusVisible))
        {
            instructionsVisible = false;
            versusVisible = false;
        }
        if (gameEnded && endScore is not null)
        {
            // The ride's own time, as reported and as the boards show it: one rounding for panel and board.
            timeText = Formatters.ToFormattedRideTimeWithHundredths(endScore.Time);
        }
        else if (finished || gameEnded)
        {
            timeText = Formatters.ToFormattedRideTimeWithHundredths(time);
        }
        else if (time - smoothTime >= TimeTextStep || smoothTime < 0)
        {
            smoothTime = time;
            timeText = Formatters.ToFormattedRideTimeWithTenths(time);
        }
        if (fuelLow != smoothFuelLow)
        {
            fuelLowTextShown = fuelLow && !outOfFuel && showRefuel;
            if (fuelLow && !smoothFuelLow)
            {
                levelManager?.PlayFuelWarning();
            }
            smoothFuelLow = fuelLow;
        }
        outOfFuelAlarmShown = !fuelLowTextShown && fuel <= 0;
        refuelPromptShown = outOfFuel;
        if (outOfFuel)
        {
            Instructor.Trigger();
        }
        // Coasting on an empty tank goes on while the vehicle rolls; once it stands, the run asks what next.
        var standing = outOfFuel && !gameEnded && levelManager?.carScript is { } car && car.speed < StoppedSpeed;
        stoppedSeconds = standing ? stoppedSeconds + Time.DeltaTime : 0;
        outOfFuelPromptShown = standing && stoppedSeconds >= StoppedSecondsBeforePrompt;
        if (smoothCoins < coins)
        {
            smoothCoins = Math.Min(coins, smoothCoins + (coins - smoothCoins) / 5 + 1);
            coinText = Formatters.ToFormattedCoins(smoothCoins);
        }
        distanceText = Formatters.ToFormattedDistance(meters);
        if (starsAnimating)
        {
            AnimateStars();
        }
        HandleKeys();
        UpdateRefuel();
        // Headless hosts draw nothing: the screens keep their state but skip building the draw lists.
        if (EngineHost.Current?.Renderer is not null)
        {
            Draw();
        }
    }

    protected override void OnDestroy()
    {
        KeyBindings.Changed -= ReadBindings;
        if (Current == this)
        {
            Current = null;
        }
    }

    public void Setup(LevelManager manager, Level? selected)
    {
        levelManager = manager;
        level = selected;
        baseRefuelGems = refuelGems = Math.Max(0, ServerManager.RemoteConfiguration.refuelGems);
        SwitchControls();
    }

    public void SetupRide(LevelManager manager, Level? selected, Guid ride, PlayerState.Score? best)
    {
        Setup(manager, selected);
        uuid = ride;
        showRefuel = Instructor.IsTutorialCompleted();
        bestProgress = best?.Progress ?? 0;
        // The counter climbs from one below nothing, so its first frame already shows 0 and 100 coins at once count 20, 37, 50…
        smoothCoins = -1;
        coinText = Formatters.ToFormattedCoins(0);
    }

    /// <summary>Reads the control scheme preference and tells the run controller.</summary>
    public void SwitchControls()
    {
        extendedControls = PlayerPrefsHelper.GetBool(PlayerPrefsKeys.ExtendedControlsEnabled);
        levelManager?.SwitchControls(extendedControls);
    }

    /// <summary>Sets the control scheme for this run only (the autopilot drives with four inputs).</summary>
    public void UseExtendedControls(bool value)
    {
        extendedControls = value;
        levelManager?.SwitchControls(value);
    }

    public void Pause()
    {
        if (levelManager is null || paused || gameEnded)
        {
            return;
        }
        paused = true;
        levelManager.Pause();
        RunAudio.PlayEffect(RunAudio.Click, 1);
        ServerManager.LogEvent(EventName.Pause);
    }

    public void Resume()
    {
        if (levelManager is null || !paused)
        {
            return;
        }
        paused = false;
        levelManager.Resume();
        RunAudio.PlayEffect(RunAudio.Click, 1);
    }

    /// <summary>
    /// Lowers only the screen's own flag; the manager gets GiveUp directly, with no Resume before
    /// it.
    /// </summary>
    public void GiveUp()
    {
        RunAudio.PlayEffect(RunAudio.Click, 1);
        paused = false;
        levelManager?.GiveUp();
    }

    public void Restart(bool save)
    {
        RunAudio.PlayEffect(RunAudio.Click, 1);
        if (paused)
        {
            paused = false;
            levelManager?.Resume();
        }
        if (leaving)
        {
            return;
        }
        leaving = true;
        ShowPostRollInterstitialAndProceed(() => levelManager?.Restart(save), restarting: true);
    }

    public void Exit()
    {
        RunAudio.PlayEffect(RunAudio.Click, 1);
        if (leaving)
        {
            return;
        }
        leaving = true;
        ShowPostRollInterstitialAndProceed(() => levelManager?.Menu(GameManager.MenuTarget.World), restarting: false);
    }

    public void Next()
    {
        RunAudio.PlayEffect(RunAudio.Click, 1);
        if (leaving)
        {
            return;
        }
        leaving = true;
        // After the catalogue's last level there is no next one: "next" is the menu's worlds.
        var target = (GameManager.Initialized && GameManager.replaying) || IsLastLevel ? GameManager.MenuTarget.World : GameManager.MenuTarget.NextLevel;
        ShowPostRollInterstitialAndProceed(() => levelManager?.Menu(target), restarting: false);
    }

    /// <summary>This run's level is the last of the catalogue.</summary>
    public bool IsLastLevel => level is not null && GameManager.Initialized && RunSession.NextLevel(level.identifier) is null;

    /// <summary>Whether "Next" leads anywhere: a next level, or the menu after the last one (once a menu exists).</summary>
    public bool NextLeadsSomewhere => !IsLastLevel || SceneManager.Exists(RunSession.MenuScene);

    /// <summary>What "Next" leads to: the next level's name, or the menu after the last level; none while replaying.</summary>
    public string? UpNextText()
    {
        if (nextLevelName is not null)
        {
            return string.Format(Localization.CurrentCulture, Localization.GetText("gameover.nextLevel"), nextLevelName);
        }
        return IsLastLevel && NextLeadsSomewhere ? Localization.GetText("gameover.backToMenu") : null;
    }

    /// <summary>Shown once the tutorial is over, with a vehicle selected that can be upgraded now.</summary>
    public void RefreshGarageBadge() =>
        garageBadge = GameManager.Initialized && Instructor.IsTutorialCompleted() && GameManager.vehicle is { } vehicle && GameManager.CanUpgradeAny(vehicle);

    /// <summary>Shows the end panel; the leaderboard beside it waits for <paramref name="rideReply"/> (the server's answer to this ride) before it loads.</summary>
    public void GameDidEnd(PlayerState.Score score, PlayerState.Score.Improvement improvement, Task? rideReply = null)
    {
        gameEnded = true;
        endPanelShown = true;
        endScore = score;
        endImprovement = improvement;
        distanceText = Formatters.ToFormattedDistance(score.Distance);
        timeText = Formatters.ToFormattedRideTimeWithHundredths(score.Time);
        coinText = Formatters.ToFormattedCoins(coins);
        starsShown = 0;
        starsTimer = 0;
        starsAnimating = true;
        nextButtonShown = score.Completed && NextLeadsSomewhere;
        RefreshGarageBadge();
        var next = RunSession.NextLevel(level?.identifier);
        nextLevelName = next is null || (GameManager.Initialized && GameManager.replaying) ? null : LevelName.GetLevelName(next);
        if (level is not null)
        {
            ShowLeaderboardPanel(level.identifier, rideReply);
        }
        OfferEndOfRideRewards(level?.identifier);
        Instructor.Trigger();
    }

    /// <summary>The end-of-run snapshot for sharing is not offered yet; the hook stays for it.</summary>
    public void TakePicture(object? character)
    {
    }

    /// <summary>
    /// If the instructions are visible as well, Draw shows those and leaves this panel out.
    /// </summary>
    public void ShowVersusPanel(GhostMetadata metadata)
    {
        versus = metadata;
        versusVisible = true;
    }

    public void ShowInstructions() => instructionsVisible = true;

    /// <summary>
    /// Refuels for gems (offered after the tutorial, never in a duel): each gem refuel of a run costs twice the
    /// base price more than the one before; with too few gems nothing happens.
    /// </summary>
    public void RefuelWithJams()
    {
        RunAudio.PlayEffect(RunAudio.Click, 1);
        if (levelManager is null || gameEnded || !showRefuel || !GameManager.Initialized || !GameManager.SpendGems(refuelGems, true))
        {
            return;
        }
        ServerManager.UpdateState("refuel", -refuelGems, 0);
        refuelGems += 2 * baseRefuelGems;
        levelManager.Refuel(true);
    }

    /// <summary>The three star goals of this run as they stand now (none without a level).</summary>
    public StarGoal[] StarGoals()
    {
        if (level is null || levelManager is null)
        {
            return [];
        }
        var ended = gameEnded && endScore is not null;
        var meters = ended ? endScore!.Distance : levelManager.meters;
        var time = ended ? endScore!.Time : this.time;
        return StarGoal.For(level, levelManager.targetCoinValue, meters, finished || (ended && endScore!.Progress >= 1), time, coins, ended);
    }

    /// <summary>Whether the player has the gems for the next refuel.</summary>
    public bool CanAffordRefuel => GameManager.Initialized && GameManager.gems >= refuelGems;

    /// <summary>
    /// Each tick of StarsIntervalSeconds passes one star and plays the sound only if it was earned.
    /// The tick after the third star stops the animation and sets the badges. Unscaled time keeps
    /// it running when game time stands still.
    /// </summary>
    private void AnimateStars()
    {
        starsTimer += Time.UnscaledDeltaTime;
        if (starsTimer < StarsIntervalSeconds)
        {
            return;
        }
        starsTimer = 0;
        if (starsShown < 3)
        {
            starsShown++;
            if (endScore is not null && StarEarned(starsShown - 1))
            {
                RunAudio.PlayEffect(RunAudio.Star, 1);
            }
            return;
        }
        starsAnimating = false;
        // Both badges compare the same value, so at most one of them lights up.
        bestDistanceBadge = endImprovement == PlayerState.Score.Improvement.Distance;
        bestTimeBadge = endImprovement == PlayerState.Score.Improvement.Time;
    }

    /// <summary>Whether star <paramref name="index"/> (0…2) of the finished run was earned.</summary>
    public bool StarEarned(int index) => endScore is not null && index switch
    {
        0 => endScore.Star1,
        1 => endScore.Star2,
        _ => endScore.Star3,
    };

    private void ReadInputs()
    {
        if (inputOverride is not null)
        {
            var i = inputOverride.Read();
            go = i.Go;
            stop = i.Stop;
            tiltForwards = i.TiltForwards;
            tiltBackwards = i.TiltBackwards;
            return;
        }
        var enabled = !paused && !gameEnded;
        var pad = Input.GamepadConnected;
        var stick = pad ? Input.GetAxis(GamepadAxis.LeftStickX) : 0;
        go = throttleKeys.Update(enabled) || PedalHeld(Pedal.Gas) || (pad && (Input.GetAxis(GamepadAxis.RightTrigger) > 0.3f || AnyHeld(gasButtons)));
        stop = brakeKeys.Update(enabled) || PedalHeld(Pedal.Brake) || (pad && (Input.GetAxis(GamepadAxis.LeftTrigger) > 0.3f || AnyHeld(brakeButtons)));
        var tiltKeysAllowed = enabled && extendedControls;
        tiltBackwards = tiltBackKeys.Update(tiltKeysAllowed) || (extendedControls && (PedalHeld(Pedal.TiltBack) || stick < -0.4f || (pad && AnyHeld(tiltBackButtons))));
        tiltForwards = tiltForwardKeys.Update(tiltKeysAllowed) || (extendedControls && (PedalHeld(Pedal.TiltForward) || stick > 0.4f || (pad && AnyHeld(tiltForwardButtons))));
        if (!enabled)
        {
            go = stop = tiltForwards = tiltBackwards = false;
        }
    }

    private void HandleKeys()
    {
        if (levelManager is null)
        {
            return;
        }
        if (duelPanelShown)
        {
            // Return presses the focused continue button through the event system; Escape leaves for the friends list.
            if (Input.GetKeyDown(KeyCode.Escape))
            {
                RunAudio.PlayEffect(RunAudio.Click, 1);
                levelManager.Menu(GameManager.MenuTarget.Friends);
            }
            return;
        }
        if (!levelManager.playing)
        {
            saveGhost.HandleKeys(levelManager.outcome, levelManager);
            if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.JoystickButton0))
            {
                if (nextButtonShown)
                {
                    Next();
                }
                else
                {
                    Restart(false);
                }
            }
            else if (Input.GetKeyDown(KeyCode.Escape))
            {
                Exit();
            }
            else if (Input.GetKeyDown(KeyCode.R))
            {
                Restart(false);
            }
            return;
        }
        if (outOfFuelPromptShown && !paused)
        {
            if (showRefuel && (Input.GetKeyDown(KeyCode.R) || Input.GetKeyDown(KeyCode.JoystickButton0)))
            {
                RefuelWithJams();
                return;
            }
            if (Input.GetKeyDown(KeyCode.Q) || Input.GetKeyDown(KeyCode.JoystickButton1))
            {
                GiveUp();
                return;
            }
        }
        if (KeyBindings.Pressed(DriveAction.Pause, gamepad: true))
        {
            if (paused)
            {
                Resume();
            }
            else
            {
                Pause();
            }
        }
        else if (paused && restartShown && Input.GetKeyDown(KeyCode.R))
        {
            Restart(true);
        }
        else if (paused && Input.GetKeyDown(KeyCode.Q))
        {
            GiveUp();
        }
    }

    protected override void OnApplicationPause(bool pausedByOs)
    {
        // The property pattern also covers a missing manager. Coming back from the system pause
        // does not resume, so the player restarts the action himself.
        if (pausedByOs && levelManager is { racing: true })
        {
            Pause();
        }
    }
}
