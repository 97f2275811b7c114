/*
 * Checks the driving screen's gauges, key captions, station offers and rescue prompts. The two
 * colour theories call static DrivingHud functions and need no scene. The other tests each start a
 * drive in their own DrivingRig, press keys through the shared Input state or call the game
 * directly, and let frames pass. They then compare the texts, the money and the truck with one
 * another, taking expected prices from the GUI objects where one is charged.
 */
using System.Globalization;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.UI;

namespace Tarnwick.Game.Tests.hud;

public class DrivingHudTests
{
    /// <summary>
    /// 149 of 500 is 29.8 percent and gives caution; 74 of 500 is 14.8 percent and gives bad. 9 of
    /// 40 is 22.5 percent, which by share alone would not be as low as the bad case above, so the
    /// absolute level decides. 0 of 0 has no share at all (float division gives NaN, and every
    /// ordering comparison with NaN is false), yet it must still read bad.
    /// </summary>
    [Theory]
    [InlineData(500f, 500f, "good")]
    [InlineData(149f, 500f, "caution")]
    [InlineData(74f, 500f, "bad")]
    [InlineData(9f, 40f, "bad")] // a small tank: a quarter left, but below the warning level
    [InlineData(0f, 0f, "bad")]
    public void The_fuel_gauge_warns_by_share_of_the_tank_and_by_the_warning_level(float fuel, float capacity, string expected) =>
        Assert.Equal(Named(expected), DrivingHud.FuelColor(fuel, capacity));

    /// <summary>
    /// 50 itself is still good, so the comparison with half is strict: 49.9 is the first tested
    /// value to turn amber.
    /// </summary>
    [Theory]
    [InlineData(100f, "good")]
    [InlineData(50f, "good")]
    [InlineData(49.9f, "caution")]
    [InlineData(19.9f, "bad")]
    public void The_condition_gauge_turns_amber_below_half_and_red_below_the_repair_warning(float condition, string expected) =>
        Assert.Equal(Named(expected), DrivingHud.ConditionColor(condition));

    /// <summary>
    /// Attribute arguments must be constants, so the theories carry names and this maps them to the
    /// HUD's colours. Any name other than the first two means Bad, so a further colour needs an arm
    /// of its own.
    /// </summary>
    private static Color Named(string name) => name switch
    {
        "good" => DrivingHud.Good,
        "caution" => DrivingHud.Caution,
        _ => DrivingHud.Bad,
    };

    [Fact]
    public void The_dashboard_shows_the_truck_as_it_drives_and_the_money_as_it_changes()
    {
        using var rig = new DrivingRig();
        var game = rig.StartDriving();
        var hud = rig.Runtime.Scenes.FindObjectOfType<DrivingHud>(includeInactive: false)!;
        Input.State.SetKey(Key.W, true);
        rig.Frames(240);
        Input.State.SetKey(Key.W, false);
        // One more frame with the key up, so the HUD and the truck are compared after the same
        // update.
        rig.Frame();
        var truck = game.player.CarController!;
        // Guards the comparisons below: a truck that never moved could match a dial that never
        // updates.
        Assert.True(truck.speed > 10f);
        Assert.Equal(((int)MathF.Round(truck.speed)).ToString(CultureInfo.InvariantCulture), hud.speedText!.Content);
        Assert.Equal(DrivingHud.GearLabel(truck.CurrentGear), hud.gearText!.Content);
        // Fuel is rounded up while speed is rounded to the nearest number: 99.2 percent shows as
        // 100%, and a last drop shows as 1%, not 0%.
        Assert.Equal(((int)MathF.Ceiling(100f * truck.fuelTank / truck.fuelTankCapacity)).ToString(CultureInfo.InvariantCulture) + "%", hud.fuelText!.Content);
        Assert.Equal("100%", hud.conditionText!.Content);

        rig.Save.general.Money = 12_345;
        rig.Frame();
        Assert.Equal("12,345", hud.moneyText!.Content);
        Assert.Equal("R", DrivingHud.GearLabel(-1));
    }

    [Theory]
    [InlineData(TextLocalizer.English)]
    [InlineData(TextLocalizer.Russian)]
    public void Every_hud_button_names_its_key_in_both_languages_and_never_takes_focus(string language)
    {
        using var rig = new DrivingRig();
        var game = rig.StartDriving();
        var canvas = game.mainCanvas!;
        // Hidden offers and the dialog too: a label takes the language when it is shown.
        foreach (var rect in canvas.GetComponentsInChildren<RectTransform>(includeInactive: true)) rect.GameObject.SetActive(true);
        Assert.True(TextLocalizer.Current.SetLanguage(language));
        rig.Frame();
        var hud = canvas.GetComponentInChildren<DrivingHud>(includeInactive: true)!;
        // The pause button is appended by hand, so it is checked whether or not it sits under the
        // HUD object.
        var buttons = hud.GetComponentsInChildren<Button>(includeInactive: true).Append(game.pauseButton!).ToList();
        Assert.Contains(game.changeCameraButton!, buttons);
        Assert.Contains(game.pauseButton!, buttons);
        foreach (var button in buttons)
        {
            Assert.False(button.Focusable, $"{button.Name} takes focus");
            var caption = button.Caption!.Content;
            // The caption must be some text, a space and the key in brackets at the very end. The
            // key is Esc or a single Latin capital or digit, so "Refuel (R)" passes and a caption
            // without its key fails.
            Assert.Matches(@"\S.* \((Esc|[A-Z0-9])\)$", caption);
            // Cyrillic letters must be present in Russian and absent in English, so a caption left
            // in the other language fails in either run.
            Assert.Equal(language == TextLocalizer.Russian, caption.Any(c => c is >= 'А' and <= 'я'));
        }
        var horn = hud.GetComponentInChildren<Horn>(includeInactive: true)!;
        Assert.EndsWith("(H)", horn.GetComponentInChildren<Text>()!.Content, StringComparison.Ordinal);
    }

    [Fact]
    public void At_a_gas_station_the_refuel_offer_shows_its_price_and_R_buys_it()
    {
        using var rig = new DrivingRig();
        var game = rig.StartDriving();
        var services = (ServicesGUI)game.servicesGUI!;
        rig.Save.general.Money = 5_000;
        var truck = Player.CurrentTruck!;
        // Half a tank gives the station something to sell, so the price cannot be zero for want of
        // need.
        truck.fuelTank = truck.fuelTankCapacity / 2f;
        // The arrival is signalled directly to the station services, so the truck does not have to
        // be driven there.
        IStationServices.Current!.PlayerEnterGasStation();
        rig.Frame();
        Assert.True(services.fuelButtonGUI!.ActiveInHierarchy);
        Assert.True(services.fuelCost > 0);
        Assert.Equal(services.fuelCost.ToString(CultureInfo.InvariantCulture), services.fuelCostText!.Content);

        rig.Tap(Key.R);
        Assert.Equal(5_000 - services.fuelCost, rig.Save.general.Money);
        // The upper bound is the capacity itself: the purchase may fall short by a rounding error
        // but must not overfill the tank.
        Assert.InRange(game.player.CarController!.fuelTank, truck.fuelTankCapacity - 0.01f, truck.fuelTankCapacity);
        Assert.False(services.fuelButtonGUI.ActiveSelf);
    }

    [Fact]
    public void E_asks_before_the_tow_truck_comes_and_N_calls_it_off_for_free()
    {
        using var rig = new DrivingRig();
        rig.StartDriving();
        var emergency = rig.Runtime.Scenes.FindObjectOfType<EmergencyGUI>(includeInactive: false)!;
        rig.Save.general.Money = 1_000;
        // E only raises the question. The money compared at the end shows that neither asking nor
        // declining costs anything.
        rig.Tap(Key.E);
        Assert.True(emergency.IsAskingToEvacuate);
        rig.Tap(Key.N);
        Assert.False(emergency.IsAskingToEvacuate);
        Assert.Equal(1_000, rig.Save.general.Money);
    }

    [Fact]
    public void A_rescue_on_the_road_sends_every_traffic_car_back_to_the_pool()
    {
        using var rig = new DrivingRig();
        var game = rig.StartDriving();
        var spawner = CarSpawner.Instance!;
        var emergency = rig.Runtime.Scenes.FindObjectOfType<EmergencyGUI>(includeInactive: false)!;
        // The rescue works through its own spawner reference, so it must be the one whose list and
        // counter are watched here.
        Assert.Same(spawner, emergency.carSpawner);
        Input.State.SetKey(Key.W, true);
        rig.RunUntil(() => spawner.spawnedObjects.Count >= 3, 3_000, "Traffic around the truck");
        Input.State.SetKey(Key.W, false);
        // A copy is needed because the spawner's own list changes as cars go back to the pool.
        var live = spawner.spawnedObjects.ToArray();
        var released = spawner.Releases;
        rig.Save.general.Money = 10_000;

        // Out of fuel: the tow to the gas station is offered and taken with its key.
        game.player.UpdateFuel(0.5f);
        Assert.False(game.player.CarController!.canControl);
        rig.Tap(Key.G);

        // The counter must rise by exactly the number of live cars: with 3 on the road and 7
        // earlier releases it reads 10. A car skipped or released twice would break the sum.
        Assert.Equal(released + live.Length, spawner.Releases);
        // A car fails only when it is both active and still on the spawner's list.
        Assert.All(live, car => Assert.False(car.GameObject.ActiveSelf && spawner.spawnedObjects.Contains(car)));
        Assert.True(game.player.CarController.canControl);
        Assert.Equal(10_000 - emergency.fuelCost, rig.Save.general.Money);
    }
}
