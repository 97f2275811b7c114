/*
 * Checks how the car data fills the catalogue's trucks and trailers from the save store and writes
 * them back. A SaveFixture comes first in each test because it initialises the static store; a
 * catalogue is then built, and Init puts loaded values or defaults straight onto its truck and
 * trailer objects. SetValuesFromKeptVariables goes the other way, from those objects to the store.
 * The tests therefore look at both the catalogue entries and the raw store keys.
 */
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Storage;

namespace Tarnwick.Game.Tests.save;

public class CarDataTests
{
    [Fact]
    public void A_new_player_owns_truck_0_and_trailer_0_with_every_tank_full_and_an_intact_truck()
    {
        using var fx = new SaveFixture();
        var data = fx.Catalogue(new[] { 300f, 450f, 800f }, trailers: 3);
        var cars = new CarData();
        cars.Init();
        Assert.Equal(new[] { true, false, false }, data.trucks.Select(t => t.bought));
        Assert.Equal(new[] { true, false, false }, data.trailers.Select(t => t.bought));
        Assert.Equal(new[] { 300f, 450f, 800f }, data.trucks.Select(t => t.fuelTank));
        Assert.Equal(100f, cars.CarDamage);
        Assert.Equal(0, cars.CurrentTruckIndex);
    }

    [Theory]
    [InlineData("CarInfo0bought")]
    [InlineData("Trailer0bought")]
    public void Entry_0_stored_as_not_owned_still_loads_owned_and_is_saved_back_as_owned(string key)
    {
        using var fx = new SaveFixture();
        var data = fx.Catalogue(new[] { 300f, 400f });
        // The key must be in the store before Init, which is when ownership is read.
        SaveStore.SetBool(key, false);
        var cars = new CarData();
        cars.Init();
        Assert.True(data.trucks[0].bought);
        Assert.True(data.trailers[0].bought);

        data.trucks[0].bought = false; // even a stray write cannot give it away
        data.trailers[0].bought = false;
        cars.SetValuesFromKeptVariables();
        Assert.True(SaveStore.GetBool(key, false));
    }

    [Fact]
    public void Saved_fuel_outside_the_tank_is_clamped_into_it_and_logged_once()
    {
        using var fx = new SaveFixture();
        var data = fx.Catalogue(new[] { 75f, 80f, 90f });
        // With tanks of 75, 80 and 90, the stored 300 is cut to 75, -4 is raised to 0, and NaN,
        // which has no nearest bound, loads as a full 90.
        SaveStore.SetFloat(CarData.FuelKey(0), 300f); // a tank that was larger once
        SaveStore.SetFloat(CarData.FuelKey(1), -4f);
        SaveStore.SetFloat(CarData.FuelKey(2), float.NaN);
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            new CarData().Init();
        }
        finally
        {
            // Log sinks are shared by the whole process, so one left behind by a failing Init
            // would go on collecting lines from later tests.
            Log.RemoveSink(log);
        }
        Assert.Equal(new[] { 75f, 0f, 90f }, data.trucks.Select(t => t.fuelTank));
        // Single fails on no match as well as on two, so the three bad tanks must share one log
        // line.
        Assert.Single(log.Lines, l => l.Contains("outside its tank", StringComparison.Ordinal));
    }

    [Fact]
    public void A_truck_added_to_the_catalogue_after_a_save_loads_full_and_not_owned()
    {
        using var fx = new SaveFixture();
        var data = fx.Catalogue(new[] { 300f, 400f });
        var cars = new CarData();
        cars.Init();
        data.trucks[0].fuelTank = 12.5f;
        data.trucks[1].fuelTank = 99f;
        data.trucks[1].bought = true;
        cars.SetValuesFromKeptVariables();

        // Appending keeps indexes 0 and 1, which the saved keys refer to. The new truck gets index
        // 2, finds no keys, and so takes its full 650 and stays not owned.
        data.trucks = data.trucks.Append(new Truck { truckName = "new", fuelTankCapacity = 650f }).ToArray();
        var reloaded = new CarData();
        reloaded.Init();

        Assert.Equal(new[] { 12.5f, 99f, 650f }, data.trucks.Select(t => t.fuelTank));
        Assert.Equal(new[] { true, true, false }, data.trucks.Select(t => t.bought));
    }

    [Theory]
    [InlineData(0, "CarInfo0fuelTank", "CarInfo0bought", "Trailer0bought")]
    [InlineData(12, "CarInfo12fuelTank", "CarInfo12bought", "Trailer12bought")]
    [InlineData(105, "CarInfo105fuelTank", "CarInfo105bought", "Trailer105bought")]
    public void Per_vehicle_keys_are_the_prefix_the_plain_index_and_the_suffix(int index, string fuel, string truck, string trailer)
    {
        using var fx = new SaveFixture();
        // The tested index has to be the last valid one, so index 105 needs 106 trucks and 106
        // trailers.
        var data = fx.Catalogue(Enumerable.Repeat(300f, index + 1).ToArray(), trailers: index + 1);
        var cars = new CarData();
        cars.Init();
        data.trucks[index].bought = true;
        data.trailers[index].bought = true;
        data.trucks[index].fuelTank = 42f;
        cars.SetValuesFromKeptVariables();
        // The fallback of -1 can't be mistaken for the 42 that was saved, so a key spelt
        // differently fails here.
        Assert.Equal(42f, SaveStore.GetFloat(fuel, -1));
        Assert.True(SaveStore.GetBool(truck, false));
        Assert.True(SaveStore.GetBool(trailer, false));
    }

    [Fact]
    public void Refuelling_writes_only_the_store_until_the_kept_value_follows()
    {
        using var fx = new SaveFixture();
        var data = fx.Catalogue(new[] { 300f, 400f });
        var cars = new CarData();
        cars.Init();
        cars.SaveCarFuel(1, 123f);
        Assert.Equal(123f, cars.LoadCarFuel(1));
        Assert.Equal(400f, data.trucks[1].fuelTank);
    }

    [Fact]
    public void Without_the_catalogue_the_car_data_says_what_is_missing()
    {
        // The fixture alone creates no Data object; only its Catalogue method does, so Init has
        // nothing to fill.
        using var fx = new SaveFixture();
        var error = Assert.Throws<InvalidOperationException>(() => new CarData().Init());
        Assert.Contains("catalogue", error.Message);
    }
}
