/*
 * Turns a level's prop records into game objects, in two ways. BuildScenery takes the kinds that
 * IsScenery accepts, runs each through Build on a throwaway object just to get its mesh, and
 * merges the meshes into one object per 40-unit stretch. The public Build gives a single record
 * its own object, where the kind decides between a plain mesh, a mesh with a script, and a physics
 * body with colliders. Both ways meet in the private Build, which sets position and scale before
 * the switch, and the helpers below it add to the object they are handed.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;
using Quarnel.Engine.Rendering;

/// <summary>Builds a level's decorations and small props from their records.</summary>
public static class LevelProps
{
    private const float ChunkWidth = 40; // units of level per merged decoration mesh
    private const float BillboardMinDepth = 1.5f; // units behind the driving line
    private const float CrateMass = 0.3f;
    private const float BarrelMass = 0.5f;
    private const float CowMass = 0.8f;
    private const float FlagSegmentMass = 0.05f;
    /// <summary>
    /// Set on each of a flag's two springs separately, so one can tear while the other still holds.
    /// </summary>
    private const float FlagBreakForce = 1.5f;
    private static readonly Color[] FlagColors = [HudPainter.Hex("#E53935"), HudPainter.Hex("#1E88E5")];

    /// <summary>Decorations that never move: drawn merged, a few meshes per level instead of one object each.</summary>
    public static bool IsScenery(string kind) => kind is "pine" or "tree" or "bush" or "rock" || WorldScenery.Kinds.Contains(kind);

    /// <summary>Merges the level's scenery into one mesh per stretch of ground, so a long level costs a few draws.</summary>
    public static void BuildScenery(IEnumerable<LevelPropData> props, LevelThemeData theme, LevelData level)
    {
        // Keyed by stretch number and sorted, so the merged objects are created from the lowest x
        // to the highest.
        var chunks = new SortedDictionary<int, MeshBuilder>();
        foreach (var prop in props.Where(p => IsScenery(p.kind)))
        {
            // Only the mesh of this object is wanted. Going through Build keeps merged scenery the
            // same in shape and colour as a prop built on its own.
            var probe = new GameObject("probe");
            var go = Build(prop, theme, level, probe);
            // The mesh is picked up before the object is destroyed and is read again in Append, so
            // it has to outlive the object that showed it.
            var mesh = go.GetComponent<MeshRenderer>()?.Mesh;
            EngineObject.Destroy(go);
            if (mesh is null)
            {
                // A kind that ended up without a renderer or mesh adds nothing to the merge, and
                // the rest of the level still builds.
                continue;
            }
            // Floor rather than a plain cast, which would round toward zero: x = 85 gives stretch
            // 2 and x = -5 gives -1. With a cast, -5 and 5 would both land in stretch 0 and make
            // it twice as wide as the others.
            var key = (int)MathF.Floor(prop.x / ChunkWidth);
            if (!chunks.TryGetValue(key, out var builder))
            {
                builder = new MeshBuilder();
                chunks[key] = builder;
            }
            // The transform set in Build went away with the probe, so position and scale are
            // handed over again here. A change to how Build places a scenery kind must be repeated
            // in this call to show up in the merged mesh.
            builder.Append(mesh, new Vector3(prop.x, prop.y, prop.z), prop.scale);
        }
        foreach (var (key, builder) in chunks)
        {
            // The object stays at the origin because the props' level positions were already given
            // to Append. Moving it would shift the whole stretch.
            var go = new GameObject("Scenery " + key);
            RunArt.Show(go, builder.ToMesh("scenery " + key));
        }
    }

    /// <summary>
    /// Gives the prop an object of its own, named after its kind. A scenery kind passed here works
    /// too, but is then drawn separately instead of merged.
    /// </summary>
    public static GameObject Build(LevelPropData prop, LevelThemeData theme, LevelData level) => Build(prop, theme, level, new GameObject(prop.kind));

    /// <summary>
    /// The caller supplies the object, which lets BuildScenery pass a throwaway one. The same
    /// object is returned, also when the kind is unknown.
    /// </summary>
    private static GameObject Build(LevelPropData prop, LevelThemeData theme, LevelData level, GameObject go)
    {
        // Placed before the switch because some cases read the position back: the billboard
        // adjusts its depth from it and the flag takes its spring anchors from it.
        go.Transform.Position = new Vector3(prop.x, prop.y, prop.z);
        go.Transform.LocalScale = new Vector3(prop.scale);
        var foliage = HudPainter.Hex(theme.foliage);
        var trunk = HudPainter.Hex(theme.trunk);
        // Farther props fade a little toward the sky, which gives the forest depth.
        var haze = Math.Clamp((prop.z - 2) / 14f, 0, 0.45f);
        var sky = HudPainter.Hex(theme.skyBottom);
        // Picks look 0, 1 or 2 from x alone, so a level looks the same each time it is built. For
        // example x = 10 gives 70 % 3 = 1, and x = 10.2 gives 71 % 3 = 2. Abs keeps the result
        // from going negative left of the origin.
        var variant = (int)(MathF.Abs(prop.x) * 7) % 3;
        switch (prop.kind)
        {
            case "pine":
                // The key has to name whatever changes the look between props: here the variant
                // and the haze to one decimal. Haze 0.21 and 0.24 both read "0.2" and so ask for
                // the same mesh, which keeps the number of different pines small.
                RunArt.Show(go, RunArt.Shared($"pine{variant}{haze:0.0}", () => Pine(RunArt.Mix(RunArt.Shade(foliage, 0.85f + variant * 0.08f), sky, haze), RunArt.Mix(trunk, sky, haze))));
                break;
            case "tree":
                RunArt.Show(go, RunArt.Shared($"tree{variant}{haze:0.0}", () => Tree(RunArt.Mix(RunArt.Shade(foliage, 1.05f + variant * 0.1f), sky, haze), RunArt.Mix(trunk, sky, haze), variant)));
                break;
            case "bush":
                // Haze is absent from the key because the colour does not use it; bushes and rocks
                // keep their full colour at any depth. Using haze here would mean adding it to the
                // key.
                RunArt.Show(go, RunArt.Shared($"bush{variant}", () => Bush(RunArt.Shade(foliage, 1.15f + variant * 0.08f))));
                break;
            case "rock":
                RunArt.Show(go, RunArt.Shared($"rock{variant}", () => Rock(HudPainter.Hex(theme.rock), variant)));
                break;
            case "sign":
                RunArt.Show(go, RunArt.Shared("sign", Sign));
                break;
            case "billboard":
                // Always behind the driving line, so the vehicle and its driver pass in front of it.
                go.Transform.Position = go.Transform.Position with { Z = MathF.Max(prop.z, BillboardMinDepth) };
                RunArt.Show(go, RunArt.Shared("billboard", Billboard));
                var board = go.AddComponent<BillboardScript>();
                // What is left from the board to the finish, turned from units into metres. A
                // finish at 500 and a board at 300 give 200 units times metersPerUnit.
                board.distanceMeters = (level.finish - prop.x) * LevelManager.metersPerUnit;
                break;
            case "warning":
                RunArt.Show(go, RunArt.Shared("warning", Warning));
                break;
            case "lightsOn":
            case "lightsOff":
                // An invisible gate from the ground up: a vehicle passing it switches its headlights.
                var gate = go.AddComponent<Quarnel.Engine.Physics.BoxCollider2D>();
                gate.IsTrigger = true;
                gate.Size = new Vector2(0.6f, 30f);
                // With a height of 30 and its centre at 12, the gate reaches from 3 below the
                // prop's y to 27 above it, so a vehicle in a dip or in a jump still passes
                // through.
                gate.Offset = new Vector2(0, 12f);
                // Both kinds share this case and differ only here: "lightsOn" gives true,
                // "lightsOff" false.
                go.AddComponent<HeadlightsOnOff>().turnLightsOn = prop.kind == "lightsOn";
                break;
            case "crate":
                RunArt.Show(go, PropArt.Crate());
                Crate(go);
                break;
            case "barrel":
                RunArt.Show(go, PropArt.Barrel());
                Barrel(go);
                break;
            case "pumpkin":
                RunArt.Show(go, PropArt.Pumpkin());
                Pumpkin(go);
                break;
            case "fence":
                RunArt.Show(go, PropArt.Fence());
                Fence(go);
                break;
            case "flag":
                // The rounded x chooses the colour: 12 gives index 0 (red), 13 gives index 1
                // (blue). Flags an odd number of units apart therefore alternate, while an even
                // spacing repeats one colour. Abs keeps the index in range for negative x.
                Flag(go, FlagColors[(int)MathF.Abs(MathF.Round(prop.x)) % FlagColors.Length]);
                break;
            case "oilpump":
                OilPumpProp(go, prop, haze, sky);
                break;
            case "windmill":
                RunArt.Show(go, PropArt.WindmillTower());
                // The sails are a child of their own so that they can turn while the tower stands
                // still; the child's position is the hub they turn about.
                var sails = RunArt.Child(go, "sails", PropArt.WindmillSails(), new Vector3(0, 3.3f, -0.1f));
                // The variant sets the pace, -40, -55 or -70, so windmills near each other need
                // not turn in step.
                sails.AddComponent<RotatorScript>().rotationSpeed = new Vector3(0, 0, -40 - variant * 15);
                break;
            case "cow":
                Cow(go);
                break;
            case "boat":
                Boat(go, prop, level);
                break;
            // Reached only by kinds not named above. The mesh is looked up in the condition
            // itself, so a kind for which WorldScenery returns null falls through to the warning.
            case var world when WorldScenery.Mesh(world, theme, variant, haze) is { } mesh:
                RunArt.Show(go, mesh);
                break;
            default:
                // A misspelt kind in the level data is reported and does not stop the level from
                // building; the caller gets an object with nothing to draw.
                Debug.LogWarning($"Level {level.id}: unknown prop \"{prop.kind}\" left out.");
                break;
        }
        return go;
    }

    /// <summary>
    /// A loose crate standing on the ground (its origin), smaller than a wheel, so a vehicle climbs over or shoves it
    /// instead of wedging it under the chassis; a hard hit smashes it.
    /// </summary>
    private static void Crate(GameObject go)
    {
        go.Tag = HeadCollisionScript.DontKillTag;
        var body = go.AddComponent<Rigidbody2D>();
        body.Mass = CrateMass;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.7f, 0.7f);
        // Half the box height, which puts the bottom edge on the object's origin. The other props
        // whose origin is on the ground follow the same pattern; if a size changes, its offset
        // must change with it.
        box.Offset = new Vector2(0, 0.35f);
        box.SharedMaterial = new PhysicsMaterial2D("crate", 0.5f);
        var smash = go.AddComponent<PumpkinSmash>();
        // The crate breaks more easily than the barrel, which is given 45 and 12 for the same two
        // thresholds.
        smash.destroyVelocety = 30;
        smash.repeatVelocity = 8;
        smash.sfx = PropSounds.CrateBreak;
        go.AddComponent<SleepingObject>();
    }

    /// <summary>A barrel held still until something comes near its trigger, then free to roll and burst.</summary>
    private static void Barrel(GameObject go)
    {
        go.Tag = HeadCollisionScript.DontKillTag;
        var body = go.AddComponent<Rigidbody2D>();
        body.Mass = BarrelMass;
        // Starts out unmoved by forces, so the barrel stays put until it is released.
        // SleepingDynamicObject is given the trigger for that.
        body.IsKinematic = true;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.6f, 0.9f);
        box.Offset = new Vector2(0, 0.45f);
        var near = go.AddComponent<BoxCollider2D>();
        near.IsTrigger = true;
        // Reaches 1.5 units to either side, well past the 0.6-wide barrel, so a vehicle enters
        // this area before it touches the solid box.
        near.Size = new Vector2(3, 2);
        near.Offset = new Vector2(0, 0.8f);
        var smash = go.AddComponent<PumpkinSmash>();
        smash.destroyVelocety = 45;
        smash.repeatVelocity = 12;
        smash.sfx = PropSounds.BarrelBreak;
        smash.debrisColor = HudPainter.Hex("#C62828");
        var sleeper = go.AddComponent<SleepingDynamicObject>();
        // The object carries two box colliders, so the sleeper is told which one is the trigger
        // rather than having to pick one.
        sleeper.trigger = near;
        near.Enabled = true;
    }

    /// <summary>A pumpkin by the track: it smashes only on a really hard hit, or on a second firm one.</summary>
    private static void Pumpkin(GameObject go)
    {
        go.Tag = HeadCollisionScript.DontKillTag;
        var body = go.AddComponent<Rigidbody2D>();
        body.Mass = 0.4f;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.Radius = 0.38f;
        circle.Offset = new Vector2(0, 0.38f);
        // The two speed thresholds are not set here, unlike for the crate and barrel, so
        // PumpkinSmash's own defaults apply to pumpkins.
        var smash = go.AddComponent<PumpkinSmash>();
        smash.sfx = PropSounds.CrateBreak;
        smash.debrisColor = HudPainter.Hex("#F57C00");
        go.AddComponent<SleepingObject>();
    }

    private static void Fence(GameObject go)
    {
        go.Tag = HeadCollisionScript.DontKillTag;
        var trigger = go.AddComponent<BoxCollider2D>();
        // The only collider, and a trigger, so the fence never blocks a vehicle: it drives
        // through, and CrushableBgObject deals with the contact.
        trigger.IsTrigger = true;
        trigger.Size = new Vector2(2.1f, 1.2f);
        trigger.Offset = new Vector2(0, 0.6f);
        var crush = go.AddComponent<CrushableBgObject>();
        crush.sfx = PropSounds.FenceBreak;
        crush.debrisCount = 24;
    }

    /// <summary>A slalom flag: a lower pole held upright by two springs that tear, and a top with the pennant on a hinge.</summary>
    private static void Flag(GameObject root, Color color)
    {
        root.Tag = HeadCollisionScript.DontKillTag;
        // The springs below have no connected body, so their far ends are points in the world.
        // This is why the flag must already stand in its final place.
        var basePoint = new Vector2(root.Transform.Position.X, root.Transform.Position.Y);
        // The lower pole covers heights 0 to 1.2 and the top 1.2 to 2.1. The 1.2 appears again as
        // the second spring's height, so these numbers must change together.
        var lower = FlagSegment(root, "pole", 0, 1.2f);
        var upper = FlagSegment(root, "top", 1.2f, 0.9f);
        RunArt.Child(upper.GameObject, "pennant", PropArt.FlagCloth(color), new Vector3(0, 0.9f, -0.01f));
        var flag = root.AddComponent<AlpineSkiingFlag>();
        // One spring at each end of the lower pole. A single one would hold a point but let the
        // pole swing around it; two keep it upright. A flag at (50, 2) is tied to (50, 2) and (50,
        // 3.2).
        foreach (var y in new[] { 0f, 1.2f })
        {
            var spring = lower.GameObject.AddComponent<SpringJoint2D>();
            spring.Anchor = new Vector2(0, y);
            // Automatic anchor and distance are turned off before the values are set, so that the
            // joint does not replace them with its own.
            spring.AutoConfigureConnectedAnchor = false;
            spring.ConnectedAnchor = basePoint + new Vector2(0, y);
            spring.AutoConfigureDistance = false;
            // A rest length of zero pulls the pole's anchor right back onto its world point after
            // a knock.
            spring.Distance = 0;
            spring.Frequency = 4;
            spring.DampingRatio = 0.4f;
            spring.BreakForce = FlagBreakForce;
            flag.springs.Add(spring);
        }
        var hinge = upper.GameObject.AddComponent<HingeJoint2D>();
        hinge.ConnectedBody = lower;
        // The top's origin is its lower end, so this hinges it exactly where the lower pole stops.
        // The limits let it bend 25 degrees either way without folding over.
        hinge.Anchor = Vector2.Zero;
        hinge.UseLimits = true;
        hinge.Limits = new JointAngleLimits2D(-25, 25);
        flag.segments.Add(lower);
        flag.segments.Add(upper);
        root.AddComponent<SleepingObject>();
    }

    /// <summary>
    /// Makes one pole piece whose origin is its lower end, with the box centred half a length up.
    /// Flag relies on this for the spring and hinge anchors, and gets the body back to attach them
    /// to.
    /// </summary>
    private static Rigidbody2D FlagSegment(GameObject root, string name, float y, float length)
    {
        var go = new GameObject(name) { Tag = HeadCollisionScript.DontKillTag };
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = new Vector3(0, y, 0);
        var body = go.AddComponent<Rigidbody2D>();
        body.Mass = FlagSegmentMass;
        body.AngularDrag = 2;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.1f, length);
        box.Offset = new Vector2(0, length / 2);
        RunArt.Show(go, PropArt.PoleSegment(length));
        return body;
    }

    /// <summary>A pump jack: frame, rocking beam, turning crank and pitman arm, drawn hazier the farther back it stands.</summary>
    private static void OilPumpProp(GameObject go, LevelPropData prop, float haze, Color sky)
    {
        var steel = RunArt.Mix(HudPainter.Hex("#607D8B"), sky, haze);
        var paint = RunArt.Mix(HudPainter.Hex("#F9A825"), sky, haze);
        var accent = RunArt.Mix(HudPainter.Hex("#37474F"), sky, haze);
        RunArt.Child(go, "frame", PropArt.PumpFrame(steel, accent), Vector3.Zero);
        var beam = RunArt.Child(go, "beam", PropArt.PumpBeam(paint), new Vector3(0, 2.45f, -0.02f));
        var crank = RunArt.Child(go, "crank", PropArt.PumpCrank(steel), new Vector3(-1.55f, 0.7f, -0.03f));
        // A child of the beam, not of the pump, so it is carried along as the beam rocks. Its x
        // matches the crank's -1.55, which puts it straight above the crank when the beam is
        // level.
        var arm = RunArt.Child(beam, "arm", PropArt.PumpArm(steel), new Vector3(-1.55f, 0, -0.01f));
        var pump = go.AddComponent<OilPump>();
        pump.balast = beam.Transform;
        pump.motor = crank.Transform;
        pump.handle = arm.Transform;
        // Turns depth into a step from 1 to 4, one step per 4 units: z = 1.5 gives 1, z = 9 gives
        // 3, and z = 20 would give 6 but is held at 4. Props in front of the driving line get 1.
        pump.distanceIndex = Math.Clamp(1 + (int)(prop.z / 4), 1, 4);
    }

    private static void Cow(GameObject go)
    {
        go.Tag = HeadCollisionScript.DontKillTag;
        var body = go.AddComponent<Rigidbody2D>();
        body.Mass = CowMass;
        // Keeps the cow on its feet: a push can move the body but not tip it over.
        body.FreezeRotation = true;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1.5f, 1.1f);
        box.Offset = new Vector2(0, 0.6f);
        box.SharedMaterial = new PhysicsMaterial2D("cow", 0.3f);
        // The drawn parts hang under a node of their own, which CowScript receives, so the look
        // can be moved or turned without touching the body and its collider.
        var look = new GameObject("look");
        look.Transform.SetParent(go.Transform, false);
        RunArt.Child(look, "body", PropArt.CowBody(), Vector3.Zero);
        var legs = new List<Transform>();
        // Two legs lie slightly behind the body and two slightly in front, since larger z is
        // farther back. The array handed to CowScript keeps this order: far pair first, then near
        // pair.
        foreach (var (x, z) in new[] { (-0.55f, 0.02f), (0.45f, 0.02f), (-0.45f, -0.02f), (0.55f, -0.02f) })
        {
            legs.Add(RunArt.Child(look, "leg", PropArt.CowLeg(), new Vector3(x, 0.6f, z)).Transform);
        }
        var cow = go.AddComponent<CowScript>();
        cow.look = look.Transform;
        cow.legs = legs.ToArray();
        go.AddComponent<SleepingObject>();
    }

    /// <summary>A rowing boat on the water under it, following the vehicle along that pool.</summary>
    private static void Boat(GameObject go, LevelPropData prop, LevelData level)
    {
        // Replaces the position set in Build, so that the boat is at least 0.6 behind the driving
        // line even if its record says less.
        go.Transform.Position = new Vector3(prop.x, prop.y, MathF.Max(0.6f, prop.z));
        var look = new GameObject("look");
        look.Transform.SetParent(go.Transform, false);
        RunArt.Child(look, "hull", PropArt.Boat(), Vector3.Zero);
        var rower = new MeshBuilder();
        var shirt = HudPainter.Hex("#FB8C00");
        rower.Box(new Vector2(-0.05f, 0.62f), new Vector2(0.28f, 0.55f), 0.15f, 0.005f, shirt, RunArt.Shade(shirt, 0.8f));
        rower.Circle(new Vector2(0.0f, 1.05f), 0.17f, 0, HudPainter.Hex("#F2C29B"));
        rower.Polygon([new Vector2(-0.22f, 1.1f), new Vector2(0.22f, 1.1f), new Vector2(0.12f, 1.28f), new Vector2(-0.12f, 1.28f)], -0.005f, HudPainter.Hex("#3949AB"));
        RunArt.Child(look, "rower", rower.ToMesh("rower"), Vector3.Zero);
        var oar = RunArt.Child(look, "oar", PropArt.Oar(), new Vector3(0.05f, 0.7f, -0.05f));
        var boat = go.AddComponent<BoatAnimControl>();
        boat.oar = oar.Transform;
        boat.look = look.Transform;
        boat.surfaceY = prop.y;
        // The first pool whose span holds the boat's x, both edges included. Height is not
        // compared, so the record's y must match the water by itself.
        var pool = level.water.FirstOrDefault(w => prop.x >= w.x && prop.x <= w.x + w.width);
        // Without a pool under it the boat is still built, and minX and maxX keep the defaults of
        // BoatAnimControl.
        if (pool is not null)
        {
            // Stops 1.5 units short of each bank so that the hull does not run into the shore: a
            // pool at 100 with width 20 gives 101.5 to 118.5.
            boat.minX = pool.x + 1.5f;
            boat.maxX = pool.x + pool.width - 1.5f;
        }
    }

    private static Mesh Warning()
    {
        var b = new MeshBuilder();
        var yellow = HudPainter.Hex("#FDD835");
        b.Rect(new Vector2(-0.07f, 0), new Vector2(0.07f, 1.3f), 0.01f, new Color(0.6f, 0.6f, 0.62f), new Color(0.4f, 0.4f, 0.42f));
        b.Polygon([new Vector2(0, 0.9f), new Vector2(0.55f, 1.45f), new Vector2(0, 2.0f), new Vector2(-0.55f, 1.45f)], 0, new Color(0.15f, 0.15f, 0.15f));
        // A smaller diamond laid 0.005 in front of the dark one, leaving a dark rim. In all these
        // meshes a lower z is nearer the viewer, and the small steps keep layers from fighting for
        // the same depth.
        b.Polygon([new Vector2(0, 0.98f), new Vector2(0.47f, 1.45f), new Vector2(0, 1.92f), new Vector2(-0.47f, 1.45f)], -0.005f, yellow, RunArt.Shade(yellow, 0.85f));
        b.Rect(new Vector2(-0.045f, 1.42f), new Vector2(0.045f, 1.75f), -0.01f, new Color(0.1f, 0.1f, 0.1f));
        b.Circle(new Vector2(0, 1.3f), 0.05f, -0.01f, new Color(0.1f, 0.1f, 0.1f), segments: 10);
        return b.ToMesh("warning");
    }

    private static Mesh Pine(Color green, Color trunk)
    {
        var b = new MeshBuilder();
        b.Rect(new Vector2(-0.18f, 0), new Vector2(0.18f, 1.2f), 0.01f, trunk, RunArt.Shade(trunk, 0.7f));
        // Three tiers, each narrower and higher than the last: bases at 0.9, 1.95 and 3.0, tips at
        // 2.8, 3.65 and 4.5. Each base lies below the tip under it and is drawn in front, so no
        // gap shows between them.
        for (var i = 0; i < 3; i++)
        {
            var y = 0.9f + i * 1.05f;
            var w = 1.5f - i * 0.35f;
            b.Polygon([new Vector2(-w, y), new Vector2(w, y), new Vector2(0, y + 1.9f - i * 0.2f)], -i * 0.01f, RunArt.Shade(green, 1 + i * 0.07f), RunArt.Shade(green, 0.72f));
        }
        return b.ToMesh("pine");
    }

    private static Mesh Tree(Color green, Color trunk, int variant)
    {
        var b = new MeshBuilder();
        b.Polygon([new Vector2(-0.25f, 0), new Vector2(0.25f, 0), new Vector2(0.15f, 2.2f), new Vector2(-0.15f, 2.2f)], 0.01f, trunk, RunArt.Shade(trunk, 0.7f));
        // Crown radius of 1.1, 1.25 or 1.4. The other leaf circles are fractions of it, so the
        // crown grows as a whole while the trunk stays the same.
        var r = 1.1f + variant * 0.15f;
        b.Circle(new Vector2(-0.7f, 2.5f), r * 0.8f, 0, RunArt.Shade(green, 0.85f), RunArt.Shade(green, 0.7f));
        b.Circle(new Vector2(0.75f, 2.6f), r * 0.85f, 0, RunArt.Shade(green, 0.9f), RunArt.Shade(green, 0.72f));
        b.Circle(new Vector2(0, 3.3f), r, -0.01f, green, RunArt.Shade(green, 0.8f));
        b.Circle(new Vector2(-0.3f, 3.7f), r * 0.35f, -0.02f, RunArt.Shade(green, 1.15f));
        return b.ToMesh("tree");
    }

    private static Mesh Bush(Color green)
    {
        var b = new MeshBuilder();
        // The circles dip a little below the origin, here by 0.15, so the bush sits in the ground
        // instead of touching it at single points.
        b.Circle(new Vector2(-0.45f, 0.3f), 0.45f, 0, RunArt.Shade(green, 0.85f), RunArt.Shade(green, 0.7f));
        b.Circle(new Vector2(0.45f, 0.3f), 0.5f, 0, RunArt.Shade(green, 0.9f), RunArt.Shade(green, 0.72f));
        b.Circle(new Vector2(0, 0.5f), 0.6f, -0.01f, green, RunArt.Shade(green, 0.8f));
        return b.ToMesh("bush");
    }

    private static Mesh Rock(Color grey, int variant)
    {
        var b = new MeshBuilder();
        // The variant changes only the width, to 0.7, 0.9 or 1.1; the heights are fixed, so wider
        // rocks look flatter. The base lies 0.1 below the origin to sink it into the ground.
        var w = 0.7f + variant * 0.2f;
        b.Polygon([new Vector2(-w, -0.1f), new Vector2(w, -0.1f), new Vector2(w * 0.8f, 0.45f), new Vector2(w * 0.2f, 0.75f), new Vector2(-w * 0.6f, 0.6f)], 0, RunArt.Shade(grey, 1.1f), RunArt.Shade(grey, 0.7f));
        b.Polygon([new Vector2(-w * 0.1f, 0.55f), new Vector2(w * 0.2f, 0.72f), new Vector2(w * 0.45f, 0.5f)], -0.01f, RunArt.Shade(grey, 1.3f));
        return b.ToMesh("rock");
    }

    private static Mesh Sign()
    {
        var b = new MeshBuilder();
        var wood = HudPainter.Hex("#A0703C");
        b.Rect(new Vector2(-0.08f, 0), new Vector2(0.08f, 1.6f), 0.01f, RunArt.Shade(wood, 0.8f));
        b.Polygon([new Vector2(-0.7f, 1.1f), new Vector2(0.55f, 1.1f), new Vector2(0.85f, 1.35f), new Vector2(0.55f, 1.6f), new Vector2(-0.7f, 1.6f)], 0, wood, RunArt.Shade(wood, 0.8f));
        // A white arrow pointing to the right, the same way as the board's own pointed end.
        b.Polygon([new Vector2(-0.4f, 1.3f), new Vector2(0.2f, 1.3f), new Vector2(0.2f, 1.22f), new Vector2(0.45f, 1.35f), new Vector2(0.2f, 1.48f), new Vector2(0.2f, 1.4f), new Vector2(-0.4f, 1.4f)], -0.01f, new Color(1, 1, 1));
        return b.ToMesh("sign");
    }

    private static Mesh Billboard()
    {
        var b = new MeshBuilder();
        var post = HudPainter.Hex("#6D4C2E");
        b.Rect(new Vector2(-1.4f, 0), new Vector2(-1.2f, 2.2f), 0.02f, post);
        b.Rect(new Vector2(1.2f, 0), new Vector2(1.4f, 2.2f), 0.02f, post);
        b.Rect(new Vector2(-1.8f, 1.8f), new Vector2(1.8f, 3.6f), 0, HudPainter.Hex("#FFF8E1"), HudPainter.Hex("#FFE0A0"));
        b.Rect(new Vector2(-1.8f, 1.8f), new Vector2(1.8f, 1.95f), -0.01f, HudPainter.Hex("#E65100"));
        b.Rect(new Vector2(-1.8f, 3.45f), new Vector2(1.8f, 3.6f), -0.01f, HudPainter.Hex("#E65100"));
        // A chequered flag and an arrow, "the finish is that way"; the distance goes below them (BillboardScript).
        for (var i = 0; i < 4; i++)
        {
            for (var j = 0; j < 2; j++)
            {
                // Neighbouring squares differ by one in i + j, so dark and white alternate in both
                // directions. The 4 by 2 squares fill x 0.7 to 1.5 and y 2.85 to 3.35, clear of
                // the arrow, whose tip ends at 0.35.
                b.Rect(new Vector2(0.7f + i * 0.2f, 2.85f + j * 0.25f), new Vector2(0.9f + i * 0.2f, 3.1f + j * 0.25f), -0.01f, (i + j) % 2 == 0 ? new Color(0.1f, 0.1f, 0.1f) : new Color(1, 1, 1));
            }
        }
        b.Polygon([new Vector2(-1.4f, 2.97f), new Vector2(-0.2f, 2.97f), new Vector2(-0.2f, 2.8f), new Vector2(0.35f, 3.08f), new Vector2(-0.2f, 3.36f), new Vector2(-0.2f, 3.19f), new Vector2(-1.4f, 3.19f)], -0.01f, HudPainter.Hex("#43A047"));
        return b.ToMesh("billboard");
    }
}
