/*
 * Checks the balance of the truck catalogue: how many long hauls a full tank covers, measured by
 * simulated cruising, and whether the trucks differ from one another in handling and looks.
 */
using Tarnwick.Platform.Assets;
using Tarnwick.Vehicles;

namespace Tarnwick.Game.Tests.templates;

public class CatalogueTrucksTests
{
    public static TheoryData<string> Keys => new(CatalogueTrucks.All.Select(t => t.Key));

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_full_tank_lasts_three_to_five_long_hauls(string key)
    {
        var truck = CatalogueTrucks.Find(key)!;
        var entry = CatalogueFiles.LoadVehicles(ContentFolder.Default.Path).trucks.Single(t => t.asset == truck.Asset);
        // A long haul: 13 minutes with a 20 t trailer, pulling away and then cruising at 85 km/h.
        using var ground = new HandlingGround(HandlingSubject.For(key, truck.Description, VehicleTemplates.SemiTrailerDescription, 20000f));
        var rpm = ground.MeanRpmCruising(85f, 240f);
        // Fuel burns at rpm / 10000 * 0.15 per second over 780 seconds. A mean of 1500 rpm gives
        // 0.0225 per second and 17.55 per haul, so the tank would have to hold between 52.65 and
        // 87.75.
        var burnPerHaul = rpm / 10000f * 0.15f * 13f * 60f;
        Assert.InRange(entry.fuelTankCapacity / burnPerHaul, 3f, 5f);
    }

    [Fact]
    public void The_trucks_differ_in_everything_a_driver_feels()
    {
        var all = CatalogueTrucks.All;
        Assert.Equal(all.Count, all.Select(t => t.Description.Mass).Distinct().Count());
        Assert.Equal(all.Count, all.Select(t => t.Description.Tuning!.engineTorque).Distinct().Count());
        Assert.Equal(all.Count, all.Select(t => t.Description.Tuning!.maxspeed).Distinct().Count());
        Assert.Equal(all.Count, all.Select(t => t.Description.Tuning!.steerAngle).Distinct().Count());
        // The ratios are joined into text because collections compare by reference, and Distinct
        // would then count equal gearboxes as different.
        Assert.Equal(all.Count, all.Select(t => string.Join(",", t.Description.Tuning!.gearRatios)).Distinct().Count());
        Assert.Equal(all.Count, all.Select(t => (t.Look.Paint, t.Look.CabHeight)).Distinct().Count());
    }
}
