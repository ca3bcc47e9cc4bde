/*
 * Builds the friends panel in code and plugs it into the main menu. Register runs first: it adds
 * the screen under a name and a header button whose click navigates to that same name, with a
 * badge that is computed when asked for. The menu then calls Build, which goes through Create and
 * leaves the panel hidden. Create lays out a header (avatar, nick, two buttons) above a scrolling
 * list, hands the pieces to a FriendsList component and returns it. From there FriendsList owns
 * the content, since nothing here fills in the nick, the avatar or the rows.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>The friends panel as a screen of the main menu (<see cref="MenuScreens.Friends"/>), opened by the header's friends button.</summary>
public sealed class FriendsScreen : IMenuScreen
{
    /// <summary>
    /// Shared by the header's own height and the insets of the list and the empty label, so
    /// changing it moves all three together and they cannot overlap the header.
    /// </summary>
    private const float HeaderHeight = 132f;
    private static readonly Color PanelColor = new(0.08f, 0.12f, 0.19f, 0.92f);

    /// <summary>
    /// The key that the header button's Navigate call uses, so the two must stay the same constant.
    /// </summary>
    public string Name => MenuScreens.Friends;

    /// <summary>Registers the screen and the header's friends button (its badge counts what is new).</summary>
    public static void Register()
    {
        MenuScreens.Register(new FriendsScreen());
        DuelPreviewScenes.Register();
        MenuScreens.RegisterHeaderButton(new MenuHeaderButton
        {
            Name = "friends",
            TextKey = "menu.friends",
            Icon = () => MenuArt.Person(),
            Order = 20,
            OnClick = menu => menu.Navigate(MenuScreens.Friends),
            Badge = FriendsBadgeText,
        });
    }

    /// <summary>The friends button's badge: the count of entries with news, "!" once before the panel was ever opened, else none.</summary>
    public static string? FriendsBadgeText()
    {
        // A positive count wins over the "!" hint: with 3 entries the badge is "3" even if the
        // panel was never opened. The hint is considered only at zero, and null means no badge.
        var count = ServerManager.FriendBadges;
        if (count > 0)
        {
            return count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return PlayerPrefsHelper.IsMessageShown(FriendsList.BadgeMessageTag) ? null : "!";
    }

    /// <summary>Built hidden: the panel takes the invited friend to highlight only when the player opens it.</summary>
    public GameObject Build(MenuScript menu, RectTransform parent) => Create(parent, shown: false).GameObject;

    /// <summary>Builds the panel under <paramref name="parent"/>, filling it; <paramref name="shown"/> false leaves it hidden.</summary>
    public static FriendsList Create(RectTransform parent, bool shown = true)
    {
        var root = UiFactory.CreateRect("Friends", parent);
        // Kept inactive while it is assembled, because FriendsList is added before its fields are
        // assigned; the last step sets the state the caller asked for.
        root.GameObject.SetActive(false);
        root.Stretch();
        var panel = UiFactory.Panel(root.Transform, "Friends Panel", PanelColor);
        panel.RectTransform.Stretch(48, 24, 48, 32);

        var header = UiFactory.CreateRect("Header", panel.RectTransform);
        header.AnchorMin = Vector2.Zero;
        header.AnchorMax = new Vector2(1, 0);
        header.Pivot = Vector2.Zero;
        header.AnchoredPosition = Vector2.Zero;
        header.SizeDelta = new Vector2(0, HeaderHeight);
        var avatar = UiFactory.CreateRect("Avatar", header);
        // Centred 80 units from the left and 88 wide, the avatar covers 36 to 124. The nick starts
        // at 144, which leaves a gap of 20.
        avatar.Place(new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(88, 88), new Vector2(0.5f, 0.5f));
        var avatarImage = avatar.GameObject.AddComponent<Image>();
        avatarImage.Sprite = UiTextures.Circle();
        var initial = UiFactory.Label(avatar.Transform, "", 44, Color.White, TextAnchor.MiddleCenter, Quarnel.Engine.Text.FontStyle.Bold);
        initial.RectTransform.Stretch();
        var nick = UiFactory.Label(header.Transform, "", UiTheme.HeadingSize, Color.White, TextAnchor.MiddleLeft, Quarnel.Engine.Text.FontStyle.Bold, "Name");
        // The right inset of 860 keeps a long nick clear of the buttons, the nearer of which
        // begins 820 units from the right edge. Widening or moving a button means changing this
        // inset too.
        nick.RectTransform.Stretch(144, 0, 860, 0);
        nick.Wrap = false;

        var list = UiFactory.CreateRect("List", panel.RectTransform);
        list.Stretch(28, HeaderHeight, 28, 28);
        var scroll = UiFactory.ScrollView(list.Transform, false, true, out var content);
        scroll.GetComponent<RectTransform>()!.Stretch();
        // The tint is applied only if the scroll view carries an Image of its own; without one the
        // panel colour simply shows through.
        if (scroll.GetComponent<Image>() is { } scrollBackground)
        {
            scrollBackground.Color = new Color(0, 0, 0, 0.18f);
        }
        // The layout group stacks the rows and the fitter below sets the content's height to what
        // they need, so the scrollable length follows the number of rows.
        var rows = content.GameObject.AddComponent<VerticalLayoutGroup>();
        rows.Spacing = 12;
        rows.Padding = new RectOffset(8, 8, 8, 8);
        rows.ChildControlWidth = true;
        rows.ChildForceExpandWidth = true;
        rows.ChildControlHeight = true;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        // Lies over the same area as the list, below the header. Its text, like that of the two
        // buttons, is looked up once, when the panel is built.
        var empty = UiFactory.Label(panel.Transform, Localization.GetText("friends.empty"), UiTheme.BodySize + 4, new Color(1, 1, 1, 0.8f), TextAnchor.MiddleCenter, Quarnel.Engine.Text.FontStyle.Italic, "Empty");
        empty.RectTransform.Stretch(60, HeaderHeight, 60, 60);

        // Has to exist before the random opponent button, whose click handler is a method of this
        // very instance.
        var friends = root.GameObject.AddComponent<FriendsList>();
        var random = UiFactory.Button(header.Transform, Localization.GetText("friends.random"), friends.RandomDuel, ButtonStyle.Secondary, "Random Opponent");
        // Centred 630 from the right and 380 wide, it spans 820 to 440 from that edge; the invite
        // button, centred at 230, spans 420 to 40, so 20 units lie between them.
        random.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-630, 0), new Vector2(380, 88), new Vector2(0.5f, 0.5f));
        var invite = UiFactory.Button(header.Transform, Localization.GetText("friends.add"), InviteButton.Invite, ButtonStyle.Primary, "Invite");
        invite.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-230, 0), new Vector2(380, 88), new Vector2(0.5f, 0.5f));

        friends.inviteButton = invite;
        friends.avatarImage = avatarImage;
        friends.avatarInitial = initial;
        friends.nameText = nick;
        friends.list = list.GameObject;
        friends.empty = empty.GameObject;
        friends.scrollRect = scroll;
        friends.scrollPanel = content;
        // A function that builds a row on demand rather than a finished object to be copied.
        friends.rowPrefab = FriendsListRow.Create;
        FocusRing.Ensure();
        // Comes last, so that FriendsList has all its references when the panel becomes active.
        root.GameObject.SetActive(shown);
        return friends;
    }
}
