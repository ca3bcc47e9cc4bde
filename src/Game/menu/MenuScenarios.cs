/*
 * Registers one scene per named set-up, each holding only a Scenario object that prepares a fixed
 * player and then moves on to the real menu. Its routine loads the game state, makes sure a server
 * manager exists, writes progress and money, saves, loads the menu scene and waits until
 * MenuScript has arrived. Only then does it apply the chosen view through the menu's own calls.
 * The state must be complete before the menu loads, because the menu reads it while it is built
 * and in its Start.
 */
using System.Collections;
using Quarnel.Engine;

/// <summary>
/// Named menu set-ups for screenshots, benchmarks and manual checks ("--scene Menu.summary"): a player part-way
/// through the game, offline, with the menu opened on a given view. They use the data folder they are given.
/// </summary>
public static class MenuScenarios
{
    public const string Prefix = "Menu.";

    /// <summary>The set-ups: the worlds screen, a locked world, a world still to come, a level summary, a purchase, a conversion and a server message.</summary>
    public static readonly string[] Names = ["worlds", "locked", "soon", "summary", "purchase", "converter", "message"];

    public static void Register()
    {
        foreach (var name in Names)
        {
            var setup = name;
            // The name is read only in the switch near the end of Run, so assigning it after
            // AddComponent is early enough.
            SceneManager.Register(new SceneDefinition(Prefix + setup, _ => new GameObject("Menu Scenario").AddComponent<Scenario>().setup = setup));
        }
    }

    /// <summary>Gives the player some progress, opens the menu and applies the set-up.</summary>
    private sealed class Scenario : Behaviour
    {
        public string setup = "worlds";

        protected override void Start()
        {
            // Run loads another scene half-way; without this the object and its routine would go
            // with the old one.
            DontDestroyOnLoad(GameObject);
            StartRoutine(Run());
        }

        private IEnumerator Run()
        {
            var init = GameManager.InitializeAsync();
            yield return new WaitForTask(init);
            if (!init.IsCompletedSuccessfully)
            {
                Debug.LogError("Menu scenario: the game state could not be loaded.");
                yield break;
            }
            // A server manager that already exists is left as it is; offline mode is chosen only
            // when this routine creates one.
            if (!ServerManager.HasInstance)
            {
                ServerManager.UseOffline();
                new GameObject("ServerManager").AddComponent<ServerManager>();
            }
            var scores = GameManager.bestScores;
            scores["forest01"] = new PlayerState.Score(1, true, 600, 36.2f, true, true, true);
            scores["forest02"] = new PlayerState.Score(1, true, 700, 47.9f, true, false, true);
            scores["forest03"] = new PlayerState.Score(0.6f, false, 480, 31, false, false, false);
            GameManager.bestScores = scores;
            // Has to follow the assignment of the scores, so that the level check works on the new
            // progress.
            GameManager.instance.CheckLevels();
            GameManager.nick = "Alex";
            GameManager.coins = 1850;
            GameManager.gems = 14;
            // With 1850 coins the player can pay the 1500 for forest04, the level the "purchase"
            // set-up opens.
            GameManager.SetLevelPrices(new Dictionary<string, Price> { ["forest04"] = new(coins: 1500), ["forest05"] = new(gems: 5) });
            GameManager.StateChanged();
            GameManager.Save();
            SceneManager.LoadScene(MenuScene.SceneName);
            while (MenuScript.Current is not { Arrived: true })
            {
                yield return null;
            }
            yield return null;
            var menu = MenuScript.Current;
            var worlds = menu.worldsScrollView;
            var settings = GameManager.settings;
            // "worlds" has no case, so the menu stays as it arrived.
            switch (setup)
            {
                case "locked":
                    // Takes the first world after the opening one whose first level is playable.
                    // If there is none it falls back to the second world in the list.
                    worlds?.SelectWorld(settings.worlds.Skip(1).FirstOrDefault(w => w.levels.Count > 0 && MenuScene.Playable(w.levels[0]))?.identifier ?? settings.worlds.ElementAtOrDefault(1)?.identifier);
                    break;
                case "soon":
                    var soon = worlds?.Headers.FirstOrDefault(h => h.ComingSoon)?.world;
                    worlds?.SelectWorld(soon?.identifier ?? settings.worlds.LastOrDefault()?.identifier);
                    break;
                case "summary":
                    PlayerPrefs.SetString(LeaderboardScript.ScopePreferenceKey, ServerManager.ScopeGlobal);
                    menu.SelectLevel(settings.FindLevel("forest01")!, false);
                    break;
                case "purchase":
                    menu.SelectLevel(settings.FindLevel("forest04")!, false);
                    break;
                case "converter":
                    // Lowers the balance so that 1100 coins are missing from the 1500 asked for.
                    GameManager.coins = 400;
                    ConverterScript.Instance.Open(1500, "forest", null, "level", (_, _) => { });
                    break;
                case "message":
                    ModalPanel.ShowMessage(new Message
                    {
                        title = "A new world is open!",
                        messages = ["The Wild West waits beyond the forest: dusty canyons, rickety bridges and a mine train.", "Drive on and see how far you get."],
                        url = "https://example.org/news",
                    });
                    break;
            }
            // The object survives scene changes, so it has to remove itself once the view is set.
            Destroy(GameObject);
        }
    }
}
