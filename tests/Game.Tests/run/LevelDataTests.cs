/*
 * Checks level files from text to use: parsing with a reason for each refusal, height lookups
 * along the track, loading by name, and the text on distance billboards. Most tests parse short
 * JSON or build the data directly, which keeps the expected heights easy to work out by hand. Only
 * the forest test reads real levels from disk, and it guards the content as much as the code.
 */
namespace Quarnel.Game.Tests.Run;

public sealed class LevelDataTests
{
    /// <summary>
    /// The smallest level here that parses; the refusal cases below add or spoil one thing in a
    /// level much like it.
    /// </summary>
    private const string Minimal = """{ "id": "t", "finish": 50, "terrain": [ { "points": [[-10, 0], [60, 0]] } ] }""";

    /// <summary>
    /// A refusal returns null and puts the reason in the out parameter. Lists are checked entry by
    /// entry: a null oil entry is refused like one with zero width, a point needs both coordinates,
    /// a dock needs more than one point, and a bridge may not end before it starts.
    /// </summary>
    [Theory]
    [InlineData("not json", "not a level file")]
    [InlineData("""{ "id": "t", "format": 9, "finish": 50, "terrain": [ { "points": [[0,0],[1,0]] } ] }""", "format 9")]
    [InlineData("""{ "id": "", "finish": 50, "terrain": [ { "points": [[0,0],[1,0]] } ] }""", "no id")]
    [InlineData("""{ "id": "t", "finish": -5, "terrain": [ { "points": [[0,0],[1,0]] } ] }""", "finish")]
    [InlineData("""{ "id": "t", "finish": 50, "terrain": [] }""", "terrain")]
    [InlineData("""{ "id": "t", "finish": 50, "terrain": [ { "points": [[0,0],[1]] } ] }""", "terrain")]
    [InlineData("""{ "id": "t", "finish": 50, "checkpoints": [1, 2, 3], "terrain": [ { "points": [[0,0],[1,0]] } ] }""", "two checkpoints")]
    [InlineData("""{ "id": "t", "finish": 50, "water": [ { "x": 1, "y": 0, "width": 0, "depth": 2 } ], "terrain": [ { "points": [[0,0],[1,0]] } ] }""", "positive width and depth")]
    [InlineData("""{ "id": "t", "finish": 50, "oil": [ null ], "terrain": [ { "points": [[0,0],[1,0]] } ] }""", "positive width and depth")]
    [InlineData("""{ "id": "t", "finish": 50, "docks": [ { "points": [[0,0]] } ], "terrain": [ { "points": [[0,0],[1,0]] } ] }""", "dock")]
    [InlineData("""{ "id": "t", "finish": 50, "bridges": [ { "start": [5, 0], "end": [2, 0] } ], "terrain": [ { "points": [[0,0],[1,0]] } ] }""", "bridge")]
    [InlineData("""{ "id": "t", "finish": 50, "platforms": [ { "x": 5, "y": 0, "width": 2, "delay": -1 } ], "terrain": [ { "points": [[0,0],[1,0]] } ] }""", "platform")]
    public void A_broken_level_file_is_refused_with_its_reason(string json, string reason)
    {
        Assert.Null(LevelData.Parse(json, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Ground_height_follows_the_surface_line_between_points()
    {
        // Heights are interpolated between neighbouring points: x = 5 is halfway from 0 to 5, so
        // 2.5. Beyond the last point at 20 there is no ground, and the result is null rather than
        // 0.
        var level = LevelData.Parse("""{ "id": "t", "finish": 50, "terrain": [ { "points": [[0, 0], [10, 5], [20, 5]] } ] }""", out _)!;
        Assert.Equal(2.5f, level.GroundHeight(5));
        Assert.Equal(5f, level.GroundHeight(15));
        Assert.Null(level.GroundHeight(25));
        Assert.NotNull(LevelData.Parse(Minimal, out _));
    }

    [Fact]
    public void The_surface_is_the_highest_of_ground_dock_bridge_and_platform_and_water_only_for_a_hovercraft()
    {
        var level = new LevelData
        {
            terrain = [new TerrainLineData { points = [[0, 0], [100, 0]] }],
            docks = [new LevelDockData { points = [[10, 1], [20, 2]] }],
            bridges = [new LevelBridgeData { start = [30, 0.5f], end = [40, 1.5f] }],
            platforms = [new LevelPlatformData { x = 50, y = 3, width = 4 }],
            water = [new LevelAreaData { x = 60, y = 0.4f, width = 10, depth = 3 }],
        };
        // Each x has flat ground at 0 plus one other piece, so the higher one must win. The dock
        // halfway from 1 to 2 gives 1.5, and the bridge halfway from 0.5 to 1.5 gives 1.
        Assert.Equal(1.5f, level.SurfaceHeight(15)!.Value, 4);
        Assert.Equal(1f, level.SurfaceHeight(35)!.Value, 4);
        Assert.Equal(3f, level.SurfaceHeight(51.5f)!.Value, 4);
        // The same x gives 0 or 0.4 depending on the flag, since water carries only a craft that
        // can ride on it.
        Assert.Equal(0f, level.SurfaceHeight(65)!.Value, 4);
        Assert.Equal(0.4f, level.SurfaceHeight(65, overWater: true)!.Value, 4);
    }

    [Theory]
    [InlineData("forest01")]
    [InlineData("forest05")]
    [InlineData("forest10")]
    public void The_forest_levels_on_disk_are_playable_files(string id)
    {
        // The cache is emptied so that the level is read from its file and not taken from an
        // earlier load.
        LevelFiles.ClearCache();
        var level = LevelFiles.Load(id);
        Assert.NotNull(level);
        // The ride's length runs from the start's x to the finish, converted from units to meters.
        var meters = (level!.finish - level.startPosition[0]) * LevelManager.metersPerUnit;
        Assert.InRange(meters, 600, 1500);
        Assert.Equal("forest", level.theme.world);
        Assert.Equal(2, level.checkpoints.Length);
        Assert.NotEmpty(level.fuelCans);
        Assert.NotEmpty(level.coinGroups);
    }

    [Theory]
    [InlineData("../settings")]
    [InlineData("forest01/../../x")]
    [InlineData("")]
    public void Level_names_that_are_not_plain_never_reach_the_file_system(string id)
    {
        // A refused name gives false and null rather than an exception, so callers need only
        // handle a missing level.
        Assert.False(LevelFiles.Exists(id));
        Assert.Null(LevelFiles.Load(id));
    }

    /// <summary>
    /// 345 / 100 is 3.45 and goes up to 4, so 400m. An exact 400 stays, while 401 already shows
    /// 500m.
    /// </summary>
    [Theory]
    [InlineData(345f, 100, "400m")]
    [InlineData(400f, 100, "400m")]
    [InlineData(401f, 100, "500m")]
    public void A_billboard_rounds_the_distance_left_up_to_its_precision(float meters, int precision, string text) =>
        Assert.Equal(text, BillboardScript.Text(meters, precision));
}
