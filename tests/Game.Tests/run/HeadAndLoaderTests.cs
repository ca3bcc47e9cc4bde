/*
 * Checks what a hit on the driver's head does to the car and the hat, and how SceneLoader guards a
 * running load. The head tests drop a ball onto a box, let physics frames run and read the flags
 * that HeadCollisionScript sets. The loader test follows one load from the lock through the new
 * scene to the faded curtain, and depends on that order.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;

namespace Quarnel.Game.Tests.Run;

public sealed class HeadAndLoaderTests
{
    /// <summary>A head ball dropped onto a ground box; returns the vehicle it belongs to.</summary>
    private static (CarScript Car, HeadCollisionScript Head) DropHeadOnto(int layer, string tag)
    {
        var ground = new GameObject("ground") { Layer = layer, Tag = tag };
        // The box is 1 high and centred at -0.5, so its top lies at y = 0 and the ball of radius
        // 0.25 falls 1.75 units.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(10, 1);
        var car = new GameObject("car").AddComponent<CarScript>();
        var head = new GameObject("head");
        head.Transform.Position = new Vector3(0, 2, 0);
        head.AddComponent<Rigidbody2D>();
        head.AddComponent<CircleCollider2D>().Radius = 0.25f;
        var script = head.AddComponent<HeadCollisionScript>();
        // The head is not a child of the car, so these two fields are its only link to the car it
        // reports to.
        script.car = car.GameObject;
        script.script = car;
        return (car, script);
    }

    [Theory]
    [InlineData(HeadCollisionScript.IgnoredLayer, "Untagged", false)]
    [InlineData(0, HeadCollisionScript.DontKillTag, false)]
    [InlineData(10, "Untagged", true)]
    public void A_head_hit_releases_the_driver_except_on_layer_11_and_DontKill_objects(int layer, string tag, bool released)
    {
        using var host = new GameTestHost();
        var (car, _) = DropHeadOnto(layer, tag);
        // The last row expects a release, which shows that 90 frames are enough for the ball to
        // land; without it the two false rows would prove nothing.
        host.Frames(90);
        Assert.Equal(released, car.driverDown);
    }

    [Fact]
    public void The_hat_comes_off_once_however_often_the_head_is_hit()
    {
        using var host = new GameTestHost();
        var (_, head) = DropHeadOnto(10, "Untagged");
        var hat = new GameObject("hat");
        hat.Transform.SetParent(head.Transform, false);
        head.hatInstance = hat;
        host.Frames(90);
        // Two hard hits follow the fall. Detaching the hat again would show as a second
        // Rigidbody2D on it.
        head.Hit(50, Vector2.Zero);
        head.Hit(50, Vector2.Zero);
        Assert.True(head.hatDetached);
        Assert.Single(hat.GetComponents<Rigidbody2D>());
        Assert.Null(hat.Transform.Parent);
    }

    [Fact]
    public void A_second_load_while_one_runs_is_refused_with_the_lock_message()
    {
        using var host = new GameTestHost();
        SceneManager.Register(new SceneDefinition("LoaderTarget", _ => new GameObject("loaded")));
        var errors = new List<string>();
        Debug.MessageLogged += (level, m) => { if (level == LogLevel.Error) errors.Add(m); };
        var loader = SceneLoader.Instance;
        loader.LoadScene("LoaderTarget");
        // No frame has run since the first call, so that load still holds the lock and this one
        // must be turned away with an error.
        loader.LoadScene("LoaderTarget");
        Assert.Contains("Screen Loader Locked!", errors);
        Assert.True(loader.visible);
        host.Frames(60);
        // The end of the load releases the lock but not the curtain. Only Hide takes it down, and
        // it calls back once the fade is over.
        Assert.False(loader.isLocked);
        Assert.NotNull(GameObject.Find("loaded"));
        Assert.True(loader.visible, "the curtain stays up until the new scene hides it");
        var faded = false;
        loader.Hide(() => faded = true);
        host.Frames(60);
        Assert.True(faded);
        Assert.False(loader.visible);
    }
}
