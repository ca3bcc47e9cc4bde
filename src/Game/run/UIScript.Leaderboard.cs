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

    /// <summary>The level's leaderboard beside the end panel, loaded once the ride's report is answered; nothing without a server client.</summary>
    private void ShowLeaderboardPanel(string levelId, Task? rideReply)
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
        if (rideReply is not null)
        {
            // A board asked for before the ride is answered could come back without this ride.
            view.ShowAfter(rideReply, uuid);
        }
        view.level = levelId;
        leaderboard = view;
    }
}
