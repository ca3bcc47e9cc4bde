/*
 * Makes each level file loadable as a scene of the same name and assembles that scene from the
 * file's data. The resolver hands the scene manager a BuildSteps enumeration, which loads the file
 * and passes it to Build. Build creates the run controller early, because checkpoints, fuel cans
 * and hazards are given a reference to it. The private helpers add the finish banner, checkpoint
 * flags and balloons, while GroundMaterial paints the texture that the terrain strips share.
 * Positions come from the level file, with smaller z nearer the camera.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;

/// <summary>
/// Turns a level file into the scene the run controller expects: the controller with the finish line as its
/// first child, checkpoints with their celebrations, the ground, the coin spawner with its groups, fuel cans,
/// props, the camera with the sky and the parallax hills.
/// </summary>
public static class LevelSceneBuilder
{
    /// <summary>
    /// Height of both finish posts and of the banner's top edge: the upper row of squares starts at
    /// 3.85 and is 0.35 tall, ending at 4.2.
    /// </summary>
    private const float FinishBannerHeight = 4.2f;
    private const int BalloonsPerCelebration = 6;
    /// <summary>
    /// Picked by balloon index modulo six, so the finish, with eight balloons, repeats the first
    /// two colours.
    /// </summary>
    private static readonly string[] BalloonColors = ["#E53935", "#FDD835", "#1E88E5", "#43A047", "#FB8C00", "#8E24AA"];

    /// <summary>Registers every level file as a scene of the same name.</summary>
    public static void RegisterLevelScenes() =>
        SceneManager.AddResolver(name => LevelFiles.Exists(name) ? new SceneDefinition(name, scene => BuildSteps(name)) : null);

    /// <summary>
    /// As an iterator it loads nothing until it is enumerated. The whole level is then built in one
    /// step, before the single value is yielded.
    /// </summary>
    private static IEnumerable<float> BuildSteps(string name)
    {
        var data = LevelFiles.Load(name);
        if (data is null)
        {
            // A level that fails to load is logged and the enumeration still ends normally after
            // one value, leaving a scene without a run controller.
            Debug.LogError($"Level {name} cannot be built: its file is missing or broken.");
            yield return 1f;
            yield break;
        }
        Build(data);
        yield return 1f;
    }

    /// <summary>Builds the level's objects into the scene being loaded; returns the run controller.</summary>
    public static LevelManager Build(LevelData data)
    {
        var theme = data.theme;
        var start = new Vector3(data.startPosition[0], data.startPosition[1], 0);

        // The controller first, so that its first child is the finish line.
        var root = new GameObject("LevelManager");
        var finish = new GameObject("Finish");
        finish.Transform.SetParent(root.Transform, false);
        // Where GroundHeight gives null, the finish stands at height 0; checkpoints follow the
        // same rule.
        var finishY = data.GroundHeight(data.finish) ?? 0;
        finish.Transform.Position = new Vector3(data.finish, finishY, 0);
        BuildFinish(finish);

        var manager = root.AddComponent<LevelManager>();
        manager.data = data;
        manager.startPosition = start;
        manager.gravity = new Vector2(data.gravity[0], data.gravity[1]);
        manager.particleColor = HudPainter.Hex(data.particleColor);
        manager.targetCoinValue = data.targetCoinValue;
        manager.leftLimit = data.leftLimit;
        manager.rotationAlert = data.rotationAlert;
        manager.themeClip = data.music;
        // The profiler is parented after the finish, which keeps the finish at child index 0. It
        // starts switched off.
        var profilerObject = new GameObject("Profiler");
        profilerObject.Transform.SetParent(root.Transform, false);
        var profiler = profilerObject.AddComponent<Quarnel.Performance.PerformanceProfiler>();
        profiler.Enabled = false;
        manager.profiler = profiler;

        // Built once and shared by all terrain strips, so the texture is painted a single time per
        // level.
        var ground = GroundMaterial(theme);
        for (var i = 0; i < data.terrain.Count; i++)
        {
            var line = data.terrain[i];
            var go = new GameObject("Terrain " + (i + 1)) { Layer = TerrainScript.GroundLayer };
            var t = go.AddComponent<TerrainScript>();
            t.points = line.points.Select(p => new Vector2(p[0], p[1])).ToArray();
            t.width = line.width;
            t.upperEdge = line.upperEdge;
            t.lowerEdge = line.lowerEdge;
            // The vertical scale is optional: [4] gives (4, 1) and [4, 2] gives (4, 2). The first
            // number is required.
            t.textureScale = new Vector2(line.textureScale[0], line.textureScale.Length > 1 ? line.textureScale[1] : 1);
            t.surfaceOffset = line.surfaceOffset;
            t.ceiling = line.ceiling;
            t.friction = line.friction;
            t.materials = [ground];
        }

        for (var c = 0; c < data.checkpoints.Length; c++)
        {
            var x = data.checkpoints[c];
            var go = new GameObject("Checkpoint " + (c + 1));
            go.Transform.Position = new Vector3(x, data.GroundHeight(x) ?? 0, 0);
            // The flag number counts from 1, as the object's name does, and decides the flag's
            // colour.
            var balloons = BuildArch(go, c + 1);
            var marker = go.AddComponent<Checkpoint>();
            marker.levelManager = manager;
            marker.balloons = balloons;
            var gate = go.AddComponent<Quarnel.Engine.Physics.BoxCollider2D>();
            gate.IsTrigger = true;
            // With the offset below, this trigger reaches from 2 under the ground height to 8
            // above it (3 ± 5), so a vehicle that jumps past the flag still crosses it.
            gate.Size = new Vector2(0.6f, 10);
            gate.Offset = new Vector2(0, 3);
            // The manager keeps the celebrations in two separate fields: index 0 fills
            // checkpoint1, a later index fills checkpoint2.
            if (c == 0)
            {
                manager.checkpoint1 = balloons;
            }
            else
            {
                manager.checkpoint2 = balloons;
            }
        }

        // Without coin groups no spawner is created and the manager's coinSpawner is left
        // unassigned.
        if (data.coinGroups.Count > 0)
        {
            var spawner = new GameObject("CoinSpawner").AddComponent<CoinSpawner>();
            for (var g = 0; g < data.coinGroups.Count; g++)
            {
                var group = new GameObject("CoinGroup " + (g + 1));
                group.Transform.SetParent(spawner.Transform, false);
                group.AddComponent<CoinGroup>();
                var placeholders = data.coinGroups[g].placeholders;
                for (var k = 0; k < placeholders.Count; k++)
                {
                    var ph = new GameObject("Coin " + (k + 1));
                    ph.Transform.SetParent(group.Transform, false);
                    // Placeholder coordinates are level positions, not offsets from the group,
                    // hence Position rather than LocalPosition after parenting.
                    ph.Transform.Position = new Vector3(placeholders[k][0], placeholders[k][1], 0);
                    ph.AddComponent<CoinPlaceholder>();
                }
            }
            manager.coinSpawner = spawner;
        }

        foreach (var can in data.fuelCans)
        {
            var go = Collectables.FuelCanTemplate().Instantiate();
            go.Transform.Position = new Vector3(can[0], can[1], 0);
            // The template must carry a FuelCanScript; without one this line throws, since the
            // null check is only suppressed.
            go.GetComponent<FuelCanScript>()!.levelManager = manager;
        }

        LevelHazards.Build(data, manager);
        LevelProps.BuildScenery(data.props, theme, data);
        // BuildScenery has already received the full list, so the scenery kinds are filtered out
        // here and the loop handles just the remaining props.
        foreach (var prop in data.props.Where(p => !LevelProps.IsScenery(p.kind)))
        {
            LevelProps.Build(prop, theme, data);
        }

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.Skybox;
        cam.SkyTopColor = HudPainter.Hex(theme.skyTop);
        cam.BackgroundColor = HudPainter.Hex(theme.skyBottom);
        cam.FieldOfView = CameraScript.DefaultFieldOfView;
        cam.FarClipPlane = CameraScript.DefaultFarClipPlane;
        camera.AddComponent<CameraScript>();
        // Starts ahead of, above and in front of the start point: a start at (0, 0) puts the
        // camera at (9.9, 2.1, -20.1).
        camera.Transform.Position = start + new Vector3(9.9f, 2.1f, -20.1f);
        manager.cameraObject = camera;
        // The backdrop needs the camera object, so it can only be built once the camera exists.
        Backdrop.Build(data, camera);
        WorldAmbience.Start(theme.world);
        return manager;
    }

    /// <summary>The ground texture: grass on top, a grassy lip over earth on the side, darker earth below.</summary>
    public static Material GroundMaterial(LevelThemeData theme)
    {
        // Named styles other than grass are painted by GroundStyles; the code below handles grass.
        if (theme.ground is not ("grass" or ""))
        {
            return GroundStyles.Material(theme);
        }
        const int w = 64;
        const int h = 256;
        var grass = HudPainter.Hex(theme.grass);
        var grassDark = HudPainter.Hex(theme.grassDark);
        var earth = HudPainter.Hex(theme.earth);
        var earthDark = HudPainter.Hex(theme.earthDark);
        var texture = new Texture2D(w, h, "ground") { Wrap = WrapMode.Repeat };
        // The fixed seed scatters the pebbles identically on every build.
        var random = new Random(7);
        var pebbles = new float[w * h];
        for (var i = 0; i < 90; i++)
        {
            var px = random.Next(w);
            var py = random.Next(h);
            for (var dy = -2; dy <= 2; dy++)
            {
                for (var dx = -3; dx <= 3; dx++)
                {
                    // Keeps the points inside an ellipse 3 pixels wide and 2 high from its centre:
                    // (3, 0) gives exactly 1 and counts, (2, 2) gives 1.44 and does not.
                    if (dx * dx / 9f + dy * dy / 4f <= 1)
                    {
                        // Adding the size before the modulo wraps pebbles around the edges, so the
                        // repeating texture shows no cut ones: px = 0 with dx = -3 lands in column
                        // 61.
                        pebbles[(py + dy + h) % h * w + (px + dx + w) % w] = 1;
                    }
                }
            }
        }
        for (var y = 0; y < h; y++)
        {
            // Row 0 is the top of the image; v = 1 - y / h.
            var v = 1 - (y + 0.5f) / h;
            for (var x = 0; x < w; x++)
            {
                // Brightness factor that ranges from 0.84 to 1.
                var noise = 0.92f + 0.08f * MathF.Sin(x * 0.7f + y * 0.31f) * MathF.Cos(x * 0.23f - y * 0.5f);
                Color c;
                if (v >= 0.9f)
                {
                    // Darkens every fifth pixel of a row, shifted from row to row, to suggest
                    // blades.
                    var blade = (x * 7 + y * 3) % 5 == 0 ? 0.88f : 1f;
                    // The share of dark grass grows from near 0 at the top of the image to 0.6 at
                    // v = 0.9.
                    c = RunArt.Shade(RunArt.Mix(grass, grassDark, (1 - v) * 6), noise * blade);
                }
                else if (v >= 0.1f)
                {
                    // Rescales v from 0.1–0.9 to 0–1 within the side strip, so v = 0.5 gives 0.5.
                    // The lip below lies between 0.75 and 0.85 and makes three whole waves across
                    // the width, which lets it meet itself at the seam.
                    var band = (v - 0.1f) / 0.8f;
                    // A wavy grass lip hangs over the earth.
                    var lip = 0.80f + 0.05f * MathF.Sin(x * MathF.Tau / w * 3);
                    // Under the lip, earth lightens upwards. The exponent 0.7 brings the light
                    // tone in sooner: halfway to the lip the mix is already about 0.62. The lip is
                    // at least 0.75, so the division cannot hit zero.
                    c = band > lip
                        ? RunArt.Shade(grassDark, noise)
                        : RunArt.Shade(RunArt.Mix(earthDark, earth, MathF.Pow(band / lip, 0.7f)), noise);
                    // Pebbles show only in the earth; those that fall under the grass lip are left
                    // out.
                    if (band <= lip && pebbles[y * w + x] > 0)
                    {
                        c = RunArt.Mix(c, new Color(0.62f, 0.52f, 0.42f), 0.55f);
                    }
                }
                else
                {
                    // Fades from about 0.95 of the dark earth's brightness at v = 0.1 to 0.75 at
                    // the bottom.
                    c = RunArt.Shade(earthDark, noise * (0.75f + v * 2));
                }
                texture.SetPixel(x, y, c);
            }
        }
        texture.Apply();
        return new Material("Unlit/Texture", "ground") { MainTexture = texture };
    }

    private static BalloonSystem BuildFinish(GameObject finish)
    {
        var b = new MeshBuilder();
        var white = new Color(0.96f, 0.96f, 0.96f);
        var dark = new Color(0.12f, 0.12f, 0.14f);
        // Two posts and a checkered banner across the track.
        b.Rect(new Vector2(-0.15f, 0), new Vector2(0.15f, FinishBannerHeight), 1.2f, new Color(0.85f, 0.85f, 0.85f), new Color(0.6f, 0.6f, 0.6f));
        // The posts stand at z = 1.2 and z = -1.2, on either side of the driving plane at z = 0,
        // so the vehicle passes between them.
        b.Rect(new Vector2(-0.15f, 0), new Vector2(0.15f, FinishBannerHeight), -1.2f, new Color(0.85f, 0.85f, 0.85f), new Color(0.6f, 0.6f, 0.6f));
        // Eight columns of 0.225 span -0.9 to 0.9 in two rows. The parity of i + j alternates the
        // colours, and z = -1.25 puts the banner just in front of the nearer post.
        for (var i = 0; i < 8; i++)
        {
            for (var j = 0; j < 2; j++)
            {
                var y = FinishBannerHeight - 0.35f - j * 0.35f;
                b.Rect(new Vector2(-0.9f + i * 0.225f, y), new Vector2(-0.9f + (i + 1) * 0.225f, y + 0.35f), -1.25f, (i + j) % 2 == 0 ? dark : white);
            }
        }
        RunArt.Child(finish, "banner", b.ToMesh("finish banner"), Vector3.Zero);
        var system = finish.AddComponent<BalloonSystem>();
        AddBalloons(finish, system, BalloonsPerCelebration + 2, 2.2f);
        return system;
    }

    /// <summary>
    /// Builds a pole with a pennant behind the driving plane and returns the balloon system, which
    /// both the Checkpoint and the manager need.
    /// </summary>
    private static BalloonSystem BuildArch(GameObject marker, int number)
    {
        var b = new MeshBuilder();
        var pole = new Color(0.9f, 0.9f, 0.92f);
        b.Rect(new Vector2(-0.08f, 0), new Vector2(0.08f, 3.2f), 1.1f, pole, RunArt.Shade(pole, 0.7f));
        // The first checkpoint gets a blue flag, any other an orange one.
        var flag = number == 1 ? HudPainter.Hex("#1E88E5") : HudPainter.Hex("#FB8C00");
        b.Polygon([new Vector2(0.08f, 3.2f), new Vector2(1.4f, 2.85f), new Vector2(0.08f, 2.5f)], 1.1f, flag, RunArt.Shade(flag, 0.8f));
        RunArt.Child(marker, "flag", b.ToMesh("checkpoint flag"), Vector3.Zero);
        var system = marker.AddComponent<BalloonSystem>();
        AddBalloons(marker, system, BalloonsPerCelebration, 1.6f);
        return system;
    }

    private static void AddBalloons(GameObject parent, BalloonSystem system, int count, float spread)
    {
        var confetti = Effects.ConfettiBurst;
        // The position is read when the callback runs, so the confetti appears where the balloon
        // is at that moment.
        system.confetti = balloon => confetti(balloon.Transform.Position);
        for (var i = 0; i < count; i++)
        {
            var colour = HudPainter.Hex(BalloonColors[i % BalloonColors.Length]);
            // Spreads the balloons evenly from -spread to +spread: six with spread 1.6 start at
            // -1.6, then -0.96. Math.Max avoids a division by zero for a single balloon, which
            // then sits at 0.
            var x = (i - (count - 1) / 2f) / Math.Max(1, count - 1) * spread * 2;
            // Neighbours alternate between two heights and the outer ones sit slightly higher:
            // balloon 0 of six is at 4.76, balloon 1 at about 5.2.
            var y = 4.6f + (i % 2) * 0.5f + MathF.Abs(x) * 0.1f;
            var z = 1.3f + (i % 3) * 0.25f;
            var balloon = RunArt.Child(parent, "Balloon " + (i + 1), RunArt.BalloonMesh(colour), new Vector3(x, y, z));
            // Gives each balloon its own phase, 1.3 apart, so that they do not all start the same.
            balloon.AddComponent<BalloonSway>().phase = i * 1.3f;
            system.balloonsScript.Add(balloon);
        }
    }
}
