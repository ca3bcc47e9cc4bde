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
        Assert.All(settings.worlds, w =>
        {
            Assert.Equal(w.bonus ? 5 : 10, w.levels.Count);
            Assert.True(w.levels[^1].last);
            Assert.All(w.levels.SkipLast(1), l => Assert.False(l.last));
            Assert.All(w.levels, l => Assert.True(l.checkpoint1 > 0 && l.checkpoint1 < l.checkpoint2 && l.checkpoint2 < l.length, l.identifier));
        });
        Assert.Equal(Enumerable.Range(1, 10).Select(i => $"forest{i:00}"), settings.levels.Select(l => l.identifier));
        Assert.Equal(Enumerable.Range(0, 10), settings.levels.Select(l => l.fullIndex));
        Assert.All(settings.levels, l => Assert.Same(settings.worlds[0], l.world));
        Assert.All(settings.worlds.Skip(1), w => Assert.True(w.comingSoon));
        Assert.Equal("jeep", settings.freeVehicle?.identifier);
        Assert.Equal(["jeep", "pickup", "dirtbike", "hovercraft"], settings.vehicles.Select(v => v.identifier));
    }

    [Fact]
    public void A_playable_level_missing_from_every_world_is_a_clear_error()
    {
        var settings = new GameSettings { levelIds = ["forest01", "nowhere"] };
        var world = new World { identifier = "forest", levels = [new Level { identifier = "forest01" }] };

        var error = Assert.Throws<InvalidDataException>(() => settings.Link([world]));

        Assert.Contains("\"nowhere\"", error.Message);
    }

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
