/*
 * Displays one friend and passes clicks on to the owning list. Create builds every control once,
 * all of them hidden, and Show then fills in the texts and reveals those that fit the entry. A
 * click goes through Act to a method of FriendsList, which may answer by destroying this row and
 * building another. The row changes no friend data itself.
 */
using System.Globalization;
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;
using Quarnel.Engine.UI;

/// <summary>One friend in the friends panel: avatar, nick, the win/loss record and the one control that fits the entry.</summary>
public sealed class FriendsListRow : Behaviour
{
    public const float Height = 112f;
    /// <summary>
    /// Width of the right-hand control column. The wait notice, the removal button and the record
    /// are all placed from it, so changing it moves them together.
    /// </summary>
    private const float ControlWidth = 290f;

    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Color Ink = Color.White;

    public Image? background;
    public Color normalColor = new(1f, 1f, 1f, 0.08f);
    public Color highlightedColor = new(1f, 0.62f, 0.11f, 0.55f);
    public Text? nick;
    public Image? avatarImage;
    public Text? avatarInitial;
    public Text? wins;
    public Text? colon;
    public Text? losses;
    public Image? sourceImage;
    /// <summary>
    /// A function rather than a sprite, so the picture is requested only when a random-opponent row
    /// is shown.
    /// </summary>
    public Func<Sprite>? randomOpponentSprite;
    public Button? rewardButton;
    public Badge? rewardBadge;
    public Text? rewardText;
    public Button? startDuelButton;
    public Badge? startDuelBadge;
    public Button? pingFriendButton;
    public GameObject? wait;
    public Button? deleteFriend;
    public Button? recoverFriend;

    /// <summary>
    /// Null until Show has run; Act ignores clicks until then.
    /// </summary>
    private FriendsList? owner;

    public Friend? friend { get; private set; }

    public void SetHighlighted(bool value)
    {
        if (background is not null)
        {
            background.Color = value ? highlightedColor : normalColor;
        }
    }

    /// <summary>Fills the row: a deleted friend can only be restored, a reward hides every other control, else removal and the duel state.</summary>
    public void Show(FriendsList list, Friend shown, bool highlighted)
    {
        owner = list;
        friend = shown;
        SetText(nick, shown.nick ?? "");
        SetText(wins, shown.wins.ToString(CultureInfo.InvariantCulture));
        SetText(losses, shown.losses.ToString(CultureInfo.InvariantCulture));
        SetHighlighted(highlighted);
        if (avatarImage is not null)
        {
            // A random opponent has no avatar to look up, so it gets a plain tinted disc with the
            // sourceImage picture inside it.
            if (shown.random)
            {
                avatarImage.Sprite = UiTextures.Circle();
                avatarImage.Color = UiTheme.Secondary;
            }
            else
            {
                AvatarImage.Show(avatarImage, shown.avatar);
            }
        }
        SetText(avatarInitial, "");
        if (sourceImage is not null)
        {
            sourceImage.GameObject.SetActive(shown.random);
            if (shown.random && randomOpponentSprite is not null)
            {
                sourceImage.Sprite = randomOpponentSprite();
            }
        }
        // Everything is hidden first, so the branches below only need to switch on what applies,
        // and a second Show leaves no control from the first.
        foreach (var control in new Component?[] { rewardButton, startDuelButton, pingFriendButton, deleteFriend, recoverFriend })
        {
            control?.GameObject.SetActive(false);
        }
        wait?.SetActive(false);
        var tint = shown.deleted ? Grey : Ink;
        foreach (var t in new[] { nick, wins, colon, losses })
        {
            if (t is not null)
            {
                t.Color = tint;
            }
        }
        if (background is not null)
        {
            // Assigned on every call, null included, so the locked look does not outlast a restore
            // when the row is filled again.
            background.Material = shown.deleted ? UiMaterial.Locked : null;
        }
        // Comes first, so a deleted friend with a reward or an open duel still offers nothing but
        // the restore button.
        if (shown.deleted)
        {
            recoverFriend?.GameObject.SetActive(true);
            return;
        }
        // A reward of 10 shows "+10" and returns, so neither the duel control nor removal appears
        // until it has been collected and the row is shown again.
        if (shown.reward > 0)
        {
            rewardButton?.GameObject.SetActive(true);
            SetText(rewardText, "+" + shown.reward.ToString(CultureInfo.InvariantCulture));
            if (rewardBadge is not null)
            {
                rewardBadge.visible = shown.badge;
            }
            return;
        }
        // There is no record to show and nobody to remove for this entry. It is recognised here by
        // invite code but above, for the picture, by the random flag, so such an entry needs both.
        // Nothing here turns the record texts on again; FriendsList builds a new row for each
        // friend at every refresh.
        if (shown.invite == Friend.RandomInvite)
        {
            foreach (var t in new[] { wins, colon, losses })
            {
                t?.GameObject.SetActive(false);
            }
        }
        else
        {
            deleteFriend?.GameObject.SetActive(true);
        }
        // None, or any other value, shows no duel control and leaves just the removal button, if
        // there is one.
        switch (shown.duel)
        {
            case "play":
                startDuelButton?.GameObject.SetActive(true);
                if (startDuelBadge is not null)
                {
                    startDuelBadge.visible = shown.badge;
                }
                break;
            case "ping":
                pingFriendButton?.GameObject.SetActive(true);
                break;
            case "wait":
                wait?.SetActive(true);
                break;
        }
    }

    /// <summary>Builds an empty row under <paramref name="parent"/> (a vertical layout sizes it).</summary>
    public static FriendsListRow Create(Transform parent)
    {
        var rt = UiFactory.CreateRect("Friend", parent);
        rt.SizeDelta = new Vector2(900, Height);
        var layout = rt.GameObject.AddComponent<LayoutElement>();
        // The row states its height to the parent layout, as both preferred and minimum, so a long
        // list scrolls instead of squeezing the rows.
        layout.PreferredHeight = Height;
        layout.MinHeight = Height;
        var background = rt.GameObject.AddComponent<Image>();
        background.Sprite = UiTextures.RoundedRect(UiTheme.SmallRadius + 8);
        background.Type = ImageType.Sliced;

        var avatar = UiFactory.CreateRect("Avatar", rt);
        avatar.Place(new Vector2(0, 0.5f), new Vector2(64, 0), new Vector2(76, 76), new Vector2(0.5f, 0.5f));
        var avatarImage = avatar.GameObject.AddComponent<Image>();
        avatarImage.Sprite = UiTextures.Circle();
        avatarImage.RaycastTarget = false;
        var initial = UiFactory.Label(avatar.Transform, "", 38, Color.White, TextAnchor.MiddleCenter, Quarnel.Engine.Text.FontStyle.Bold);
        initial.RectTransform.Stretch();
        var source = UiFactory.CreateRect("Random", avatar);
        source.Stretch(14, 14, 14, 14);
        var sourceImage = source.GameObject.AddComponent<Image>();
        sourceImage.RaycastTarget = false;

        var nick = UiFactory.Label(rt.Transform, "", UiTheme.BodySize + 2, Ink, TextAnchor.MiddleLeft, Quarnel.Engine.Text.FontStyle.Bold, "Nick");
        // The avatar ends at 64 + 38 = 102, so the name starts 22 after it.
        nick.RectTransform.Stretch(124, 0, 520, 0);
        nick.Wrap = false;

        var record = UiFactory.CreateRect("Record", rt);
        // Summed from the right edge: margin 24, control column 290, gap 20, removal button 72,
        // gap 30 and half the record's own 150. The centre is therefore at -511 and the record
        // covers -586 to -436.
        record.Place(new Vector2(1, 0.5f), new Vector2(-24 - ControlWidth - 20 - 72 - 30 - 75, 0), new Vector2(150, 60), new Vector2(0.5f, 0.5f));
        var wins = UiFactory.Label(record.Transform, "0", UiTheme.HeadingSize - 4, UiTheme.Success, TextAnchor.MiddleRight, Quarnel.Engine.Text.FontStyle.Bold, "Wins");
        // The 150 are split into 62 for wins, 26 for the colon and 62 for losses. Wins align right
        // and losses left, so both numbers sit against the colon whatever their digits.
        wins.RectTransform.Stretch(0, 0, 88, 0);
        var colon = UiFactory.Label(record.Transform, ":", UiTheme.HeadingSize - 4, Ink, TextAnchor.MiddleCenter, Quarnel.Engine.Text.FontStyle.Bold, "Colon");
        colon.RectTransform.Stretch(62, 0, 62, 0);
        var losses = UiFactory.Label(record.Transform, "0", UiTheme.HeadingSize - 4, UiTheme.Danger, TextAnchor.MiddleLeft, Quarnel.Engine.Text.FontStyle.Bold, "Losses");
        losses.RectTransform.Stretch(88, 0, 0, 0);

        var row = rt.GameObject.AddComponent<FriendsListRow>();
        row.background = background;
        row.avatarImage = avatarImage;
        row.avatarInitial = initial;
        row.sourceImage = sourceImage;
        row.randomOpponentSprite = () => MenuArt.Person();
        row.nick = nick;
        row.wins = wins;
        row.colon = colon;
        row.losses = losses;

        // The handlers read friend and owner at the time of the click, not now, when both are
        // still null. The "owner!" holds because Act has checked it before running the action.
        row.rewardButton = Control(rt, "Reward", "", ButtonStyle.Primary, 200, () => row.Act(f => row.owner!.Collect(f)));
        var gem = UiFactory.CreateRect("Gem", row.rewardButton.RectTransform);
        gem.Place(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(48, 48), new Vector2(0.5f, 0.5f));
        var gemImage = gem.GameObject.AddComponent<Image>();
        gemImage.Sprite = MenuArt.Gem();
        gemImage.RaycastTarget = false;
        // The button is already inactive here, so the search has to include inactive objects to
        // find its label.
        row.rewardText = row.rewardButton.GetComponentInChildren<Text>(includeInactive: true);
        // The gem is centred at 40 and 48 wide, so it ends at 64, where the text begins.
        row.rewardText?.RectTransform.Stretch(64, 0, 34, 4);
        row.rewardBadge = Badge.Create(row.rewardButton.Transform, 40f);
        row.startDuelButton = Control(rt, "Start Duel", Localization.GetText("duel.start"), ButtonStyle.Primary, ControlWidth, () => row.Act(f => row.owner!.StartDuel(f)));
        row.startDuelBadge = Badge.Create(row.startDuelButton.Transform, 40f);
        row.pingFriendButton = Control(rt, "Ping", Localization.GetText("friends.ping"), ButtonStyle.Secondary, ControlWidth, () => row.Act(f => row.owner!.Ping(f)));
        var waitRect = UiFactory.CreateRect("Wait", rt);
        // The same place a control of this width gets from Control, centred at -169, so the notice
        // stands in for the duel button.
        waitRect.Place(new Vector2(1, 0.5f), new Vector2(-24 - ControlWidth / 2, 0), new Vector2(ControlWidth, 72), new Vector2(0.5f, 0.5f));
        var clock = UiFactory.CreateRect("Clock", waitRect);
        clock.Place(new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(40, 40), new Vector2(0.5f, 0.5f));
        var clockImage = clock.GameObject.AddComponent<Image>();
        clockImage.Sprite = MenuArt.Clock();
        clockImage.RaycastTarget = false;
        var waitText = UiFactory.Label(waitRect.Transform, Localization.GetText("duel.theirTurn"), UiTheme.CaptionSize + 2, new Color(1, 1, 1, 0.75f), TextAnchor.MiddleLeft, Quarnel.Engine.Text.FontStyle.Italic);
        waitText.RectTransform.Stretch(56, 0, 0, 0);
        row.wait = waitRect.GameObject;
        // Centre at -24 - 290 - 20 - 36 = -370. With its width of 72 the button covers -406 to
        // -334, which leaves 20 to the control column and 30 to the record.
        row.deleteFriend = Control(rt, "Delete", "", ButtonStyle.Plain, 72, () => row.Act(f => row.owner!.SetDeleted(f, true)), -24 - ControlWidth - 20 - 36);
        var cross = UiFactory.CreateRect("Cross", row.deleteFriend.RectTransform);
        cross.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 30), new Vector2(0.5f, 0.5f));
        var crossImage = cross.GameObject.AddComponent<Image>();
        crossImage.Sprite = MenuArt.Cross();
        crossImage.Color = UiTheme.InkMuted;
        crossImage.RaycastTarget = false;
        row.recoverFriend = Control(rt, "Restore", Localization.GetText("friends.restore"), ButtonStyle.Secondary, ControlWidth, () => row.Act(f => row.owner!.SetDeleted(f, false)));
        return row;
    }

    /// <summary>
    /// Runs the action only for a row that has been shown and whose list still exists; otherwise
    /// the click does nothing.
    /// </summary>
    private void Act(Action<Friend> action)
    {
        if (friend is not null && owner is not null && owner != null)
        {
            action(friend);
        }
    }

    /// <summary>
    /// Makes a hidden button, measured from the row's right edge. An x of 0 means the default place
    /// with a margin of 24: a width of 290 is centred at -169, one of 200 at -124, so both end at
    /// the same edge.
    /// </summary>
    private static Button Control(RectTransform row, string name, string label, ButtonStyle style, float width, Action onClick, float x = 0)
    {
        var button = UiFactory.Button(row.Transform, label, onClick, style, name);
        button.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(x == 0 ? -24 - width / 2 : x, 0), new Vector2(width, 76), new Vector2(0.5f, 0.5f));
        // A button that carries a layout element is taken out of automatic layout, so the position
        // set above stays.
        if (button.GetComponent<LayoutElement>() is { } e)
        {
            e.IgnoreLayout = true;
        }
        // Hidden from the start, so a row that has not been shown yet offers nothing to click.
        button.GameObject.SetActive(false);
        return button;
    }

    private static void SetText(Text? text, string content)
    {
        if (text is not null)
        {
            text.Content = content;
        }
    }
}
