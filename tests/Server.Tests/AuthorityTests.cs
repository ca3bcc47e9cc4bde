/*
 * Checks that the server, not the client, decides currency, ranks and duels. The first test runs
 * each attack twice, once as a cheat and once honestly, and then compares the review mark and the
 * ledger with the outcome. The other tests play honestly and expect no correction. For this the
 * nested Books class keeps the device's own balances and counts replies that contain a "state",
 * which is how the server overrides a client. Stored balances are read directly from the database
 * and must equal the sum of the ledger.
 */
using System.Net;
using System.Text.Json.Nodes;
using Quarnel.Server.Game;

namespace Quarnel.Server.Tests;

/// <summary>The server keeps the currency and the ranks: each attack is refused or corrected, and the same request made
/// honestly (the control row) goes through with nothing corrected.</summary>
public sealed class AuthorityTests
{
    /// <summary>
    /// Yields every attack name with honest set to false and to true, 20 rows in all. The names are
    /// also the case labels in the test below, and a name without a case ends in its default branch
    /// and throws.
    /// </summary>
    public static TheoryData<string, bool> Attacks
    {
        get
        {
            var rows = new TheoryData<string, bool>();
            foreach (var attack in new[]
            {
                "gems from repeated ad rewards", "gems set by a ride's state", "negative gems at the start", "a purchase at a price of 0",
                "a ride on a level not unlocked", "finished after 0 m", "a ride whose ghost never comes", "a flagged duel ride",
                "profiles from one address", "a record time with a made-up ghost",
            })
            {
                rows.Add(attack, false);
                rows.Add(attack, true);
            }
            return rows;
        }
    }

    [Theory]
    [MemberData(nameof(Attacks))]
    public async Task Attacks_are_refused_or_corrected_and_honest_play_is_not(string attack, bool honest)
    {
        // Without rivals a leaderboard holds just the rides of this test, so its row count shows
        // whether the ride was ranked. The catalogue supplies the prices and levels that requests
        // are checked against.
        await using var fx = await ServerFixture.StartAsync(withRivals: false, withCatalogue: true);
        var p = fx.NewPlayer();
        // Each case begins from 40 gems, 5000 coins, a jeep and lv1 as the sole level. The
        // balances expected below are worked out from these.
        await p.StartAsync(StartBody(gems: 40, coins: 5000));
        switch (attack)
        {
            case "gems from repeated ad rewards":
            {
                if (honest)
                {
                    var token = await AdsTests.WatchedTokenAsync(fx, p);
                    // The same endpoint and context as the cheat, but with the token of a watched
                    // ad. It pays 2 gems, hence 42, and no "state" in the reply means nothing was
                    // corrected.
                    var last = await p.OkAsync(HttpMethod.Post, "/state", new JsonObject { ["context"] = "ad-gems", ["gems"] = 2, ["token"] = token });
                    Assert.False(last.ContainsKey("state"));
                }
                else
                {
                    // Without a watched ad's token, or with one made up, an ad reward pays nothing.
                    for (var i = 0; i < 20; i++)
                    {
                        var body = new JsonObject { ["context"] = "ad-gems", ["gems"] = 100_000 };
                        // Even rounds send no token and odd rounds an invented one, so both
                        // refusals, Conflict and Forbidden, can occur within the 20 tries.
                        if (i % 2 == 1)
                        {
                            body["token"] = Guid.NewGuid().ToString("N") + ".forged";
                        }
                        Assert.Contains((await p.PostAsync("/state", body)).Status, new[] { HttpStatusCode.Conflict, HttpStatusCode.Forbidden });
                    }
                }
                Assert.Equal((honest ? 42L : 40L, 5000L), await BalanceAsync(fx, p));
                break;
            }
            case "gems set by a ride's state":
            {
                var ride = TestPlayer.Ride(Guid.NewGuid(), "lv1", true, 600, 70, coins: 100);
                // The ride itself earns 100 coins, so 5100 is right in both rows and the gems
                // alone are false. The ride is accepted either way, and a false total is answered
                // with a "state" holding the server's 40 gems.
                ride["state"] = new JsonObject { ["gems"] = honest ? 40 : 9_000_000, ["coins"] = 5100 };
                var reply = await p.OkAsync(HttpMethod.Post, "/ride", ride);
                Assert.Equal(!honest, reply.ContainsKey("state"));
                Assert.Equal((40L, 5100L), await BalanceAsync(fx, p));
                if (!honest)
                {
                    Assert.Equal(40, reply["state"]!["gems"]!.GetValue<long>());
                    // An inflated total is corrected, but one of nearly two billion is refused
                    // outright with BadRequest, before it counts as a ride.
                    var absurd = TestPlayer.Ride(Guid.NewGuid(), "lv1", true, 600, 70);
                    absurd["state"] = new JsonObject { ["gems"] = 1_999_999_999 };
                    Assert.Equal(HttpStatusCode.BadRequest, (await p.PostAsync("/ride", absurd)).Status);
                }
                break;
            }
            case "negative gems at the start":
            {
                // This is a second start for a player who already exists. The bad one is rejected
                // as a whole instead of being corrected, so neither row gets a "state" and the
                // stored balance stays as it was.
                var (status, reply) = await p.SendAsync(HttpMethod.Post, "/api/simple/start", StartBody(gems: honest ? 40 : -2_000_000_000, coins: 5000));
                Assert.Equal(honest ? HttpStatusCode.OK : HttpStatusCode.BadRequest, status);
                Assert.False(reply!.AsObject().ContainsKey("state"));
                Assert.Equal((40L, 5000L), await BalanceAsync(fx, p));
                break;
            }
            case "a purchase at a price of 0":
            {
                var reply = await p.OkAsync(HttpMethod.Post, "/buy", new JsonObject
                {
                    ["type"] = "vehicle", ["vehicle"] = "buggy", ["gems"] = 0, ["coins"] = honest ? 3000 : 0,
                });
                // A wrong price is not an HTTP error: the reply is OK with success false and a
                // "state" that puts the client right. At the catalogue's price of 3000 coins the
                // honest purchase leaves 2000.
                Assert.Equal(honest, reply["success"]!.GetValue<bool>());
                Assert.Equal(!honest, reply.ContainsKey("state"));
                Assert.Equal((40L, honest ? 2000L : 5000L), await BalanceAsync(fx, p));
                Assert.Equal(honest, (await StateAsync(fx, p))["vehicles"]!.AsObject().ContainsKey("buggy"));
                break;
            }
            case "a ride on a level not unlocked":
            {
                var ride = TestPlayer.Ride(Guid.NewGuid(), honest ? "lv1" : "lv3", true, 600, 70, coins: 100);
                // Drops the reported balances so that no total is there to be corrected. The
                // outcome then depends on the level alone: lv1 is open, lv3 is not, and the locked
                // ride earns no coins and is not asked for its ghost.
                ride.Remove("state");
                var reply = await p.OkAsync(HttpMethod.Post, "/ride", ride);
                Assert.Equal(honest, reply["upload"]!.GetValue<bool>());
                Assert.Equal((40L, honest ? 5100L : 5000L), await BalanceAsync(fx, p));
                break;
            }
            case "finished after 0 m":
            {
                var (status, _) = await p.PostAsync("/ride", TestPlayer.Ride(Guid.NewGuid(), "lv1", true, honest ? 600 : 0, 70));
                Assert.Equal(honest ? HttpStatusCode.OK : HttpStatusCode.BadRequest, status);
                break;
            }
            case "a ride whose ghost never comes":
            {
                var id = Guid.NewGuid();
                var reply = await p.OkAsync(HttpMethod.Post, "/ride", TestPlayer.Ride(id, "lv1", true, 600, 70));
                // The ride is accepted in both rows and its ghost requested. It appears on the
                // board after the ghost has arrived, so a ride without proof stays unranked.
                Assert.True(reply["upload"]!.GetValue<bool>());
                if (honest)
                {
                    Assert.Equal(HttpStatusCode.OK, (await p.SendBytesAsync($"/api/simple/ride/{id:D}/ghost", GhostFixtures.For("jeep", 600, 70))).Status);
                }
                var board = await p.OkAsync(HttpMethod.Get, "/leaderboards/lv1/global");
                Assert.Equal(honest ? 1 : 0, board["rows"]!.AsArray().Count);
                break;
            }
            case "a flagged duel ride":
            {
                var friend = fx.NewPlayer();
                await friend.StartAsync(StartBody(gems: 0, coins: 0));
                // Refreshing with the invite link makes the two players friends, which has to
                // happen before one can open a duel with the other.
                await friend.OkAsync(HttpMethod.Post, "/refresh", new JsonObject { ["url"] = $"https://quarnel.example/i/{p.Invite}" });
                var duel = (await p.OkAsync(HttpMethod.Get, $"/duel/{friend.Invite}"))["duel"]!;
                var id = Guid.Parse(duel["uuid"]!.GetValue<string>());
                // The first player sets 70 seconds. The friend's honest 65 seconds beat that,
                // which explains the one win expected below.
                Assert.True(await p.DriveAsync("lv1", true, 600, 70, duel: id));
                // One second for 600 m is beyond any vehicle: the ride is kept flagged and the duel waits for a real one.
                var answered = await friend.DriveAsync("lv1", true, 600, honest ? 65 : 1, duel: id);
                Assert.Equal(honest, answered);
                // Read from the friend's side. Once answered, the entry has a win and no open
                // duel, while after the flagged ride it still says "play".
                var entry = Scenarios.FriendEntry(await friend.OkAsync(HttpMethod.Post, "/refresh", new JsonObject()), p.Invite);
                Assert.Equal(honest ? 1 : 0, entry["wins"]!.GetValue<int>());
                Assert.Equal(honest ? null : "play", entry["duel"]?.GetValue<string>());
                break;
            }
            case "profiles from one address":
            {
                // Null from Set means the value was written. The clock then moves two seconds so
                // that the server takes up the changed configuration.
                Assert.Null(RemoteConfigFile.Set(fx.ConfigPath, "profilesPerMinute", "5"));
                fx.Clock.Advance(TimeSpan.FromSeconds(2));
                var statuses = new List<HttpStatusCode>();
                HttpStatusCode last = 0;
                for (var i = 0; i < (honest ? 4 : 12); i++)
                {
                    // The clock stands still during the loop, so all the starts fall into the same
                    // minute.
                    var (status, _) = await fx.NewPlayer().SendAsync(HttpMethod.Post, "/api/simple/start", new JsonObject());
                    statuses.Add(last = status);
                }
                // One profile was made before the limit was set; four more fit into the minute's five.
                Assert.Equal(honest ? 0 : 8, statuses.Count(s => s == HttpStatusCode.TooManyRequests));
                Assert.Equal(honest ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, last);
                break;
            }
            case "a record time with a made-up ghost":
            {
                // 600 m in 10.5 s passes the ride's own sums (the level is 600 m long) but not the ghost's physics.
                var id = Guid.NewGuid();
                var time = honest ? 70 : 10.5;
                var reply = await p.OkAsync(HttpMethod.Post, "/ride", TestPlayer.Ride(id, "lv1", true, 600, time));
                // The upload is requested even for the impossible time, because the cheat is found
                // later, when the ghost is examined and refused with UnprocessableEntity.
                Assert.True(reply["upload"]!.GetValue<bool>());
                var (status, _) = await p.SendBytesAsync($"/api/simple/ride/{id:D}/ghost", GhostFixtures.For("jeep", 600, time));
                Assert.Equal(honest ? HttpStatusCode.OK : HttpStatusCode.UnprocessableEntity, status);
                var board = await p.OkAsync(HttpMethod.Get, "/leaderboards/lv1/global");
                Assert.Equal(honest ? 1 : 0, board["rows"]!.AsArray().Count);
                break;
            }
            default:
                throw new ArgumentException(attack);
        }
        var review = (await fx.ReadStoreAsync(store => store.FindPlayerByIdAsync(p.PlayerId)))!.Review;
        // These three attacks also mark the player for review, while the others are just refused
        // or left unranked. An honest row must leave the review text empty. A new attack that
        // marks the player has to be added here as well.
        var reviewed = attack is "gems from repeated ad rewards" or "gems set by a ride's state" or "a purchase at a price of 0";
        Assert.Equal(!honest && reviewed, review.Length > 0);
        var listing = new StringWriter();
        // The operator's review command must agree with the stored mark. It prints a line starting
        // with the player's id and a tab for a marked player, and succeeds with 0 even when nobody
        // is listed.
        Assert.Equal(0, await Admin.AdminCommands.RunAsync(new GameServerOptions { Database = fx.Database, ConfigPath = fx.ConfigPath }, ["review"], listing, TextWriter.Null));
        Assert.Equal(!honest && reviewed, listing.ToString().StartsWith($"{p.PlayerId}\t", StringComparison.Ordinal));
        // Holds for all 20 rows: whatever was paid, refused or corrected, the ledger entries add
        // up to the stored balance.
        Assert.Equal(await BalanceAsync(fx, p), await fx.ReadStoreAsync(store => store.GetLedgerSumAsync(p.PlayerId)));
    }

    [Fact]
    public async Task Ledgers_add_up_to_the_balances_however_the_server_was_used()
    {
        await using var fx = await ServerFixture.StartAsync(withRivals: false, withCatalogue: true);
        var p = fx.NewPlayer();
        await p.StartAsync(StartBody(gems: 45, coins: 4000));
        // A gift reported through the state endpoint, 45 + 5 = 50 gems. The opening balance must
        // be in the ledger too, or the sums could not match.
        var profile = await p.OkAsync(HttpMethod.Post, "/state", new JsonObject { ["context"] = "free-gift", ["gems"] = 5 });
        Assert.False(profile.ContainsKey("state"));
        Assert.Equal((50L, 4000L), await BalanceAsync(fx, p));
        Assert.Equal(await BalanceAsync(fx, p), await fx.ReadStoreAsync(store => store.GetLedgerSumAsync(p.PlayerId)));
    }

    /// <summary>A long honest career: rides, rewards, purchases at the catalogue's prices, refuels, a day's reward, play offline
    /// reported at the next start, and a recovery onto a second device. The device keeps its own books as the game does, reports
    /// them, and is never corrected; the only "state" is the one a recovery brings.</summary>
    [Fact]
    public async Task An_honest_career_is_never_corrected()
    {
        await using var fx = await ServerFixture.StartAsync(withRivals: false, withCatalogue: true);
        var device = new Books(fx.NewPlayer(), gems: 12, coins: 800);
        await device.StartAsync();
        var level = 1;
        for (var day = 0; day < 4; day++)
        {
            for (var run = 0; run < 5; run++)
            {
                // Runs 0, 2 and 4 finish and open the next level, while 1 and 3 stop halfway. Day
                // one thus drives lv1, lv2, lv2, lv3, lv3, and from the second day on the cap
                // keeps the device on lv4, the last level.
                await device.RideAsync($"lv{Math.Min(level, 4)}", coins: 150 + 10 * run, finish: run % 2 == 0);
                if (run % 2 == 0)
                {
                    level++;
                }
            }
            await device.StateAsync("free-gift", gems: 5);
            fx.Clock.Advance(TimeSpan.FromMinutes(11));
            // The token argument is evaluated first, so the ad is filled, shown and watched to its
            // end before the 2 gems are entered in the books.
            await device.StateAsync("ad-gems", gems: 2, await AdsTests.WatchedTokenAsync(fx, device.Player));
            await device.StateAsync("refuel", gems: -5);
            await device.DailyAsync();
            // Rides bring 850 coins a day, so by now the device has 800 + 850 + 400 + 850 = 2900
            // plus its daily rewards. The 3030 spent here need at least 130 coins from those
            // rewards, so lower ride pay can break this step.
            if (day == 1)
            {
                await device.BuyAsync(new JsonObject { ["type"] = "vehicle", ["vehicle"] = "buggy", ["gems"] = 0, ["coins"] = 3000 }, coins: 3000);
                await device.BuyAsync(new JsonObject
                {
                    ["type"] = "upgrade", ["vehicle"] = "buggy", ["upgrade"] = 0, ["level"] = 2, ["gems"] = 0, ["coins"] = 30,
                }, coins: 30, upgrade: ("buggy", 0, 2));
            }
            // A night away: some play offline, reported at the next start.
            fx.Clock.Advance(TimeSpan.FromHours(20));
            // Added to the books without any request. The next start reports the higher total, and
            // the server has to accept it as believable offline play.
            device.Coins += 400;
            await device.StartAsync();
        }

        // A fresh device with new ids and empty balances. It names the old profile and device in
        // its start request and must receive exactly what the old books hold.
        var reinstall = new Books(new TestPlayer(fx.Http, Guid.NewGuid(), Guid.NewGuid()), gems: 0, coins: 0);
        var recovered = await reinstall.RecoverAsync(device);
        Assert.Equal(device.Gems, recovered["state"]!["gems"]!.GetValue<long>());
        Assert.Equal(device.Coins, recovered["state"]!["coins"]!.GetValue<long>());
        await reinstall.RideAsync("lv1", coins: 120, finish: true);
        await reinstall.StartAsync();

        // One unexpected "state" on either device fails the test. The recovery's own "state" is
        // not counted, as RecoverAsync does not pass its reply to Note.
        Assert.Equal(0, device.Corrections + reinstall.Corrections);
        var player = (await fx.ReadStoreAsync(store => store.FindPlayerByIdAsync(reinstall.Player.PlayerId)))!;
        Assert.Equal("", player.Review);
        Assert.Equal((reinstall.Gems, reinstall.Coins), await BalanceAsync(fx, reinstall.Player));
        Assert.Equal(await BalanceAsync(fx, reinstall.Player), await fx.ReadStoreAsync(store => store.GetLedgerSumAsync(reinstall.Player.PlayerId)));
    }

    /// <summary>A device's own books, kept as the game keeps them, and the requests it sends.</summary>
    private sealed class Books(TestPlayer player, long gems, long coins)
    {
        /// <summary>
        /// The four numbers are the levels of the vehicle's parts, and BuyAsync raises one by its
        /// index.
        /// </summary>
        private readonly JsonObject vehicles = new() { ["jeep"] = new JsonArray(1, 1, 1, 1) };
        private readonly JsonObject scores = new() { ["lv1"] = Empty() };

        public TestPlayer Player { get; } = player;
        public long Gems { get; set; } = gems;
        public long Coins { get; set; } = coins;
        public int Corrections { get; private set; }

        public async Task StartAsync() => Note(await Player.StartAsync(new JsonObject { ["tzOffset"] = 0, ["state"] = State() }));

        /// <summary>
        /// Sends the old device's ids in "recover" and takes over the balances, vehicles and scores
        /// of the reply. Entries the reply does not mention stay as they are.
        /// </summary>
        public async Task<JsonObject> RecoverAsync(Books old)
        {
            var reply = await Player.StartAsync(new JsonObject
            {
                ["tzOffset"] = 0, ["state"] = State(),
                ["recover"] = new JsonObject { ["profile"] = old.Player.Profile.ToString("D"), ["device"] = old.Player.Device.ToString("D") },
            });
            // The game restores what the server sends after a recovery.
            var state = reply["state"]!;
            Gems = state["gems"]!.GetValue<long>();
            Coins = state["coins"]!.GetValue<long>();
            foreach (var (k, v) in state["vehicles"]!.AsObject())
            {
                // A JsonNode can have just one parent. The value still belongs to the reply, so it
                // is cloned before it goes into the books.
                vehicles[k] = v!.DeepClone();
            }
            foreach (var (k, v) in state["scores"]!.AsObject())
            {
                scores[k] = v!.DeepClone();
            }
            return reply;
        }

        public async Task RideAsync(string level, int coins, bool finish)
        {
            // Added before the ride is built, because the "state" sent with it must already
            // include the coins this ride earned.
            Coins += coins;
            var id = Guid.NewGuid();
            var ride = TestPlayer.Ride(id, level, finish, finish ? 600 : 300, finish ? 70 : 40, coins: coins);
            ride["state"] = new JsonObject { ["gems"] = Gems, ["coins"] = Coins };
            var reply = await Player.OkAsync(HttpMethod.Post, "/ride", ride);
            Note(reply);
            // The server asks for a ghost by setting "upload". The ghost is made with the ride's
            // distance and time, 600 m in 70 s or 300 m in 40 s, because a mismatch could be
            // refused.
            if (reply["upload"]!.GetValue<bool>())
            {
                Assert.Equal(HttpStatusCode.OK, (await Player.SendBytesAsync($"/api/simple/ride/{id:D}/ghost",
                    GhostFixtures.For("jeep", finish ? 600 : 300, finish ? 70 : 40))).Status);
            }
            if (finish)
            {
                scores[level] = new JsonObject
                {
                    ["progress"] = 1.0, ["completed"] = true, ["distance"] = 600, ["time"] = 70.0, ["star1"] = true, ["star2"] = false, ["star3"] = false,
                };
                var next = $"lv{int.Parse(level[2..], System.Globalization.CultureInfo.InvariantCulture) + 1}";
                // Finishing lv2 opens lv3 with an empty score. lv5 is left out because the career
                // ends at lv4, and the null check keeps a repeated finish from wiping a score that
                // is already there.
                if (next != "lv5" && scores[next] is null)
                {
                    scores[next] = Empty();
                }
            }
            else
            {
                // An unfinished ride leaves an existing score alone and adds an empty one if the
                // level had none.
                scores[level] ??= Empty();
            }
        }

        /// <summary>
        /// Sends the change and not the new total, so a refuel is -5. The token is included when an
        /// ad pays for the change.
        /// </summary>
        public async Task StateAsync(string context, int gems, string? adToken = null)
        {
            Gems += gems;
            var body = new JsonObject { ["context"] = context, ["gems"] = gems };
            if (adToken is not null)
            {
                body["token"] = adToken;
            }
            Note(await Player.OkAsync(HttpMethod.Post, "/state", body));
        }

        public async Task DailyAsync()
        {
            // The offer comes with a start reply, so a start is needed to learn of it. That start
            // also reports the full books and counts as a chance for a correction.
            var offer = await Player.StartAsync(new JsonObject { ["tzOffset"] = 0, ["state"] = State() });
            Note(offer);
            if (offer["dailyReward"] is not { } daily)
            {
                // Today's reward was taken already.
                return;
            }
            var day = daily["day"]!.GetValue<int>();
            // Adds up the gems and coins of the offer. Other kinds of reward are passed over,
            // since these books have no place for them.
            foreach (var item in daily["reward"]!.AsArray())
            {
                switch (item!["type"]!.GetValue<string>())
                {
                    case "gems":
                        Gems += item["amount"]!.GetValue<int>();
                        break;
                    case "coins":
                        Coins += item["amount"]!.GetValue<int>();
                        break;
                }
            }
            // Sends the day and no amounts, so the server pays from its own table. Had the books
            // added something else, a later report would be corrected.
            Note(await Player.OkAsync(HttpMethod.Post, "/state", new JsonObject { ["context"] = "daily-reward", ["day"] = day }));
        }

        /// <summary>
        /// The coins argument must equal the price in the body, because the books are charged from
        /// the one and the server checks the other. Gems are not deducted, so this suits purchases
        /// that cost coins alone. Without an upgrade the body's vehicle is added with its four
        /// parts at level 1.
        /// </summary>
        public async Task BuyAsync(JsonObject body, int coins, (string Vehicle, int Part, int Level)? upgrade = null)
        {
            Coins -= coins;
            if (upgrade is { } u)
            {
                vehicles[u.Vehicle]![u.Part] = u.Level;
            }
            else
            {
                vehicles[body["vehicle"]!.GetValue<string>()] = new JsonArray(1, 1, 1, 1);
            }
            var reply = await Player.OkAsync(HttpMethod.Post, "/buy", body);
            Assert.True(reply["success"]!.GetValue<bool>());
            Note(reply);
        }

        /// <summary>
        /// Vehicles and scores are cloned because the request body becomes their parent, and a node
        /// that already has a parent cannot be added to another.
        /// </summary>
        private JsonObject State() => new()
        {
            ["gems"] = Gems, ["coins"] = Coins, ["vehicles"] = vehicles.DeepClone(), ["scores"] = scores.DeepClone(),
        };

        private void Note(JsonObject reply)
        {
            if (reply.ContainsKey("state"))
            {
                Corrections++;
            }
        }

        /// <summary>
        /// Builds a new object on every call, so several levels can each own one in the same tree.
        /// </summary>
        private static JsonObject Empty() => new()
        {
            ["progress"] = 0.0, ["completed"] = false, ["distance"] = 0, ["time"] = 0.0, ["star1"] = false, ["star2"] = false, ["star3"] = false,
        };
    }

    /// <summary>
    /// The vehicle and level list are kept to the jeep and lv1, which is what makes lv3 a locked
    /// level in the attack test.
    /// </summary>
    private static JsonObject StartBody(long gems, long coins) => new()
    {
        ["tzOffset"] = 0,
        ["state"] = new JsonObject
        {
            ["gems"] = gems, ["coins"] = coins, ["vehicles"] = new JsonObject { ["jeep"] = new JsonArray(1, 1, 1, 1) },
            ["scores"] = new JsonObject { ["lv1"] = new JsonObject { ["progress"] = 0.0, ["completed"] = false, ["distance"] = 0, ["time"] = 0.0 } },
        },
    };

    private static async Task<(long Gems, long Coins)> BalanceAsync(ServerFixture fx, TestPlayer p)
    {
        var state = await StateAsync(fx, p);
        return (state["gems"]!.GetValue<long>(), state["coins"]!.GetValue<long>());
    }

    /// <summary>
    /// Parses the state stored for the player, so assertions see what the server kept and not what
    /// it replied.
    /// </summary>
    private static async Task<JsonObject> StateAsync(ServerFixture fx, TestPlayer p) =>
        JsonNode.Parse((await fx.ReadStoreAsync(store => store.FindPlayerByIdAsync(p.PlayerId)))!.StateJson)!.AsObject();
}
