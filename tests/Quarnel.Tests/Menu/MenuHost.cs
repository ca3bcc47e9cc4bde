using System.Collections;
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;
using Quarnel.Tests.Run;

namespace Quarnel.Tests.Menu;

/// <summary>
/// A headless game on a 1920×1080 screen that boots through the real "Intro" scene into the real menu or first
/// level, with short time-outs, pointer and key helpers and an optional stub or real server.
/// </summary>
public sealed class MenuHost : IDisposable
{
    public MenuHost()
    {
        Run = new RunHost();
        Screen.SetSize(1920, 1080);
        Intro.Register();
        MenuScene.Register();
        Intro.Settings.Reset();
        Intro.Settings.AuthTimeout = 1;
        Intro.Settings.ServerTimeout = 1;
        Intro.Settings.Sleep = 0;
        ServerManager.RequestTimeout = TimeSpan.FromSeconds(30);
    }

    public RunHost Run { get; }

    public string DataDir => Run.DataDir;

    public Intro? Intro { get; private set; }

    public MenuScript Menu => MenuScript.Current ?? throw new InvalidOperationException("no menu");

    /// <summary>Marks the first levels as played (forest01 finished with the given stars) as a returning player's save.</summary>
    public void ReturningPlayer(bool star1 = true, bool star2 = false, bool star3 = false, int coins = 0, int gems = 0)
    {
        var init = GameManager.InitializeAsync();
        Run.UntilReal(() => init.IsCompleted, "game state initialized");
        var scores = GameManager.bestScores;
        scores["forest01"] = new PlayerState.Score(1, true, 600, 38.5f, star1, star2, star3);
        GameManager.bestScores = scores;
        GameManager.instance.CheckLevels();
        GameManager.coins = coins;
        GameManager.gems = gems;
        GameManager.StateChanged();
        var save = GameManager.SaveAsync();
        Run.UntilReal(() => save.IsCompleted, "saved");
        // A returning player has answered the privacy question of the first start.
        global::Quarnel.Monetization.ConsentChoices.Store(global::Quarnel.Monetization.ConsentChoices.NonPersonalised);
    }

    /// <summary>After the level summary's play: through the garage (its play button) into the run, until the run is ready.</summary>
    public void PlayFromGarage()
    {
        Until(() => LevelManager.Current is { ready: true } || MenuScript.Current?.CurrentScreenName == MenuScreens.Garage, "garage or run", 60 * 20);
        if (LevelManager.Current is not { ready: true })
        {
            Menu.StartGame();
        }
        Until(() => LevelManager.Current is { ready: true }, "run ready", 60 * 20);
    }

    /// <summary>Boots with the server at <paramref name="origin"/> (none: offline) and waits for the intro to finish.</summary>
    public void Boot(string? origin = null, bool waitForDone = true)
    {
        Intro.Settings.PrepareServer = () => Prepare(origin);
        SceneManager.LoadScene(global::Intro.SceneName);
        Run.Frames(2);
        Intro = UnityFind<Intro>();
        if (waitForDone)
        {
            Run.UntilReal(() => Runtime.IntroState.Shared.Done, "intro done");
            Run.Frames(2);
        }
    }

    private static IEnumerator Prepare(string? origin)
    {
        if (origin is null)
        {
            ServerManager.UseOffline();
        }
        else
        {
            ServerManager.UseServer(origin);
        }
        yield break;
    }

    public static T? UnityFind<T>() where T : class => GameObject.FindObjectOfType<T>(includeInactive: true);

    public void Frames(int n = 1) => Run.Frames(n);

    public void Until(Func<bool> done, string what, int frames = 1200) => Run.Until(done, frames, what);

    public void UntilReal(Func<bool> done, string what) => Run.UntilReal(done, what);

    /// <summary>Clicks the centre of <paramref name="target"/> on the screen.</summary>
    public void Click(Component target) => Run.Kit.Click(target);

    public void Tap(KeyCode key) => Run.Kit.Tap(key);

    /// <summary>The level tile of <paramref name="level"/> on the worlds screen.</summary>
    public LevelButton Tile(string level) =>
        Menu.worldsScrollView!.Buttons.SelectMany(p => p).First(b => b.level?.identifier == level);

    public static Vector2 Centre(Component c) => c.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;

    public void Dispose()
    {
        // A request still in flight finishes on this host's frames; left behind it would count against the next test.
        Run.UntilReal(() => ServerManager.PendingRequests == 0, "requests of the finished test answered");
        ServerManager.RequestTimeout = TimeSpan.FromSeconds(ServerManager.RequestTimeoutSeconds);
        ServerManager.UseOffline();
        Intro.Settings.Reset();
        Runtime.IntroState.Shared.state = Runtime.IntroState.State.Done;
        Run.Dispose();
        Screen.SetSize(1280, 720);
    }
}
