/*
 * Keeps the friend list and runs the duel requests. Static entry points pass the work to a Do
 * method on the running instance; without one, no request is sent and no callback comes.
 * ParseFriends replaces the shared list that the static properties read. ParseDuel turns a reply's
 * "duel" object into a Duel and waits for the opponent's ghost metadata before handing it over, so
 * a duel can reach the caller after the Do method has finished.
 */
using Quarnel.Engine;

public partial class ServerManager
{
    /// <summary>The friend list in server order; null until a reply carried "friends".</summary>
    public List<Friend>? friends;

    public static List<Friend>? Friends => instance?.friends;

    /// <summary>
    /// Counts deleted friends and waiting entries too: three entries with one deleted give 3, while
    /// FriendBadges skips the deleted one.
    /// </summary>
    public static int FriendsCount => instance?.friends?.Count ?? 0;

    /// <summary>Entries with something new, ignoring deleted friends.</summary>
    public static int FriendBadges => instance?.friends?.Count(f => f.badge && !f.deleted) ?? 0;

    public static void CollectFriendReward(Friend friend, Action<bool>? callback)
    {
        if (instance is { } m)
        {
            Run(m.DoCollectFriendReward(friend, callback));
        }
    }

    public static void ChangeFriendshipStatus(Friend friend, bool deleted, Action<bool>? callback)
    {
        if (instance is { } m)
        {
            Run(m.DoChangeFriendshipStatus(friend, deleted, callback));
        }
    }

    /// <summary>Nudges a friend; the entry shows the waiting marker at once.</summary>
    public static void PingFriend(Friend friend)
    {
        if (instance is { } m)
        {
            friend.duel = "wait";
            Run(m.DoPingFriend(friend));
        }
    }

    /// <summary>Asks for the duel with a friend, or with a random opponent when <paramref name="friend"/> is null.</summary>
    public static void GetDuel(Friend? friend, Action<Duel?, Message?> callback)
    {
        if (instance is { } m)
        {
            Run(m.DoGetDuel(friend, callback));
        }
    }

    public static void SendDuel(Duel duel, Action<Duel?> callback)
    {
        if (instance is { } m)
        {
            Run(m.DoSendDuel(duel, callback));
        }
    }

    public async Task DoCollectFriendReward(Friend friend, Action<bool>? callback)
    {
        var reply = await SendAsync(Request("DELETE", "/friend/" + Uri.EscapeDataString(friend.invite) + "/reward"));
        if (reply is null)
        {
            callback?.Invoke(false);
            return;
        }
        // A reply that stopped part-way is not an answer: the caller hears nothing, as for a stopped instance.
        if (Guarded("/friend reward", () => ParseResponse(reply)))
        {
            // A reply without "success" counts as false.
            callback?.Invoke(reply.GetBoolean("success", false));
        }
    }

    public async Task DoChangeFriendshipStatus(Friend friend, bool deleted, Action<bool>? callback)
    {
        var reply = await SendAsync(Request("PATCH", "/friend/" + Uri.EscapeDataString(friend.invite), new Dictionary<string, object?> { ["deleted"] = deleted }));
        // Must follow the awaited request: listeners are told at once and may reload the board,
        // and a reload sent earlier could still show the old friendship.
        UpdateFriendsLeaderboard();
        if (reply is not null)
        {
            Guarded("/friend", () => ParseResponse(reply));
        }
        callback?.Invoke(true);
    }

    public async Task DoPingFriend(Friend friend)
    {
        var reply = await SendAsync(Request("POST", "/duel/" + Uri.EscapeDataString(friend.invite) + "/ping"));
        if (reply is not null)
        {
            Guarded("/duel ping", () => ParseResponse(reply));
        }
    }

    public async Task DoGetDuel(Friend? friend, Action<Duel?, Message?> callback)
    {
        // The random marker takes the place of an invite in the path; ParseFriends recognises the
        // same marker in the list.
        var target = friend is null ? Friend.RandomInvite : Uri.EscapeDataString(friend.invite);
        var reply = await SendAsync(Request("GET", "/duel/" + target));
        // "duel" wins over "error" when a reply holds both. A failed request matches neither test
        // and ends in the last branch with two nulls.
        if (reply?.GetValue("duel") is IDictionary<string, object?> duel)
        {
            // If a required key is missing, ParseDuel throws before it calls back, and the caller
            // hears nothing.
            Guarded("/duel", () => ParseDuel(duel, d => callback(d, null)));
        }
        else if (reply?.GetValue("error") is IDictionary<string, object?> error)
        {
            callback(null, EntityParser.ToMessage(error));
        }
        else
        {
            callback(null, null);
        }
    }

    public async Task DoSendDuel(Duel duel, Action<Duel?> callback)
    {
        var reply = await SendAsync(Request("POST", "/duel/" + duel.uuid.ToString("D")));
        // Tells "no duel in the reply" from "a duel is on its way", so the caller does not get
        // both a duel and a null.
        var delivered = false;
        var complete = reply is not null && Guarded("/duel send", () =>
        {
            ParseResponse(reply!);
            if (reply!.GetValue("duel") is IDictionary<string, object?> next)
            {
                ParseDuel(next, callback);
                // Set once ParseDuel has returned, even though its callback may still be waiting
                // for the ghost store.
                delivered = true;
            }
        });
        // A failed request answers "no duel"; a reply that stopped part-way answers nothing.
        if (!delivered && (reply is null || complete))
        {
            callback(null);
        }
    }

    /// <summary>Reads a duel; when the opponent has driven, calls back once their ghost is in the store.</summary>
    public void ParseDuel(IDictionary<string, object?> info, Action<Duel> callback)
    {
        // A missing or malformed "uuid" ends the parse here, while absent wins and losses become
        // 0. Upgrades stay null unless the reply holds a list.
        var duel = new Duel
        {
            uuid = RequiredGuid(info, "uuid"),
            level = info.GetString("level"),
            vehicle = info.GetString("vehicle"),
            opponentName = info.GetString("opponentName"),
            opponentAvatar = info.GetString("opponentAvatar"),
            upgrades = info.GetValue("upgrades") is IList<object?> ? info.GetIntArray("upgrades") : null,
            wins = info.GetInt("wins", 0),
            losses = info.GetInt("losses", 0),
        };
        if (info.GetValue("ride") is IDictionary<string, object?> own)
        {
            duel.ghost = RequiredGuid(own, "uuid");
            duel.score = ReadScore(own);
            // Not awaited: the callback does not depend on the player's own ghost being stored.
            Run(Ghosts.AddMetadataAsync(new GhostMetadata { level = duel.level, ride = duel.ghost, url = own.GetValue("ghost") as string }));
        }
        // Without an opponent ride there is no ghost to wait for, so the callback runs before this
        // method returns.
        if (info.GetValue("opponentRide") is not IDictionary<string, object?> opponent)
        {
            callback(duel);
            return;
        }
        duel.opponentGhost = RequiredGuid(opponent, "uuid");
        duel.opponentScore = ReadScore(opponent);
        var metadata = new GhostMetadata
        {
            level = duel.level,
            ride = duel.opponentGhost,
            nick = duel.opponentName,
            avatar = duel.opponentAvatar,
            outfit = opponent.GetString("outfit"),
            headgear = opponent.GetString("headgear"),
            livery = opponent.GetString("livery"),
            url = opponent.GetValue("ghost") as string,
            distance = duel.opponentScore.Distance,
            time = duel.opponentScore.Time,
            progress = duel.opponentScore.Progress,
        };
        // Captured now because the continuation below runs on the thread pool, where the caller's
        // context is no longer current.
        var context = SynchronizationContext.Current;
        // TaskContinuationOptions.None lets the continuation run after a failed store as well, so
        // the duel is still delivered, though its ghost may then be absent.
        Ghosts.AddMetadataAsync(metadata).ContinueWith(
            _ =>
            {
                if (context is null)
                {
                    callback(duel);
                }
                else
                {
                    context.Post(_ => callback(duel), null);
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
    }

    private static PlayerState.Score ReadScore(IDictionary<string, object?> map)
    {
        var score = new PlayerState.Score(map);
        // The ride object carries its rank keys beside the score, so the same map feeds both
        // steps; ParseLeaderboard passes UpdateRank a separate "rank" object instead.
        score.UpdateRank(map);
        return score;
    }

    /// <summary>
    /// Builds the new list aside and assigns it last. One bad entry throws and leaves the previous
    /// list in place: if the third of five friends lacks "nick", none of the five is taken over.
    /// </summary>
    private void ParseFriends(IList<object?> list)
    {
        var result = new List<Friend>();
        foreach (var o in list)
        {
            var e = o as IDictionary<string, object?> ?? throw new InvalidCastException("a friend is not an object");
            var invite = RequiredString(e, "invite");
            // A waiting entry needs only its invite. It must skip the reads below, which would
            // throw if "nick" or "wins" were absent.
            if (invite == Friend.RandomInvite)
            {
                result.Add(new Friend { invite = invite, nick = Localization.GetText("duel.waiting"), random = true });
                continue;
            }
            // The Required reads reject the whole list when a key is missing; only "duel" and
            // "deleted" may be absent, and a friend without "deleted" counts as present.
            result.Add(new Friend
            {
                invite = invite,
                nick = RequiredString(e, "nick"),
                avatar = RequiredString(e, "avatar"),
                random = RequiredBool(e, "random"),
                wins = RequiredInt(e, "wins"),
                losses = RequiredInt(e, "losses"),
                badge = RequiredBool(e, "badge"),
                reward = RequiredInt(e, "reward"),
                duel = e.GetString("duel"),
                deleted = e.GetBoolean("deleted", false),
            });
        }
        // Swaps in a new list object, so a caller still holding the earlier one does not see the
        // change.
        friends = result;
    }
}
