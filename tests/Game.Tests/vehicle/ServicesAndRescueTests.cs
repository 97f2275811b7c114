/*
 * Covers what the player pays for: fuel and repair at a station, emergency rescue and evacuation
 * to a road. The tests set money, tank or condition on a TruckRig, open an offer through the
 * services or emergency panel, press its button, and then check the label, the money and the
 * truck. The rescue tests build a real road first, because the landing place is looked up among
 * its lanes and stations.
 */
using System.Numerics;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Game.Tests.vehicle;

public class ServicesAndRescueTests
{
    public enum Service { Refuel, Repair }

    /// <summary>
    /// The tank limit is 98 percent of 500, which is 490: at 489 the offer comes and at 490 it does
    /// not. The 11 missing litres cost 22, so 2 each. For the repair, the missing 2.5 percent of
    /// 1000 is 25.
    /// </summary>
    [Theory]
    // the service, the tank (of 500) or the condition, offered, the price shown
    [InlineData(Service.Refuel, 489f, true, "22")]
    [InlineData(Service.Refuel, 490f, false, null)]
    [InlineData(Service.Repair, 97.5f, true, "25")]
    [InlineData(Service.Repair, 98f, false, null)]
    public void A_station_offers_its_service_below_98_percent_at_the_price_of_what_is_missing(Service service, float level, bool offered, string? label)
    {
        using var rig = new TruckRig();
        rig.Money = 10_000;
        var (button, price) = Offer(rig, service, level);
        Assert.Equal(offered, button.ActiveSelf);
        // When nothing is offered, the player is told why by exactly one message instead of being
        // left without an answer.
        if (offered) Assert.Equal(label, price.Content);
        else Assert.Single(rig.Message.Written);
    }

    // A 500 l tank at the catalogue's fuel price; a repair at 1000 for the whole condition.
    private static (GameObject Button, Text Price) Offer(TruckRig rig, Service service, float level)
    {
        var services = rig.Services;
        if (service == Service.Refuel)
        {
            // Capacity and level are set before the button is activated, since that call decides
            // on the offer and works out the price.
            rig.Entry.fuelTankCapacity = 500f;
            rig.Entry.fuelTank = level;
            services.ActivateGasStationButton();
            return (services.fuelButtonGUI!, services.fuelCostText!);
        }
        rig.Catalogue.costOfEmergencyRepair = 1000;
        rig.Player.carDamage = level;
        services.ActivateRepairButton();
        return (services.repairButtonGUI!, services.costText!);
    }

    /// <summary>
    /// The full cost is 30 litres at 10, so 300, and fuelCost keeps that. The label and the charge
    /// are capped at the 10 the player owns, yet the tank is filled completely.
    /// </summary>
    [Fact]
    public void A_player_short_of_money_sees_what_they_have_pays_it_and_gets_a_full_tank()
    {
        using var rig = new TruckRig();
        rig.Catalogue.costOfGasolinePerLitre = 10;
        rig.Entry.fuelTank = rig.Entry.fuelTankCapacity - 30f;
        rig.Money = 10;
        rig.Services.ActivateGasStationButton();
        Assert.Equal(300, rig.Services.fuelCost);
        Assert.Equal("10", rig.Services.fuelCostText!.Content);
        rig.Services.fuelButtonGUI!.GetComponent<Button>()!.Press();
        Assert.Equal(0, rig.Money);
        Assert.Equal(rig.Entry.fuelTankCapacity, rig.Truck.fuelTank);
        Assert.False(rig.Services.fuelButtonGUI.ActiveSelf);
    }

    [Fact]
    public void Driving_out_of_the_zone_hides_the_offer_and_charges_nothing()
    {
        using var rig = new TruckRig();
        rig.Money = 1000;
        rig.Entry.fuelTank = 10f;
        // Enters and leaves through the static service interface, as a zone would, so the test
        // also shows that the panel has registered itself there.
        IStationServices.Current!.PlayerEnterGasStation();
        Assert.True(rig.Services.fuelButtonGUI!.ActiveSelf);
        IStationServices.Current!.PlayerExitGasStation();
        Assert.False(rig.Services.fuelButtonGUI.ActiveSelf);
        Assert.Equal(1000, rig.Money);
    }

    /// <summary>
    /// The labels are capped at the player's money, so with none they must read 0 and not the
    /// catalogue price. Asking to evacuate must still open the question.
    /// </summary>
    [Fact]
    public void With_no_money_every_rescue_label_shows_0()
    {
        using var rig = new TruckRig();
        rig.Money = 0;
        rig.Emergency.ActivateRepairButton();
        rig.Emergency.ActivateRefuelButton();
        rig.Emergency.OnEvacuationClicked();
        Assert.All(new[] { rig.Emergency.costText, rig.Emergency.fuelCostText, rig.Emergency.callEvacuatorCostText, rig.Emergency.callEvacuatorToClosestSegmentCostText },
            t => Assert.Equal("0", t!.Content));
        Assert.True(rig.Emergency.IsAskingToEvacuate);
    }

    // The road of the most pieces: roadside stations and pieces of every kind to land on.
    private static void BuildLongestRoad(TruckRig rig) =>
        rig.World.BuildRoad(rig.World.Catalogue.Paths.OrderByDescending(p => p.segments!.Length).First());

    /// <summary>The lane stretch nearest the truck and whether the truck faces along it.</summary>
    private static void AssertOnALaneFacingAlongIt(TruckRig rig, bool onTheLane = true)
    {
        var truck = rig.Truck.Transform;
        // The nearest piece serves just to name the place in the failure message; the check itself
        // uses the nodes of all pieces.
        var anchor = rig.World.Instantiator.SegmentAnchors.OrderBy(a => Vector3.Distance(a.Transform.Position, truck.Position)).First();
        var nodes = rig.World.Instantiator.SegmentAnchors.SelectMany(a => a.pathNodes).ToArray();
        Assert.True(LaneLanding.NearestLane(nodes, truck.Position, out var point, out var direction), "no lane near the truck");
        // Height is dropped on both sides, because the truck is set down above the lane and would
        // otherwise seem to be off it.
        if (onTheLane) Assert.True(Vector3.Distance(new Vector3(point.X, 0f, point.Z), new Vector3(truck.Position.X, 0f, truck.Position.Z)) < 0.5f, $"{truck.Position} is off the lane at {point}");
        // A dot product above 0.99 allows about 8 degrees between the truck and the lane. Facing
        // the opposite way gives -1 and fails.
        Assert.True(Vector3.Dot(truck.Forward, direction) > 0.99f, $"the truck faces {truck.Forward}, the lane runs {direction} (piece {anchor.Name})");
    }

    [Fact]
    public void An_emergency_repair_moves_the_truck_onto_a_lane_at_the_nearest_repair_station_and_restores_it()
    {
        using var rig = new TruckRig();
        BuildLongestRoad(rig);
        rig.Money = 5000;
        // A condition this low immobilises the truck and brings up the rescue button with its
        // price, which is pressed below.
        rig.Player.CarRepairState = 0.05f;
        Assert.Equal(rig.Catalogue.costOfEmergencyRepair.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Emergency.costText!.Content);
        rig.Emergency.repairEmergencyButtonGO!.GetComponent<Button>()!.Press();
        // Looked up from where the truck stands after the rescue, so the distance below measures
        // how far the landing is from its station.
        var station = rig.World.Controller.FindClosestRepairStation(rig.Truck.Transform.Position)!;
        // On the lane beside a roadside station; a city's station off the lanes keeps its place, turned along the nearest lane.
        var nearLane = Vector3.Distance(station.Position, rig.Truck.Transform.Position);
        Assert.True(nearLane < LaneLanding.SnapDistance, $"{nearLane} m from the station");
        // At no distance from the station the truck was not moved onto a lane, so just its heading
        // is checked then.
        AssertOnALaneFacingAlongIt(rig, onTheLane: nearLane > 0.01f);
        Assert.Equal(100f, rig.Player.carDamage);
        Assert.False(rig.Emergency.WarningRepair);
        Assert.True(rig.Truck.canControl);
        Assert.Equal(5000 - rig.Catalogue.costOfEmergencyRepair, rig.Money);
        // The traffic must be cleared once, as the truck appears in a new place among other cars.
        Assert.Equal(1, rig.TrafficCars.Recycled);
    }

    [Fact]
    public void An_evacuation_to_a_road_piece_lands_on_a_lane_facing_along_the_road_whatever_way_the_piece_point_faces()
    {
        using var rig = new TruckRig();
        BuildLongestRoad(rig);
        var checkedPieces = 0;
        // City pieces and pieces without a landing point are left out, as the check is about road
        // pieces.
        foreach (var anchor in rig.World.Instantiator.SegmentAnchors.Where(a => a is not Pathfinding.CityNavigationAnchor && a.characteristicPoint is not null))
        {
            // Starts near the piece's point, so that this piece is the closest one, but off it and
            // with a fixed heading, so that place and direction must come from the landing.
            rig.Truck.TeleportTo(anchor.characteristicPoint.Position + new Vector3(3f, 0f, 3f), Quaternion.Identity);
            rig.Emergency.OnEvacuationClicked();
            rig.Emergency.buttonEvacuationYesToClosestSegment!.Press();
            Assert.False(rig.Emergency.IsAskingToEvacuate);
            // The truck is put down 0.7 above the point of the piece, whatever the height of the
            // road.
            Assert.Equal(0.7f, rig.Truck.Transform.Position.Y - anchor.characteristicPoint.Position.Y, 3);
            AssertOnALaneFacingAlongIt(rig);
            checkedPieces++;
        }
        // Without this, a road whose pieces were all filtered out would pass without a single
        // check.
        Assert.True(checkedPieces > 3, $"{checkedPieces} pieces");
    }

    [Fact]
    public void The_warning_pulse_finishes_on_real_time_while_the_game_is_paused()
    {
        using var rig = new TruckRig();
        var icon = rig.Emergency.fuelUI!.RectTransform;
        Time.TimeScale = 0f;
        rig.Emergency.WarningFuel = true;
        rig.Frames(30);
        // Thirty frames in, the icon must be caught in mid-pulse; this shows that the pulse
        // started although the time scale is zero.
        Assert.NotEqual(Vector2.One, icon.LocalScale);
        rig.Frames(4 * 50);
        Assert.Equal(Vector2.One, icon.LocalScale);
        // The scale could pass through one during a pulse, so the tween itself must also have
        // ended.
        Assert.False(Tarnwick.Platform.Tween.Tweens.IsTweening(icon));
    }
}
