/*
 * Drives one run in chosen styles with a first client against a real loopback server, then lets a
 * second client download that ride as its rival ghost. The styles are followed through the ride
 * result, the player's own vehicle, the ghost metadata and at last the ghost's objects. The two
 * clients run one after the other because both use the static GameManager, so the ride id is the
 * value carried across.
 */
using Styles;

namespace Quarnel.Tests.Server;

/// <summary>A run in chosen styles, reported to the real server on loopback, and its ghost as a second player sees it.</summary>
public sealed class StyledRideTests
{
    [Fact]
    public void A_styled_ride_reports_its_styles_and_the_rival_ghost_wears_them()
    {
        using var server = LoopbackServer.Start();
        Guid firstRide;
        using (var first = new ClientHost(server.BaseUrl))
        {
            first.Start();
            GameManager.outfit = "astronaut";
            GameManager.headgear = "crown";
            GameManager.SetLivery("jeep", "flames");
            var result = first.DriveWithAutopilot("forest01");
            Assert.Equal("finish", result.cause);
            firstRide = result.uuid;
            Assert.Equal(("astronaut", "crown", "flames"), (result.outfit, result.headgear, result.livery));
            // The player's own vehicle wore them too.
            var car = LevelManager.Current!.carScript!;
            Assert.Equal("flames", car.livery?.name);
            Assert.StartsWith("hat crown", car.GetComponentInChildren<HeadCollisionScript>()!.hatInstance!.Name);
            // The upload runs on after the run has ended. Disposing the client before the server
            // can serve the ghost would leave the second player nothing to download.
            first.Until(() => server.Get("/ghosts/" + firstRide.ToString("D")).status == 200, "ghost uploaded");
        }

        using var second = new ClientHost(server.BaseUrl);
        second.Start();
        // Shows that the astronaut outfit set on the static GameManager is gone, so whatever the
        // ghost wears below must have come through the server.
        Assert.Equal("racer", GameManager.outfit);
        second.Manager.GetLeaderboard("forest01", ServerManager.ScopeGlobal, Guid.Empty);
        second.Until(() => second.Manager.leaderboards["forest01-global"].status == Leaderboard.Status.Ready, "global board loaded");
        // A ready board does not mean the ghost file has arrived. The run must start after its
        // metadata is loaded, or it could begin without this rival.
        second.Until(() => Ghosts.Instance.loadedMetadata.ContainsKey(firstRide), "rival ghost downloaded");
        var manager = second.StartRun("forest01");
        Assert.Equal(firstRide, manager.ghostMetadata?.ride);
        Assert.Equal(("astronaut", "crown", "flames"), (manager.ghostMetadata!.outfit, manager.ghostMetadata.headgear, manager.ghostMetadata.livery));

        var ghost = manager.ghostPlayer!.GameObject;
        var flames = VehicleLivery.Load("jeep", "flames")!;
        var paint = ghost.GetComponent<CarScript>()!.liveryMeshRenderers[0].Material!;
        Assert.Equal(GhostRenderer.GhostShader, paint.Shader);
        // The ghost has a material with its own shader, but it shares the very texture object of
        // the loaded livery.
        Assert.Same(flames.material!.MainTexture, paint.MainTexture);
        Assert.True(paint.Alpha < 1);
        Assert.Equal("astronaut", ghost.GetComponentInChildren<Driver>()!.outfit!.name);
        var hat = ghost.GetComponentInChildren<HeadCollisionScript>()!.hatInstance!;
        Assert.StartsWith("hat crown", hat.Name);
        // The second player's own vehicle keeps the defaults.
        Assert.Equal(("racer", "helmet", "factory"), (manager.styles.outfit, manager.styles.headgear, manager.styles.livery));
    }
}
