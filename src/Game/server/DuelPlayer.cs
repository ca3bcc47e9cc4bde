/*
 * Draws one contestant's part of a duel result and lets the caller fill it in afterwards. Create
 * builds the whole object tree, hands the pieces that change to a new component and leaves it in
 * the waiting state, with dots but no score and no wings. The setters then rewrite or switch those
 * pieces in place; none depends on another, so they can be called again and in any order. A piece
 * that is not wired is skipped.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;
using Quarnel.Engine.UI;

/// <summary>One player's plate on the duel result: avatar, name and score (a finish time or a distance), gold wings for the winner.</summary>
public sealed class DuelPlayer : Behaviour
{
    public const float Width = 400f;
    public const float Height = 330f;

    private static readonly Color PlateColor = new(1f, 1f, 1f, 0.08f);
    private static readonly Color WingColor = new(1f, 0.80f, 0.18f);

    public Text? nameText;
    public Image? avatarImage;
    public Text? avatarInitial;
    public GameObject? distanceIcon;
    public GameObject? timeIcon;
    public Text? scoreText;
    public GameObject? dots;
    public GameObject? wings;

    /// <summary>
    /// A null name clears the text instead of keeping the earlier one. The initial is blanked so
    /// that no letter lies over what AvatarImage.Show puts up.
    /// </summary>
    public void SetProfile(string? name, string? avatar)
    {
        if (nameText is not null)
        {
            nameText.Content = name ?? "";
        }
        if (avatarImage is not null)
        {
            AvatarImage.Show(avatarImage, avatar);
        }
        if (avatarInitial is not null)
        {
            avatarInitial.Content = "";
        }
    }

    /// <summary>A ride that reached the finish shows its time, any other its distance; none shows the waiting dots.</summary>
    public void SetScore(PlayerState.Score? score)
    {
        // Both conditions count: a score marked Completed with Progress 0.8 is still shown as a
        // distance. A null score fails the pattern too, so the icons below test for null
        // separately.
        var finished = score is { Completed: true, Progress: >= 1 };
        // Exactly one of dots, time icon and distance icon is switched on by these three lines,
        // whatever the score.
        dots?.SetActive(score is null);
        timeIcon?.SetActive(score is not null && finished);
        distanceIcon?.SetActive(score is not null && !finished);
        if (scoreText is not null)
        {
            scoreText.Content = score is null ? ""
                : finished ? Formatters.ToFormattedRideTimeWithHundredths(score.Time)
                : Formatters.ToFormattedDistance(score.Distance);
        }
    }

    /// <summary>
    /// The glow and the crown both hang under this one object, so a single switch covers them.
    /// </summary>
    public void SetWinner(bool winner) => wings?.SetActive(winner);

    /// <summary>Builds a plate under <paramref name="parent"/>, centred at its anchor.</summary>
    public static DuelPlayer Create(Transform parent, string name = "Duel Player")
    {
        var rt = UiFactory.CreateRect(name, parent);
        rt.SizeDelta = new Vector2(Width, Height);

        var wings = UiFactory.CreateRect("Wings", rt);
        // Negative insets let the glow reach 10 past the plate on each side, 420 by 350 around 400
        // by 330. The corner radius below grows by the same 10.
        wings.Stretch(-10, -10, -10, -10);
        var glow = wings.GameObject.AddComponent<Image>();
        glow.Sprite = UiTextures.RoundedRect(UiTheme.PanelRadius + 10, 8);
        glow.Type = ImageType.Sliced;
        glow.Color = WingColor;
        glow.RaycastTarget = false;
        var crown = UiFactory.CreateRect("Crown", wings);
        crown.Place(new Vector2(0.5f, 0f), new Vector2(0, 4), new Vector2(74, 74), new Vector2(0.5f, 0.5f));
        var crownImage = crown.GameObject.AddComponent<Image>();
        crownImage.Sprite = UiTextures.Star();
        crownImage.Color = WingColor;
        crownImage.RaycastTarget = false;

        var plate = UiFactory.Panel(rt.Transform, "Plate", PlateColor, UiTheme.PanelRadius, shadow: false);
        plate.RectTransform.Stretch();
        plate.RaycastTarget = false;

        var avatar = UiFactory.CreateRect("Avatar", rt);
        // Avatar, name and score are centred 96, 196 and 268 from the anchored edge. With heights
        // of 112, 50 and 60 they cover 40 to 152, 171 to 221 and 238 to 298, so they stay apart
        // within the plate's 330.
        avatar.Place(new Vector2(0.5f, 0f), new Vector2(0, 96), new Vector2(112, 112), new Vector2(0.5f, 0.5f));
        var avatarImage = avatar.GameObject.AddComponent<Image>();
        avatarImage.Sprite = UiTextures.Circle();
        var initial = UiFactory.Label(avatar.Transform, "", 56, Color.White, TextAnchor.MiddleCenter, Quarnel.Engine.Text.FontStyle.Bold);
        initial.RectTransform.Stretch();
        initial.ShadowColor = UiTheme.TextShadow;
        initial.ShadowOffset = new Vector2(0, 2);

        var nick = UiFactory.Label(rt.Transform, "", UiTheme.HeadingSize - 4, Color.White, TextAnchor.MiddleCenter, Quarnel.Engine.Text.FontStyle.Bold, "Name");
        nick.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 196), new Vector2(Width - 32, 50), new Vector2(0.5f, 0.5f));
        nick.Wrap = false;

        var scoreRow = UiFactory.CreateRect("Score", rt);
        scoreRow.Place(new Vector2(0.5f, 0f), new Vector2(0, 268), new Vector2(Width - 40, 60), new Vector2(0.5f, 0.5f));
        var timeIcon = Icon(scoreRow, "Time Icon", MenuArt.Clock());
        var distanceIcon = Icon(scoreRow, "Distance Icon", MenuArt.Flag());
        var score = UiFactory.Label(scoreRow.Transform, "", UiTheme.HeadingSize, new Color(1f, 0.86f, 0.3f), TextAnchor.MiddleCenter, Quarnel.Engine.Text.FontStyle.Bold, "Score Text");
        // The left 56 stay free for the icon, which ends at 50.
        score.RectTransform.Stretch(56, 0, 0, 0);
        score.Wrap = false;
        var dots = UiFactory.Label(scoreRow.Transform, "• • •", UiTheme.HeadingSize, new Color(1f, 1f, 1f, 0.55f), TextAnchor.MiddleCenter, Quarnel.Engine.Text.FontStyle.Bold, "Dots");
        dots.RectTransform.Stretch();

        var player = rt.GameObject.AddComponent<DuelPlayer>();
        player.nameText = nick;
        player.avatarImage = avatarImage;
        player.avatarInitial = initial;
        player.timeIcon = timeIcon;
        player.distanceIcon = distanceIcon;
        player.scoreText = score;
        player.dots = dots.GameObject;
        player.wings = wings.GameObject;
        // These calls must follow the assignments above: on unset fields both would do nothing,
        // and dots, icons and wings would all stay visible together.
        player.SetScore(null);
        player.SetWinner(false);
        return player;
    }

    /// <summary>
    /// Places either icon on the same spot, centred 28 from the row's left edge and 44 wide, so
    /// from 6 to 50. The two would overlap if SetScore ever showed both.
    /// </summary>
    private static GameObject Icon(RectTransform parent, string name, Sprite sprite)
    {
        var icon = UiFactory.CreateRect(name, parent);
        icon.Place(new Vector2(0f, 0.5f), new Vector2(28, 0), new Vector2(44, 44), new Vector2(0.5f, 0.5f));
        var image = icon.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return icon.GameObject;
    }
}
