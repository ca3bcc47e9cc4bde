/*
 * Shows the friend list and carries out what its rows ask for. Refresh throws away all rows and
 * builds new ones from ServerManager.Friends, so a row never has to follow later changes itself.
 * Clicks come back from the rows to Collect, StartDuel, Ping and SetDeleted, which call the server
 * client and then redraw, directly or through the game state event. While enabled, the panel
 * listens to that event only if the game manager was initialized at that moment.
 */
using Events;
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;

/// <summary>
/// The friends panel: the player's header with the invitation button, one row per friend (reward, duel controls,
/// removal and restore), the random-opponent entry, and the empty notice. Redraws on every game state change.
/// </summary>
public sealed class FriendsList : Behaviour
{
    public const string BadgeMessageTag = "FriendsBadge2";

    public Image? avatarImage;
    public Text? avatarInitial;
    public Text? nameText;
    public GameObject? list;
    public GameObject? empty;
    public ScrollRect? scrollRect;
    public RectTransform? scrollPanel;
    /// <summary>
    /// Makes one row under the given parent; FriendsListRow.Create has this shape. Without it
    /// Refresh draws no rows.
    /// </summary>
    public Func<Transform, FriendsListRow>? rowPrefab;
    public MenuEventChannel menuEventChannel = MenuEventChannel.Menu;
    public string? highlightedFriend;
    public Button? inviteButton;

    private readonly List<FriendsListRow> rows = [];
    /// <summary>
    /// Remembers what OnEnable did, so OnDisable undoes just that even if GameManager.Initialized
    /// has changed in between.
    /// </summary>
    private bool subscribed;

    /// <summary>The rows shown now, in list order.</summary>
    public IReadOnlyList<FriendsListRow> Rows => rows;

    protected override void OnEnable()
    {
        menuEventChannel.Add();
        if (GameManager.Initialized)
        {
            // A friend named by the game manager wins; otherwise the value already set here stays.
            highlightedFriend = GameManager.HighlightedFriend ?? highlightedFriend;
            if (!PlayerPrefsHelper.IsMessageShown(BadgeMessageTag))
            {
                // Marked before the state change is announced, so listeners that read the mark
                // during the call already find it set.
                PlayerPrefsHelper.SetMessageShown(BadgeMessageTag);
                GameManager.StateChanged();
            }
            GameManager.OnStateChanged += OnStateChanged;
            subscribed = true;
        }
        else
        {
            Refresh();
        }
        if (scrollRect is not null)
        {
            scrollRect.NormalizedPosition = Vector2.Zero;
        }
        // The first arrow key or stick move lands on the first control of the list (or the invitation).
        EventSystem.Current.FirstSelected = FirstControl();
    }

    /// <summary>
    /// Goes through the rows from the top and takes the first control that is really visible.
    /// Removal comes last within a row, so it gets the focus only where nothing else is offered, as
    /// in a row that is waiting. With no visible control in any row, the invitation button is used,
    /// or null if there is none.
    /// </summary>
    private GameObject? FirstControl()
    {
        foreach (var row in rows)
        {
            foreach (var control in new Component?[] { row.rewardButton, row.startDuelButton, row.pingFriendButton, row.recoverFriend, row.deleteFriend })
            {
                if (control is not null && control.GameObject.ActiveInHierarchy)
                {
                    return control.GameObject;
                }
            }
        }
        return inviteButton?.GameObject;
    }

    protected override void OnDisable()
    {
        if (subscribed)
        {
            GameManager.OnStateChanged -= OnStateChanged;
            subscribed = false;
        }
        menuEventChannel.Remove();
    }

    private void OnStateChanged() => Refresh();

    /// <summary>Rebuilds the rows from the server client's friend list.</summary>
    public void Refresh()
    {
        foreach (var row in rows)
        {
            // The pattern tests the bare reference, while != goes through whatever operator the
            // engine type defines.
            if (row is not null && row != null)
            {
                Destroy(row.GameObject);
            }
        }
        // Cleared before the early return below, so Rows is empty rather than holding destroyed
        // rows when there are no friends.
        rows.Clear();
        var nick = GameManager.Initialized ? GameManager.nick : null;
        var avatar = GameManager.Initialized ? GameManager.avatar : null;
        if (nameText is not null)
        {
            nameText.Content = nick ?? "";
        }
        if (avatarImage is not null)
        {
            AvatarImage.Show(avatarImage, avatar);
        }
        if (avatarInitial is not null)
        {
            avatarInitial.Content = "";
        }
        var friends = ServerManager.Friends;
        var none = friends is null || friends.Count == 0;
        empty?.SetActive(none);
        list?.SetActive(!none);
        if (none || scrollPanel is null || rowPrefab is null)
        {
            return;
        }
        foreach (var friend in friends!)
        {
            var row = rowPrefab(scrollPanel.Transform);
            // A null highlightedFriend matches no invite code, so no row is highlighted.
            row.Show(this, friend, friend.invite == highlightedFriend);
            rows.Add(row);
        }
    }

    /// <summary>Collects a friend's reward: on success the gems are the player's and the entry's reward is gone.</summary>
    public static void CollectReward(Friend friend, Action<bool>? done = null)
    {
        ArgumentNullException.ThrowIfNull(friend);
        ActivityIndicator.Show();
        // Kept from before the request, so the gems added are the amount shown at the click even
        // if the entry changes meanwhile.
        var reward = friend.reward;
        ServerManager.CollectFriendReward(friend, success =>
        {
            // A success with a reward of 0 adds nothing and announces nothing, yet still reports
            // true to the caller.
            if (success && reward > 0)
            {
                GameManager.AddGems(reward, true);
                friend.reward = 0;
                // With the reward gone, the badge stays only if a duel is waiting to be played.
                // Entry and badge are updated before StateChanged, because that call makes
                // subscribed lists redraw from them.
                friend.badge = friend.duel == "play";
                GameManager.StateChanged();
            }
            ActivityIndicator.Hide();
            done?.Invoke(success);
        });
    }

    public void Collect(Friend friend)
    {
        PlayClick();
        CollectReward(friend);
    }

    /// <summary>Asks the server for the duel with <paramref name="friend"/> (none: a random opponent) behind the curtain and drives it.</summary>
    public void StartDuel(Friend? friend)
    {
        PlayClick();
        if (!ServerManager.HasInstance)
        {
            ModalPanel.ShowFailed();
            return;
        }
        var loader = SceneLoader.Current;
        loader?.Show();
        ServerManager.GetDuel(friend, (duel, message) =>
        {
            // The scene is null either when the server gave no duel or when RunSession could not
            // start it; both end in the failure path below.
            var scene = duel is null ? null : RunSession.StartDuel(duel);
            if (scene is not null)
            {
                // Returns without hiding the curtain, which stays up for the scene change.
                SceneLoader.Instance.LoadScene(scene);
                return;
            }
            loader?.Hide();
            if (message is not null)
            {
                ModalPanel.ShowMessage(message);
            }
            else
            {
                ModalPanel.ShowFailed();
            }
        });
    }

    public void RandomDuel() => StartDuel(null);

    public void Ping(Friend friend)
    {
        PlayClick();
        ServerManager.PingFriend(friend);
        // Redraws as soon as the call returns, without waiting for an answer, so the row shows
        // what the entry holds at that moment.
        Refresh();
    }

    public void SetDeleted(Friend friend, bool deleted)
    {
        PlayClick();
        ActivityIndicator.Show();
        // The outcome is ignored: on failure too, the rows are redrawn from the current list and
        // the indicator is taken down.
        ServerManager.ChangeFriendshipStatus(friend, deleted, _ =>
        {
            Refresh();
            ActivityIndicator.Hide();
        });
    }

    private static void PlayClick()
    {
        if (AudioManager.HasInstance)
        {
            AudioManager.PlayClick();
        }
    }
}
