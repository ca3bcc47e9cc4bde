/*
 * Checks that the shipped content hangs together: the worlds, levels and vehicles that
 * GameSettings loads, and the level files that LevelFiles reads for them. The theory over level
 * files takes its cases from CatalogueLevels, which loads the same settings, so a level added to
 * the catalogue is tested without a change here. Another test walks the whole catalogue through a
 * GameManager, writing a score and calling CheckLevels in turn, to see in which order levels open.
 * The remaining tests give Link and UpgradePriceIndex small inputs of their own.
 */
namespace Quarnel.Game.Tests;

public class CatalogueTests
{
    [Fact]
    public void The_content_catalogue_links_worlds_levels_and_the_playable_order()
    {
        var settings = GameSettings.LoadFromContent();

        Assert.Equal(
            ["forest", "wildwest", "dockseasy", "dirtyoil", "constructioneasy", "runnerswest", "summergameshard"],
            settings.worlds.Select(w => w.identifier));
        Assert.Equal(["dockseasy", "constructioneasy", "summergameshard"], settings.worlds.Where(w => w.bonus).Select(w => w.identifier));
        Assert.All(settings.worlds, w =>
        {
            Assert.False(w.comingSoon, w.identifier);
            Assert.Equal(w.bonus ? 5 : 10, w.levels.Count);
            Assert.True(w.levels[^1].last);
            Assert.All(w.levels.SkipLast(1), l => Assert.False(l.last));
            Assert.All(w.levels, l => Assert.True(l.checkpoint1 > 0 && l.checkpoint1 < l.checkpoint2 && l.checkpoint2 < l.length, l.identifier));
        });
        // The play order is the worlds' levels one world after another, so every level has a catalogue place.
        Assert.Equal(settings.worlds.SelectMany(w => w.levels).Select(l => l.identifier), settings.levels.Select(l => l.identifier));
        // Four ordinary worlds of 10 levels and three bonus worlds of 5 make 55 places, so
        // fullIndex must run from 0 to 54 without a gap.
        Assert.Equal(Enumerable.Range(0, 55), settings.levels.Select(l => l.fullIndex));
        Assert.Equal("jeep", settings.freeVehicle?.identifier);
        Assert.Equal(["jeep", "pickup", "tractor", "monstertruck", "buggy", "dirtbike", "hovercraft"], settings.vehicles.Select(v => v.identifier));
    }

    /// <summary>Every catalogue level: its file plays, agrees with the record, and carries targets and a price.</summary>
    public static TheoryData<string> CatalogueLevels()
    {
        var data = new TheoryData<string>();
        foreach (var level in GameSettings.LoadFromContent().levels)
        {
            data.Add(level.identifier);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CatalogueLevels))]
    public void Each_catalogue_level_has_a_playable_file_that_matches_its_record(string id)
    {
        var settings = GameSettings.LoadFromContent();
        var record = settings.FindLevel(id)!;
        // A level cached by an earlier test could otherwise stand in for the file on disk.
        LevelFiles.ClearCache();
        var file = LevelFiles.Load(id);

        Assert.NotNull(file);
        Assert.Equal(record.world.identifier, file!.theme.world);
        Assert.Equal((int)MathF.Floor((file.finish - file.startPosition[0]) * LevelManager.metersPerUnit), (int)record.length);
        Assert.Equal(file.targetCoinValue, record.coins);
        Assert.True(record.targetTime > 0 && record.targetTime < 400, $"{id}: star time {record.targetTime}");
        // The catalogue shows the price the server asks by default: 10 gems and 2 more per place in the play order.
        Assert.Equal(10 + 2 * record.fullIndex, record.price?.Gems);
        Assert.NotEmpty(file.fuelCans);
        Assert.NotEmpty(file.coinGroups);
        // Ground never rises as a wall where it is driven on (a dock, a platform or a bridge carries the vehicle over a dip).
        var decks = file.docks.Select(d => (d.points[0][0], d.points[^1][0]))
            .Concat(file.platforms.Select(p => (p.x - p.width / 2, p.x + p.width / 2)))
            .Concat(file.bridges.Select(b => (b.start[0], b.end[0]))).ToList();
        var points = file.terrain[0].points;
        // Neighbouring points form the segments. Those starting less than about 2 units past the
        // start are skipped, as are those lying wholly inside a deck widened by 1 at both ends: a
        // platform at x 50 with width 20 covers 39 to 61. The angle is signed, so a steep descent
        // does not count, and a rise of 1 over a run of 1 is 45 degrees, the most allowed.
        var steepest = points.Zip(points.Skip(1)).Where(p => p.First[0] > file.startPosition[0] + 2 && !decks.Any(d => p.First[0] >= d.Item1 - 1 && p.Second[0] <= d.Item2 + 1))
            .Max(p => MathF.Atan2(p.Second[1] - p.First[1], p.Second[0] - p.First[0]) * 180 / MathF.PI);
        Assert.InRange(steepest, 0, 45);
    }

    [Fact]
    public void Finishing_each_frontier_level_opens_the_worlds_in_order_and_each_bonus_world_at_its_gate()
    {
        using var t = new GameTestHost();
        var gm = t.StartGameManager();
        var scores = gm.playerData.bestScores;
        var settings = gm.settings;
        var frontiers = new List<string>();
        var opened = new Dictionary<string, int>(); // level → frontier step at which it got an entry
        // Stops once the frontier repeats, which is how the walk shows that finishing the last
        // level opened nothing further; the 100 steps only bound a walk that goes wrong.
        for (var step = 0; step < 100 && gm.lastUnlockedLevel is { } frontier && !frontiers.Contains(frontier.identifier); step++)
        {
            frontiers.Add(frontier.identifier);
            foreach (var key in scores.Keys)
            {
                // TryAdd keeps the first step at which a level was seen. Keys are read before this
                // step's CheckLevels, so a level it opens is noted one step later.
                opened.TryAdd(key, step);
            }
            scores[frontier.identifier] = new PlayerState.Score(1, true, 100, 60);
            gm.CheckLevels();
        }

        Assert.Equal(settings.worlds.Where(w => !w.bonus).SelectMany(w => w.levels).Select(l => l.identifier), frontiers);
        foreach (var (bonus, gate) in new[] { ("dockseasy", "wildwest01"), ("constructioneasy", "dirtyoil01"), ("summergameshard", "runnerswest01") })
        {
            // For a gate that is the frontier at step 10, the bonus world's levels must first be
            // seen at step 11.
            var gateStep = frontiers.IndexOf(gate);
            // The gate opens its bonus world at the walk after the gate level gained its entry (the next ride or start).
            Assert.All(settings.levels.Where(l => l.world.identifier == bonus), l => Assert.Equal(gateStep + 1, opened[l.identifier]));
        }
        Assert.Equal(55, scores.Count);
    }

    /// <summary>
    /// Link gets a play order naming a level that its only world lacks; the message must quote the
    /// identifier so the bad entry can be found.
    /// </summary>
    [Fact]
    public void A_playable_level_missing_from_every_world_is_a_clear_error()
    {
        var settings = new GameSettings { levelIds = ["forest01", "nowhere"] };
        var world = new World { identifier = "forest", levels = [new Level { identifier = "forest01" }] };

        var error = Assert.Throws<InvalidDataException>(() => settings.Link([world]));

        Assert.Contains("\"nowhere\"", error.Message);
    }

    /// <summary>
    /// Levels 2 to 20 have a price in tiers 1 to 4, which is 19 prices a tier: tier 4, level 20
    /// gives 3 * 19 + 18 = 75. Level 1, level 21 and tiers 0 and 5 have none and give -1.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 0)]
    [InlineData(1, 20, 18)]
    [InlineData(4, 20, 75)]
    [InlineData(1, 1, -1)]
    [InlineData(0, 5, -1)]
    [InlineData(5, 5, -1)]
    [InlineData(2, 21, -1)]
    public void Upgrade_price_index(int tier, int level, int expected) => Assert.Equal(expected, GameSettings.UpgradePriceIndex(tier, level));
}
