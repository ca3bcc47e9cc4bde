using System.Globalization;
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;

public sealed partial class UIScript
{
    private const float DuelPanelWidth = 1000f;
    private const float DuelPanelHeight = 760f;

    /// <summary>The duel this run drives; none for an ordinary ride.</summary>
    public Duel? duel;
    public bool coinCounterShown = true;
    public bool restartShown = true;
    public bool duelPanelShown;

    /// <summary>The localization key of the duel's status ("duel.win", "duel.lose", "duel.draw" or "duel.sent").</summary>
    public string duelStatus = "";

    /// <summary>+1 the player won, −1 lost, 0 a draw; none while the opponent has not driven.</summary>
    public int? duelOutcome;
    public int duelWins;
    public int duelLosses;

    /// <summary>The duel post-roll advert may be shown when the duel is sent (this side was driven just now).</summary>
    public bool showDuelAd;
    public DuelPlayer? playerPlate;
    public DuelPlayer? opponentPlate;
    public Button? sendDuelButton;
    private Canvas? duelCanvas;

    /// <summary>The duel's opponent on the versus panel (with or without a ghost to race).</summary>
    public Duel? versusDuel;

    public void SetupDuel(LevelManager manager, Level? selected)
    {
        Setup(manager, selected);
        duel = manager.duel;
        coinCounterShown = false;
        restartShown = false;
        showRefuel = false;
        bestProgress = 0;
    }

    /// <summary>The versus panel of a duel: the opponent's name and result, or a hint that this ride sets the mark.</summary>
    public void ShowDuelVersusPanel(Duel current, GhostMetadata? opponentGhost)
    {
        versusDuel = current;
        versus = opponentGhost;
        versusVisible = true;
        instructionsVisible = false;
    }

    /// <summary>
    /// +1 when <paramref name="mine"/> beats <paramref name="theirs"/>, −1 when it loses, 0 for a draw; none without
    /// an opponent's score. When both reached the finish the shorter time wins, otherwise the longer distance; a
    /// score's "completed" already holds at the first checkpoint, so a ride given up there does not win on time.
    /// </summary>
    public static int? DuelOutcome(PlayerState.Score mine, PlayerState.Score? theirs)
    {
        if (theirs is null)
        {
            return null;
        }
        if (ReachedFinish(mine) && ReachedFinish(theirs))
        {
            return -mine.Time.CompareTo(theirs.Time);
        }
        return mine.Distance.CompareTo(theirs.Distance);
    }

    private static bool ReachedFinish(PlayerState.Score score) => score.Completed && score.Progress >= 1;

    /// <summary>Shows the duel result: both plates, the status, and the record against this opponent counting this duel.</summary>
    public void DuelDidEnd(Duel finished, PlayerState.Score score)
    {
        gameEnded = true;
        duel = finished;
        duelPanelShown = true;
        endScore = score;
        duelOutcome = DuelOutcome(score, finished.opponentScore);
        duelStatus = duelOutcome switch
        {
            null => "duel.sent",
            > 0 => "duel.win",
            < 0 => "duel.lose",
            _ => "duel.draw",
        };
        if (duelOutcome is { } o)
        {
            RunAudio.PlayEffect(o > 0 ? RunAudio.Cheering : RunAudio.HeadSmash, o > 0 ? 1f : 0.6f);
        }
        showDuelAd = finished.score is null;
        duelWins = finished.wins + (duelOutcome > 0 ? 1 : 0);
        duelLosses = finished.losses + (duelOutcome < 0 ? 1 : 0);
        BuildDuelPanel();
        playerPlate!.SetProfile(Localization.GetText("duel.you"), GameManager.Initialized ? GameManager.avatar : null);
        playerPlate.SetScore(score);
        playerPlate.SetWinner(duelOutcome > 0);
        opponentPlate!.SetProfile(finished.opponentName, finished.opponentAvatar);
        opponentPlate.SetScore(finished.opponentScore);
        opponentPlate.SetWinner(duelOutcome < 0);
    }

    /// <summary>The continue button of the duel result: hands the duel back and drives the next one, if the server offers it.</summary>
    public void SendDuel()
    {
        RunAudio.PlayEffect(RunAudio.Click, 1);
        if (sendDuelButton is not null)
        {
            sendDuelButton.Interactable = false;
        }
        if (showDuelAd)
        {
            MonetizationManager.ShowDuelsPostRoll(() => levelManager?.SendDuel());
        }
        else
        {
            levelManager?.SendDuel();
        }
    }

    private void BuildDuelPanel()
    {
        if (duelCanvas is not null && duelCanvas != null)
        {
            return;
        }
        duelCanvas = UiFactory.CreateCanvas("Duel Result", HudSortOrder + 2);
        var shade = UiFactory.CreateRect("Shade", duelCanvas.Transform);
        shade.Stretch();
        shade.GameObject.AddComponent<Image>().Color = new Color(0.02f, 0.04f, 0.08f, 0.5f);

        var panel = UiFactory.Panel(duelCanvas.Transform, "Duel Panel", PanelBottom);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(DuelPanelWidth, DuelPanelHeight), new Vector2(0.5f, 0.5f));

        var statusColour = duelOutcome switch { > 0 => Gold, < 0 => new Color(1f, 0.55f, 0.5f), _ => White };
        var status = UiFactory.Label(panel.Transform, Localization.GetText(duelStatus).ToUpper(Localization.CurrentCulture), UiTheme.TitleSize + 8, statusColour, TextAnchor.MiddleCenter, Quarnel.Engine.Text.FontStyle.Bold, "Status");
        status.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 74), new Vector2(DuelPanelWidth - 60, 84), new Vector2(0.5f, 0.5f));
        status.ShadowColor = UiTheme.TextShadow;
        status.ShadowOffset = new Vector2(0, 3);
        if (level is not null)
        {
            var label = UiFactory.Label(panel.Transform, LevelName.GetLevelName(level) is { Length: > 0 } shownName ? shownName : level.identifier, UiTheme.CaptionSize + 3, Soft, TextAnchor.MiddleCenter, name: "Level");
            label.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(DuelPanelWidth - 60, 36), new Vector2(0.5f, 0.5f));
        }

        playerPlate = DuelPlayer.Create(panel.Transform, "Player");
        playerPlate.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-DuelPlayer.Width / 2 - 60, 165 + DuelPlayer.Height / 2), new Vector2(DuelPlayer.Width, DuelPlayer.Height), new Vector2(0.5f, 0.5f));
        opponentPlate = DuelPlayer.Create(panel.Transform, "Opponent");
        opponentPlate.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(DuelPlayer.Width / 2 + 60, 165 + DuelPlayer.Height / 2), new Vector2(DuelPlayer.Width, DuelPlayer.Height), new Vector2(0.5f, 0.5f));
        var vs = UiFactory.Label(panel.Transform, "VS", UiTheme.HeadingSize, Gold, TextAnchor.MiddleCenter, Quarnel.Engine.Text.FontStyle.Bold, "Versus");
        vs.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 165 + DuelPlayer.Height / 2), new Vector2(110, 60), new Vector2(0.5f, 0.5f));

        var tally = string.Format(CultureInfo.InvariantCulture, "{0}  {1}   ·   {2}  {3}",
            Localization.GetText("friends.wins"), duelWins, Localization.GetText("friends.losses"), duelLosses);
        var record = UiFactory.Label(panel.Transform, tally, UiTheme.BodySize, White, TextAnchor.MiddleCenter, Quarnel.Engine.Text.FontStyle.Bold, "Record");
        record.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 548), new Vector2(DuelPanelWidth - 60, 44), new Vector2(0.5f, 0.5f));

        sendDuelButton = UiFactory.Button(panel.Transform, Localization.GetText("duel.continue"), SendDuel, ButtonStyle.Primary, "Continue");
        sendDuelButton.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -88), new Vector2(420, UiTheme.ButtonHeight), new Vector2(0.5f, 0.5f));
        UiFactory.AddShowHide(panel.GameObject);
        FocusRing.Ensure();
        if (EventSystem.Current is { } events)
        {
            events.SetSelectedGameObject(sendDuelButton.GameObject);
        }
    }

    /// <summary>What the versus panel says about a duel opponent: their result, or that this ride sets the mark.</summary>
    private string DuelVersusLine(Duel d) => d.opponentScore is { } s
        ? (ReachedFinish(s) ? Formatters.ToFormattedRideTimeWithHundredths(s.Time) : Formatters.ToFormattedDistance(s.Distance))
        : Localization.GetText("duel.firstRide");
}
