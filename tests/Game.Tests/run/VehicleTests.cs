/*
 * Checks the upgrade levels, the fuel use and the building of the player's vehicles. The upgrade
 * tests work on a bare CarScript without a host, as they only read computed fields. The tank and
 * catalogue tests need a GameTestHost, one to run frames and the other to instantiate whole
 * vehicles.
 */
using Quarnel.Engine;

namespace Quarnel.Game.Tests.Run;

public sealed class VehicleTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(12, 11)]
    [InlineData(6, 6)]
    public void Upgrade_levels_are_stored_within_one_to_eleven(int given, int stored)
    {
        var car = new CarScript();
        car.SetUpgradeLevels(given, given, given, given);
        Assert.All(car.upgradeLevels, l => Assert.Equal(stored, l));
    }

    [Fact]
    public void A_fuel_economy_part_in_a_slot_halves_consumption_at_level_eleven_and_leaves_no_front_drive()
    {
        // Part 4 sits in the last slot, the only one raised to level 11, so the ratio goes all the
        // way from 1 to the minimum 0.5. No slot holds a front drive part, which leaves fwdUpdate
        // at 0.
        var car = new CarScript { upgradeParts = [0, 1, 2, 4], maxFuelConsumptionRatio = 1, minFuelConsumptionRatio = 0.5f };
        car.SetUpgradeLevels(1, 1, 1, 11);
        Assert.Equal(0.5f, car.fuelConsumptionRatio, 5);
        Assert.Equal(0f, car.fwdUpdate);
    }

    [Fact]
    public void The_tank_never_goes_below_empty()
    {
        using var host = new GameTestHost();
        var car = new GameObject("car").AddComponent<CarScript>();
        car.parked = false;
        car.go = true;
        // So little fuel is used up well within the 30 frames. The exact 0 afterwards shows that
        // the last step is cut off at empty and does not go negative.
        car.remainingFuel = 0.001f;
        host.Frames(30);
        Assert.Equal(0f, car.remainingFuel);
        Assert.True(car.outOfFuel);
    }

    [Fact]
    public void The_three_vehicle_files_build_vehicles_with_their_slots()
    {
        using var host = new GameTestHost();
        // The descriptors have to be registered before VehicleDescriptor.Load can find them by id.
        VehicleCatalog.Register();
        foreach (var id in new[] { "jeep", "pickup", "dirtbike" })
        {
            var descriptor = VehicleDescriptor.Load(id);
            Assert.NotNull(descriptor?.vehicle);
            var go = descriptor!.vehicle!.Instantiate();
            var car = go.GetComponent<RustyScript>();
            Assert.NotNull(car);
            Assert.Equal(id, car!.identifier);
            Assert.NotNull(go.GetComponentInChildren<HeadCollisionScript>());
            Assert.NotNull(go.GetComponentInChildren<Driver>());
            // Compared in both directions: the dirt bike must have this script and the other two
            // must not.
            Assert.Equal(id == "dirtbike", go.GetComponent<DirtBikeScript>() is not null);
        }
        Assert.Equal([0, 1, 2, 4], VehicleCatalog.All["pickup"].upgradeParts);
    }
}
