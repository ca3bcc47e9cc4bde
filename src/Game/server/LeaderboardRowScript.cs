/*
 * Draws one leaderboard entry and decides whether it reads as a time or as a distance. Create
 * builds the row's objects while they are inactive, stores them in the script's fields and then
 * activates the row. The owner sets levelLength and after that row, whose setter immediately calls
 * Show to write the entry into the texts and images. Nothing is watched afterwards: a change made
 * to the entry or to levelLength appears only when row is assigned again.
 */
using System.Globalization;
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;
using Quarnel.Engine.UI;

/// <summary>One row of a leaderboard: rank, avatar, nick, the ride's time (finished) or distance, and the vehicle.</summary>
public sealed class LeaderboardRowScript : Behaviour
{
    /// <summary>Row height in canvas units.</summary>
    public const float Height = 44f;

    private const float TextSize = 24f;

    /// <summary>
    /// The view references are nullable and Show checks each before use, so a row built without one
    /// of them still displays the rest.
    /// </summary>
    public Image? background;
    public Color normalColor = new(1f, 1f, 1f, 0.06f);
    public Color highlightedColor = new(1f, 0.62f, 0.11f, 0.85f);
    public GameObject? rankPanel;
    public Text? rankText;
    public AvatarImage? avatarImage;
    public Text? nickText;
    /// <summary>
    /// Create points this and timeText at the same label, so a row has one value column that holds
    /// either a distance or a time.
    /// </summary>
    public Text? distanceText;
    public Text? timeText;
    public Image? vehicleImage;

    private Leaderboard.Row? _row;

    /// <summary>The level's length in meters (0 when unknown): a row short of it is shown by its distance, whatever it claims.</summary>
    public float levelLength;

    public Leaderboard.Row? row
    {
        // Assigning draws at once, so levelLength has to be set beforehand or the finish check
        // uses the old length. Assigning null only forgets the entry; the texts and images keep
        // what they showed.
        get => _row;
        set
        {
            _row = value;
            if (value is not null)
            {
                Show(value);
            }
        }
    }

    /// <summary>Builds a row view under <paramref name="parent"/>, laid out by its parent's vertical layout.</summary>
    public static LeaderboardRowScript Create(Transform parent)
    {
        var rt = UiFactory.CreateRect("Leaderboard Row", parent);
        // Stays inactive until the script's fields are filled in at the end.
        rt.GameObject.SetActive(false);
        var layout = rt.GameObject.AddComponent<LayoutElement>();
        // Preferred and minimum height are equal, so a parent layout that controls its children's
        // height has no reason to squeeze a row below 44 units.
        layout.PreferredHeight = Height;
        layout.MinHeight = Height;
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Sprite = UiTextures.RoundedRect(UiTheme.SmallRadius);
        bg.Type = ImageType.Sliced;

        var rankPanel = UiFactory.CreateRect("Rank", rt);
        // Anchored to the full height of the left edge: it covers 6 to 60 across, and the size of
        // -8 makes it 8 units shorter than the row.
        rankPanel.AnchorMin = new Vector2(0, 0);
        rankPanel.AnchorMax = new Vector2(0, 1);
        rankPanel.Pivot = new Vector2(0, 0.5f);
        rankPanel.AnchoredPosition = new Vector2(6, 0);
        rankPanel.SizeDelta = new Vector2(54, -8);
        var rankBg = rankPanel.GameObject.AddComponent<Image>();
        rankBg.Sprite = UiTextures.RoundedRect(UiTheme.SmallRadius);
        rankBg.Type = ImageType.Sliced;
        rankBg.Color = new Color(0f, 0f, 0f, 0.28f);
        var rank = UiFactory.Label(rankPanel.Transform, "", TextSize - 2, Color.White, TextAnchor.MiddleCenter, Quarnel.Engine.Text.FontStyle.Bold);
        rank.RectTransform.Stretch();
        rank.Wrap = false;

        var avatar = UiFactory.CreateRect("Avatar", rt);
        // Centred at 84 and 34 wide, the avatar covers 67 to 101, between the rank box ending at
        // 60 and the nick starting at 112.
        avatar.Place(new Vector2(0, 0.5f), new Vector2(84, 0), new Vector2(34, 34), new Vector2(0.5f, 0.5f));
        var avatarImage = AvatarImage.Add(avatar);

        var nick = UiFactory.Label(rt.Transform, "", TextSize, Color.White, TextAnchor.MiddleLeft);
        nick.RectTransform.Stretch(112, 0, 170, 0);
        nick.Wrap = false;

        var value = UiFactory.Label(rt.Transform, "", TextSize, Color.White, TextAnchor.MiddleRight, Quarnel.Engine.Text.FontStyle.Bold);
        // Pinned to the right edge: with a margin of 14 and a width of 150 the column spans 164 to
        // 14 from the right. The vehicle, centred at 184 and 40 wide, ends exactly where it
        // begins.
        value.RectTransform.AnchorMin = new Vector2(1, 0);
        value.RectTransform.AnchorMax = new Vector2(1, 1);
        value.RectTransform.Pivot = new Vector2(1, 0.5f);
        value.RectTransform.AnchoredPosition = new Vector2(-14, 0);
        value.RectTransform.SizeDelta = new Vector2(150, 0);
        value.Wrap = false;

        var vehicle = UiFactory.CreateRect("Vehicle", rt);
        vehicle.Place(new Vector2(1, 0.5f), new Vector2(-184, 0), new Vector2(40, 28), new Vector2(0.5f, 0.5f));
        var vehicleImage = vehicle.GameObject.AddComponent<Image>();
        vehicleImage.PreserveAspect = true;

        var script = rt.GameObject.AddComponent<LeaderboardRowScript>();
        script.background = bg;
        script.rankPanel = rankPanel.GameObject;
        script.rankText = rank;
        script.avatarImage = avatarImage;
        script.nickText = nick;
        // One label serves both fields, and Show relies on writing only one of the two values per
        // entry.
        script.distanceText = value;
        script.timeText = value;
        script.vehicleImage = vehicleImage;
        rt.GameObject.SetActive(true);
        return script;
    }

    private void Show(Leaderboard.Row r)
    {
        if (background is not null)
        {
            background.Color = r.highlighted ? highlightedColor : normalColor;
        }
        // A rank of zero or less hides the box, so the number left in it from an earlier entry
        // does not matter.
        rankPanel?.SetActive(r.rank > 0);
        if (rankText is not null && r.rank > 0)
        {
            rankText.Content = string.Format(CultureInfo.InvariantCulture, "{0}", r.rank);
        }
        if (nickText is not null)
        {
            nickText.Content = r.nick;
        }
        // Must come before the time is written: where both fields are the same label, clearing it
        // later would wipe the time.
        if (distanceText is not null)
        {
            distanceText.Content = "";
        }
        // A ride that did not reach the finish is a distance, like every unfinished row (a server may call a ride
        // past the first checkpoint "finished").
        var finished = r.finished && (levelLength <= 0 || r.distance >= levelLength - 1);
        // The check allows one metre of slack. With a length of 500, a finished ride at 499 shows
        // its time, while one at 498 shows its distance. With length 0 the finished flag alone
        // decides. A finished ride also falls back to the distance if there is no time label.
        if (finished && timeText is not null)
        {
            timeText.Content = Formatters.ToFormattedRideTimeWithHundredths(r.time);
        }
        else if (distanceText is not null)
        {
            distanceText.Content = Formatters.ToFormattedDistance(r.distance);
        }
        if (vehicleImage is not null)
        {
            // The vehicle's name is the sprite's resource name. An entry without a vehicle, or one
            // whose sprite is not found, hides the image instead of leaving the previous icon.
            var icon = string.IsNullOrEmpty(r.vehicle) ? null : Resources.Load<Sprite>("Vehicles/" + r.vehicle);
            vehicleImage.Sprite = icon;
            vehicleImage.GameObject.SetActive(icon is not null);
        }
        // Passed on even when the avatar is null, so that a reused row does not skip the update
        // and keep the last player's picture.
        SetAvatar(r.avatar, r.nick);
    }

    private void SetAvatar(string? avatar, string nick)
    {
        avatarImage?.SetAvatar(avatar);
    }
}
