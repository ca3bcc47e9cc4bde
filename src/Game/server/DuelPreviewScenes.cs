/*
 * Builds screens from made-up data so their look can be judged. Register ties each scene name to a
 * builder, which runs when that scene is loaded. The friends scene fills the server client's list
 * and draws it at once, while the two duel scenes build a real level and leave a small helper on
 * it that opens the panel once the level is ready.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>
/// Look-check scenes for the friends and duel screens ("--scene friends.preview", "duel.versus", "duel.result"):
/// fixed sample data, no server.
/// </summary>
public static class DuelPreviewScenes
{
    public const string Friends = "friends.preview";
    public const string Versus = "duel.versus";
    public const string Result = "duel.result";

    public static void Register()
    {
        SceneManager.Register(new SceneDefinition(Friends, _ => BuildFriends()));
        SceneManager.Register(new SceneDefinition(Versus, _ => BuildRun(showResult: false)));
        SceneManager.Register(new SceneDefinition(Result, _ => BuildRun(showResult: true)));
    }

    public static Duel SampleDuel() => new()
    {
        uuid = Guid.Empty,
        level = "forest01",
        vehicle = "jeep",
        opponentName = "Mira Kestrel",
        opponentAvatar = "07",
        opponentScore = new PlayerState.Score(1, true, 312, 41.37f),
        wins = 3,
        losses = 2,
    };

    private static void BuildFriends()
    {
        // An existing client is reused and its friend list overwritten; one is created only when
        // there is none.
        var server = ServerManager.instance ?? new GameObject("ServerManager").AddComponent<ServerManager>();
        // The entries cover the row's different states: play, reward, ping, wait, deleted and
        // random. They must be in place before Refresh, which draws from this list.
        server.friends =
        [
            new Friend { invite = "ACDEFGHJ", nick = "Mira Kestrel", avatar = "07", wins = 3, losses = 2, duel = "play", badge = true },
            new Friend { invite = "KMNPQRTU", nick = "Otto Brandvik", avatar = "12", wins = 1, losses = 4, reward = 10, badge = true },
            new Friend { invite = "VWXY3467", nick = "Sunny Ortega", avatar = "03", wins = 7, losses = 7, duel = "ping" },
            new Friend { invite = "CDEFGHJK", nick = "Lars Quill", avatar = "21", wins = 0, losses = 1, duel = "wait" },
            new Friend { invite = "MNPQRTUV", nick = "Ida Fenwick", avatar = "09", wins = 2, losses = 0, deleted = true },
            new Friend { invite = Friend.RandomInvite, nick = Localization.GetText("duel.waiting"), random = true },
        ];
        var canvas = UiFactory.CreateCanvas("Friends Preview");
        UiFactory.Background(canvas.Transform, UiTheme.BackgroundTop, UiTheme.BackgroundBottom);
        var area = UiFactory.CreateRect("Screens", canvas.Transform);
        area.Stretch(0, 150, 0, 0);
        var list = FriendsScreen.Create(area);
        // Set before Refresh, since a row's highlight is decided while the rows are built. It
        // matches the third entry.
        list.highlightedFriend = "VWXY3467";
        list.Refresh();
    }

    private static void BuildRun(bool showResult)
    {
        var data = LevelFiles.Load("forest01") ?? throw new InvalidOperationException("Preview: no level forest01.");
        var manager = LevelSceneBuilder.Build(data);
        manager.testCarPrefab = VehicleDescriptor.Load("jeep")?.vehicle;
        // Starts the car 1.6 above the ground at x = 6; where the level has no ground there, the
        // height counts from 0.
        manager.testPosition = new Vector3(6, (data.GroundHeight(6) ?? 0) + 1.6f, 0);
        manager.GameObject.AddComponent<ShowWhenReady>().result = showResult;
    }

    /// <summary>
    /// Sits on the level manager's own object, because it finds the manager with GetComponent.
    /// </summary>
    private sealed class ShowWhenReady : Behaviour
    {
        public bool result;

        protected override void Update()
        {
            // Checked on each update until the manager is ready and its ui exists; the pattern
            // also fails on a missing manager.
            if (GetComponent<LevelManager>() is not { ready: true, ui: { } ui })
            {
                return;
            }
            // Switched off before the panel opens, so it opens only once.
            Enabled = false;
            var duel = SampleDuel();
            if (result)
            {
                // Differs from the opponent's sample score only in the last value, 39.84 against
                // 41.37.
                ui.DuelDidEnd(duel, new PlayerState.Score(1, true, 312, 39.84f));
            }
            else
            {
                ui.ShowDuelVersusPanel(duel, null);
            }
        }
    }
}
