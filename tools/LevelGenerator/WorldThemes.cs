/*
 * Maps a world name and a seed to the full look of a level: colours, three backdrop bands and a
 * weighted list of scenery. For builds a new Look on each call, using Band to fill in each
 * backdrop layer, and the seed affects nothing but those bands. Pick then draws from the finished
 * Look, one scenery kind per call, with the caller supplying the random source. No state is kept
 * between calls, so the same name and seed give the same look.
 */
namespace Quarnel.LevelGenerator;

/// <summary>Each world's look: palette, sky, ground style, backdrop bands with their silhouettes, and the scenery mix.</summary>
public static class WorldThemes
{
    /// <summary>A world's look for one level, with the scenery it strews along the ground.</summary>
    public sealed record Look(LevelThemeData Theme, string Dust, float Spacing, float FarZ, float FarSpread, (string Kind, float Weight, bool Near)[] Mix)
    {
        /// <summary>
        /// Draws one kind by weight, along with its near flag. It takes exactly one number from the
        /// random source per call, so a seeded source gives a repeatable row of scenery; a second
        /// draw here would shift everything that is drawn from the same source afterwards.
        /// </summary>
        public (string Kind, bool Near) Pick(Random random)
        {
            // Weights are relative and need not add up to a round number: forest sums to 100,
            // wildwest to 15.9. Adding an entry therefore lowers the share of all the others in
            // that world.
            var total = Mix.Sum(m => m.Weight);
            // NextSingle stays below 1, so r starts somewhere from 0 up to the total. In the
            // forest mix a draw of 0.5 gives r = 50.
            var r = random.NextSingle() * total;
            foreach (var m in Mix)
            {
                // Each entry takes its own weight off r, and the one that brings it to zero or
                // below wins. With r = 50 in the forest mix, pine leaves 12 and tree leaves -12,
                // so tree is picked.
                r -= m.Weight;
                // Zero counts as a hit, so a draw of exactly 0 falls on the first entry as long as
                // its weight is not negative.
                if (r <= 0)
                {
                    // One kind may be listed twice with different near flags, as cactus is in
                    // wildwest with weights 5 and 2, so the flag has to come from the entry that
                    // won and cannot be looked up by kind.
                    return (m.Kind, m.Near);
                }
            }
            // Reached when float rounding leaves a sliver of r after the last subtraction; the
            // last entry then takes it. It also means a mix needs at least one entry.
            return (Mix[^1].Kind, Mix[^1].Near);
        }
    }

    /// <summary>
    /// Lets the tables below state a band as one row of numbers. Each world lists its bands from
    /// the greatest depth to the least, and follow falls along with depth: forest goes 120, 70, 30
    /// with 0.9, 0.7, 0.35. Keep both in step when adding a band.
    /// </summary>
    private static ParallaxLayerData Band(string color, float depth, float height, float amplitude, float wavelength, float follow, int seed, string skyline = "", bool trees = false) =>
        new() { color = color, depth = depth, height = height, amplitude = amplitude, wavelength = wavelength, follow = follow, seed = seed, skyline = skyline, trees = trees };

    /// <summary>
    /// A name without an arm of its own gets the forest look, and its theme then says "forest"
    /// instead of the name passed in, so a misspelt world shows up as forest and not as an error.
    /// Fields an arm leaves out, such as sun and rock in forest or cloud in dockseasy, keep
    /// whatever LevelThemeData starts them with. The bands take seed + 1, + 2 and + 3, so seed 1017
    /// gives them 1018, 1019 and 1020 and no two share one.
    /// </summary>
    public static Look For(string world, int seed) => world switch
    {
        "wildwest" => new Look(new LevelThemeData
        {
            world = world, ground = "sand",
            skyTop = "#2F7FD0", skyBottom = "#F6D7A7", sun = "#FFF1C9",
            grass = "#E8B86A", grassDark = "#C98E45", earth = "#C2653A", earthDark = "#7E3A22",
            rock = "#B5553A", foliage = "#5E8C3A", trunk = "#6B4A2E", accent = "#8E2F1F", water = "#3B8FC4", cloud = "#FFF6EA",
            layers =
            [
                Band("#E2A77E", 120, 6, 1.5f, 160, 0.92f, seed + 1, "mesas"),
                Band("#C9774E", 70, 1, 1, 110, 0.72f, seed + 2, "mesas"),
                Band("#B8894F", 30, -3, 1.2f, 60, 0.4f, seed + 3),
            ],
        }, "#D9A066", 6.5f, 3.5f, 8,
        [("cactus", 5, false), ("cactus", 2, true), ("butte", 1.2f, false), ("deadtree", 1.5f, false), ("scrub", 3, true), ("rock", 2, true), ("windpump", 0.6f, false), ("skull", 0.6f, true)]),
        "dirtyoil" => new Look(new LevelThemeData
        {
            world = world, ground = "oil",
            skyTop = "#5B4A6B", skyBottom = "#F0A45B", sun = "#FFD08A",
            grass = "#6E5B3F", grassDark = "#3D3224", earth = "#4A3B2C", earthDark = "#211A14",
            rock = "#5C5249", foliage = "#6C6A3A", trunk = "#3A2E22", accent = "#1A1A1A", water = "#15120F", cloud = "#B59A94",
            layers =
            [
                Band("#8E6A78", 120, 4, 2, 150, 0.92f, seed + 1, "refinery"),
                Band("#6B5059", 70, 0, 1.5f, 100, 0.72f, seed + 2, "derricks"),
                Band("#5A4836", 30, -3, 1.5f, 55, 0.4f, seed + 3),
            ],
        }, "#3A2F24", 8f, 3.5f, 7,
        [("pumpjack", 3, false), ("oiltank", 1.4f, false), ("pipeline", 2.2f, false), ("barrels", 2, true), ("flarestack", 0.8f, false), ("scrub", 2, true), ("rock", 1, true)]),
        "runnerswest" => new Look(new LevelThemeData
        {
            world = world, ground = "street",
            skyTop = "#3E8ED8", skyBottom = "#FBE3B8", sun = "#FFF6D5",
            grass = "#CFA56B", grassDark = "#A47A45", earth = "#9A6A43", earthDark = "#5E3E26",
            rock = "#9C7C5C", foliage = "#7A8C45", trunk = "#6E4B2C", accent = "#A8322A", water = "#3B8FC4",
            layers =
            [
                Band("#D8B08A", 120, 5, 2, 170, 0.92f, seed + 1, "mesas"),
                Band("#B58C6B", 60, -1, 0.6f, 120, 0.66f, seed + 2, "town"),
                Band("#A88458", 28, -3, 1, 60, 0.4f, seed + 3),
            ],
        }, "#C89A62", 5.2f, 4, 4,
        [("storefront", 6, false), ("watertower", 0.8f, false), ("hitchrail", 2, true), ("wagon", 0.8f, false), ("cactus", 1, false), ("barrels", 1, true), ("lantern", 1.6f, true)]),
        "dockseasy" => new Look(new LevelThemeData
        {
            world = world, ground = "quay",
            skyTop = "#3A92E0", skyBottom = "#D4EEF8", sun = "#FFFBE6",
            grass = "#9EA3A6", grassDark = "#6F7478", earth = "#6C6258", earthDark = "#3F3833",
            rock = "#7D8388", foliage = "#4F8A4A", trunk = "#5B3A22", accent = "#F2B705", water = "#2A7BB8",
            layers =
            [
                Band("#9CC4D8", 130, 6, 2, 150, 0.93f, seed + 1, "city"),
                Band("#3C86BD", 80, -2.5f, 0, 100, 0.8f, seed + 2, "ships"),
                Band("#6E7F8C", 34, -1, 0.3f, 80, 0.45f, seed + 3, "cranes"),
            ],
        }, "#8E8E88", 6f, 3.5f, 6,
        [("container", 4, false), ("harbourcrane", 1.2f, false), ("bollard", 3, true), ("cargo", 2, true), ("lighthouse", 0.3f, false), ("lamppost", 1.5f, true)]),
        "constructioneasy" => new Look(new LevelThemeData
        {
            world = world, ground = "gravel",
            skyTop = "#4C8FCF", skyBottom = "#E4ECF0", sun = "#FFF4D0",
            grass = "#A09A8E", grassDark = "#716B62", earth = "#8A6A4C", earthDark = "#54402E",
            rock = "#8F8B84", foliage = "#5E8A44", trunk = "#5B3A22", accent = "#F5A623", water = "#3B8FC4",
            layers =
            [
                Band("#B4C3CF", 125, 7, 1, 150, 0.92f, seed + 1, "city"),
                Band("#8FA0AE", 70, 0, 1, 110, 0.72f, seed + 2, "towercranes"),
                Band("#9A8D7C", 30, -3, 1.3f, 55, 0.4f, seed + 3),
            ],
        }, "#9C8E7A", 6.5f, 3.5f, 7,
        [("towercrane", 1.1f, false), ("scaffold", 2, false), ("girders", 2, true), ("cone", 3, true), ("barrier", 1.6f, true), ("portacabin", 1.2f, false), ("digger", 0.8f, false)]),
        "summergameshard" => new Look(new LevelThemeData
        {
            world = world, ground = "turf",
            skyTop = "#1F86E8", skyBottom = "#BFE6FF", sun = "#FFFDE8",
            grass = "#57C23E", grassDark = "#37922A", earth = "#B6452F", earthDark = "#6B2A1D",
            rock = "#A0A0A0", foliage = "#3E9C3A", trunk = "#5B3A22", accent = "#E53935", water = "#3B8FC4",
            layers =
            [
                Band("#9DD0EC", 120, 3, 3, 150, 0.92f, seed + 1, "", trees: true),
                Band("#7F9FB8", 62, -1, 0.5f, 120, 0.68f, seed + 2, "stands"),
                Band("#4FAE48", 30, -3, 1.2f, 60, 0.4f, seed + 3),
            ],
        }, "#7CC35A", 6f, 3.5f, 6,
        [("grandstand", 1.3f, false), ("pennants", 2.2f, false), ("banner", 1.4f, false), ("cone", 2, true), ("haybale", 2, true), ("floodlight", 0.7f, false), ("tree", 1, false)]),
        _ => new Look(new LevelThemeData
        {
            world = "forest", ground = "grass",
            skyTop = "#3C86D6", skyBottom = "#CFEAF6",
            grass = "#62B236", grassDark = "#3F8A26", earth = "#82593A", earthDark = "#553822",
            layers =
            [
                Band("#A9CFD9", 120, 2, 6, 140, 0.9f, seed + 1),
                Band("#86BC8C", 70, -1, 4, 90, 0.7f, seed + 2, trees: true),
                Band("#5A9E58", 30, -3, 2, 50, 0.35f, seed + 3, trees: true),
            ],
        }, "#8C6B44", 6.5f, 3, 9,
        [("pine", 38, false), ("tree", 24, false), ("bush", 23, true), ("rock", 15, true)]),
    };
}
