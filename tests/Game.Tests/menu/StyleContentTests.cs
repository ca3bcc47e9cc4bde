/*
 * Checks the style catalogue and what its styles do once worn. Tests start from Host, which
 * registers the run content, then load a vehicle, put styles on its CarScript, Driver or
 * HeadCollisionScript, and compare materials, meshes and hat objects with those noted beforehand.
 * Comparing by reference shows whether a part was really swapped or left alone. Where an effect
 * needs time, such as a hat's sway or a ghost's asynchronous dressing, the test runs frames before
 * it looks.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Rendering;
using Styles;

namespace Quarnel.Game.Tests.Menu;

/// <summary>The styles made by code, and what wearing them changes on a vehicle, its driver and a ghost.</summary>
public sealed class StyleContentTests
{
    /// <summary>
    /// Registers the content right after creating the host, so styles and vehicles can be loaded by
    /// the caller. The caller owns the host and disposes it.
    /// </summary>
    private static GameTestHost Host()
    {
        var host = new GameTestHost();
        RunContent.Register();
        return host;
    }

    [Fact]
    public void Every_vehicle_has_liveries_and_every_style_is_named_in_five_languages()
    {
        using var host = Host();
        var headgear = Headgear.LoadAll();
        var outfits = Outfit.LoadAll();
        Assert.True(headgear.Length >= 8, $"{headgear.Length} headgear");
        Assert.True(outfits.Length >= 8, $"{outfits.Length} outfits");
        // The first default matters because it is what an unknown stored name falls back to.
        Assert.Equal("helmet", Headgear.LoadList()!.defaultStyles[0].name);
        Assert.Equal("racer", Outfit.LoadList()!.defaultStyles[0].name);
        var all = new List<Style>(headgear.Concat<Style>(outfits));
        foreach (var vehicle in VehicleCatalog.All.Keys)
        {
            var liveries = VehicleLivery.LoadAll(vehicle);
            Assert.True(liveries.Length >= 6, $"{vehicle}: {liveries.Length} liveries");
            Assert.All(liveries, l => Assert.Equal(vehicle, l.identifier));
            Assert.All(liveries, l => Assert.StartsWith($"style.livery.{vehicle}.", l.Key));
            all.AddRange(liveries);
        }
        LanguageManager.Reset();
        foreach (var code in new[] { "en", "de", "fr", "es", "pt" })
        {
            var table = LanguageManager.Instance.Table(code);
            // Gathers the missing titles before asserting, so one failure lists all the gaps of a
            // language. Styles may share a title key, hence Distinct.
            var missing = all.Select(s => s.TitleKey).Distinct().Where(k => !table.ContainsKey(k)).ToList();
            Assert.True(missing.Count == 0, $"{code} lacks {string.Join(", ", missing)}");
        }
        // The same asset is handed out every time, so a list and a load agree.
        Assert.Same(Headgear.Load("crown"), Headgear.LoadList()!.AllStyles.First(s => s.name == "crown"));
    }

    [Fact]
    public void A_livery_repaints_only_the_paint_and_the_factory_livery_puts_the_own_paint_back()
    {
        using var host = Host();
        var go = VehicleDescriptor.Load("jeep")!.vehicle!.Instantiate();
        var car = go.GetComponent<CarScript>()!;
        // Single also fails if the jeep lists several paint renderers, which would make the check
        // of the untouched ones below wrong.
        var paint = Assert.Single(car.liveryMeshRenderers);
        var own = paint.Material;
        // Notes the material of each remaining renderer, so that a livery that spills onto glass,
        // wheels or trim is caught by reference.
        var others = go.GetComponentsInChildren<MeshRenderer>().Where(r => r != paint).ToDictionary(r => r, r => r.Material);
        var flames = VehicleLivery.Load("jeep", "flames")!;
        car.SetLivery(flames);
        Assert.Same(flames.material, paint.Material);
        Assert.NotSame(Texture2D.White, paint.Material!.MainTexture);
        Assert.All(others, o => Assert.Same(o.Value, o.Key.Material));
        car.SetLivery(VehicleLivery.Load("jeep", "factory"));
        // Colour is compared and not the instance, so the factory livery may use a material of its
        // own as long as it looks the same.
        Assert.Equal(own!.Color, paint.Material!.Color);
        car.SetLivery(null);
        Assert.Equal(own.Color, paint.Material!.Color);
    }

    [Fact]
    public void A_vehicle_that_names_no_livery_renderers_is_painted_through_its_paint_materials()
    {
        using var host = Host();
        var root = new GameObject("hover");
        var car = root.AddComponent<CarScript>();
        // This identifier is not in the catalogue and no livery renderers are assigned, so the
        // paint has to be found by material name.
        car.identifier = "hovertest";
        // The hull's material bears the paint name and the trim is given none, so the livery must
        // reach the hull and leave the trim with the shared vertex-colour material.
        var hull = RunArt.Child(root, "hull", Mesh.CreateQuad(Vector2.One, Vector2.Zero), Vector3.Zero, new Material("Unlit/Texture", VehicleArt.PaintMaterialName)).GetComponent<MeshRenderer>()!;
        var trim = RunArt.Child(root, "trim", Mesh.CreateQuad(Vector2.One, Vector2.Zero), Vector3.Zero).GetComponent<MeshRenderer>()!;
        var camo = VehicleLivery.Load("hovertest", "camo");
        Assert.NotNull(camo);
        car.SetLivery(camo);
        Assert.Same(camo!.material, hull.Material);
        Assert.Same(RunArt.VertexColor, trim.Material);
        // A vehicle outside the catalogue has no factory colour of its own: its factory livery restores its paint.
        car.SetLivery(VehicleLivery.Load("hovertest", "factory"));
        Assert.Equal(VehicleArt.PaintMaterialName, hull.Material!.Name);
    }

    [Fact]
    public void An_outfit_dresses_all_ten_slots_and_a_hat_replaces_the_one_worn()
    {
        using var host = Host();
        var go = VehicleDescriptor.Load("pickup")!.vehicle!.Instantiate();
        var driver = go.GetComponentInChildren<Driver>()!;
        var head = go.GetComponentInChildren<HeadCollisionScript>()!;
        // Both sides are sorted because the slot dictionary promises no order. Comparing names
        // catches a missing slot as well as an extra one.
        Assert.Equal(Outfit.SlotNames.Order(), driver.slots.Keys.Order());
        var before = driver.slots.ToDictionary(s => s.Key, s => s.Value.renderer!.Mesh);
        driver.SetOutfit(Outfit.Load("tuxedo"));
        Assert.All(driver.slots, s => Assert.NotSame(before[s.Key], s.Value.renderer!.Mesh));
        // Passing null is ignored: the driver keeps the tuxedo.
        driver.SetOutfit(null);
        Assert.Equal("tuxedo", driver.outfit!.name);

        // Keeps a reference to the worn helmet, since hatInstance points to the crown after
        // SetHat.
        var helmet = head.hatInstance;
        head.SetHat(Headgear.Load("crown"));
        host.Frames(1);
        Assert.True(helmet!.IsDestroyed);
        // A second child here would mean the old hat was left under the new one.
        Assert.Single(head.hatPosition!.Children);
        Assert.Same(head.hatInstance!.Transform, head.hatPosition.Children[0]);
        Assert.False(head.hatDetached);
        // The crown is rigid and has no soft-hat renderer, unlike the top hat in the sway test.
        Assert.Null(head.hatRenderer);
    }

    [Fact]
    public void A_soft_hat_sways_with_the_head_and_stops_once_it_fell_off()
    {
        using var host = Host();
        var go = VehicleDescriptor.Load("jeep")!.vehicle!.Instantiate();
        // A kinematic body is not pulled by gravity, so the head moves just as far as the test
        // moves the vehicle.
        go.GetComponent<CarScript>()!.SetBodyType(Quarnel.Engine.Physics.RigidbodyType2D.Kinematic);
        var head = go.GetComponentInChildren<HeadCollisionScript>()!;
        head.SetHat(Headgear.Load("tophat"));
        host.Frames(2);
        var hat = head.hatRenderer!;
        Assert.NotNull(hat);
        // Measured at rest, after the hat has had two frames to settle, as the height the squashed
        // top must fall below.
        var restTop = hat.target!.Mesh!.Bounds.Max.Y;
        // The head drops at 3 units per second: the soft top lags and squashes.
        for (var i = 0; i < 3; i++)
        {
            // Each frame moves the vehicle by 3 × Dt, which keeps the speed at 3 units per second
            // over the three frames. The weight is then compared to one decimal place.
            go.Transform.Position -= new Vector3(0, 3 * GameTestHost.Dt, 0);
            host.Frames(1);
        }
        Assert.Equal(36, hat.GetBlendShapeWeight(0), 1);
        Assert.True(hat.target.Mesh.Bounds.Max.Y < restTop);
        head.DetachHat();
        var weight = hat.GetBlendShapeWeight(0);
        // A jump of 5 units in one frame would change the weight strongly if the hat still
        // followed the head, so an equal weight shows that the sway has stopped.
        go.Transform.Position += new Vector3(0, 5, 0);
        host.Frames(1);
        Assert.Equal(weight, hat.GetBlendShapeWeight(0));
        // Once detached, the hat has a rigid body of its own and falls as a separate object.
        Assert.NotNull(head.hatInstance!.GetComponent<Quarnel.Engine.Physics.Rigidbody2D>());
    }

    [Fact]
    public void A_ghost_wears_its_riders_styles_see_through()
    {
        using var host = Host();
        var go = VehicleDescriptor.Load("jeep")!.vehicle!.Instantiate();
        var ghost = go.AddComponent<GhostRenderer>();
        var task = ghost.SetOutfitAsync("ninja", "viking", "tiger");
        // Runs frames until the dressing task is finished; the checks below would otherwise see a
        // half-dressed ghost.
        host.RunUntil(task);
        var car = go.GetComponent<CarScript>()!;
        var tiger = VehicleLivery.Load("jeep", "tiger")!;
        var paint = car.liveryMeshRenderers[0].Material!;
        Assert.Equal(GhostRenderer.GhostShader, paint.Shader);
        // The ghost keeps the livery's picture but draws it with the ghost shader, so its material
        // cannot simply be the livery's own.
        Assert.Same(tiger.material!.MainTexture, paint.MainTexture);
        Assert.Equal("ninja", go.GetComponentInChildren<Driver>()!.outfit!.name);
        var hat = go.GetComponentInChildren<HeadCollisionScript>()!.hatInstance!;
        Assert.StartsWith("hat viking", hat.Name);
        // A hat may be built of several renderers, and one left with its normal shader would show
        // up solid on the ghost.
        Assert.All(hat.GetComponentsInChildren<Renderer>(), r => Assert.Equal(GhostRenderer.GhostShader, r.Material!.Shader));
    }
}
