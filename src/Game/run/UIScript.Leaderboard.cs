using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;

public sealed partial class UIScript
{
    /// <summary>Leaderboard panel size in reference pixels (1080 lines tall), beside the end panel.</summary>
    private const float LeaderboardWidth = 540f;
    private const float LeaderboardHeight = 760f;
    private const float EndPanelHalfWidth = 470f;
    private const float LeaderboardGap = 28f;

    private LeaderboardScript? leaderboard;

    /// <summary>Reference pixels the end panel moves left to make room for the leaderboard.</summary>
    private float EndPanelShift => leaderboard is not null && leaderboard != null ? (LeaderboardWidth + LeaderboardGap) / 2f : 0f;

    /// <summary>The level's leaderboard beside the end panel; nothing without a server client.</summary>
    private void ShowLeaderboardPanel(string levelId)
    {
        if (ServerManager.instance is null || ServerManager.Offline || (leaderboard is not null && leaderboard != null))
        {
            return;
        }
        var canvas = UiFactory.CreateCanvas("Leaderboard Canvas", HudSortOrder + 1);
        canvas.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        canvas.MatchWidthOrHeight = 1f;
        var view = LeaderboardScript.Create(canvas.Transform, PanelTop, PanelBottom);
        var centre = -(LeaderboardWidth + LeaderboardGap) / 2f + EndPanelHalfWidth + LeaderboardGap + LeaderboardWidth / 2f;
        view.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(centre, 0), new Vector2(LeaderboardWidth, LeaderboardHeight));
        if (GameManager.Initialized && view.scope is { } scope)
        {
            // The ride report is under way: a board asked for now could come back without this ride and win over
            // the one loaded for it. Mark it loading; the ride's answer makes it stale and UpdateLeaderboard loads it.
            var pending = new Leaderboard(levelId, scope, Leaderboard.Status.Loading);
            ServerManager.instance!.leaderboards.TryAdd(pending.Key, pending);
        }
        view.level = levelId;
        leaderboard = view;
    }
}
