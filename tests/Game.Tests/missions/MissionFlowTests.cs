/*
 * Drives a haul from the offer list to the rebuilt destination and checks the state, the event
 * order and the saved file at each stage. Entering a city's zone puts offers in the recording
 * menu, taking one starts the road build, and stepping frames lets the build and the coupling
 * finish. The tests share the helpers of MissionRig, whose TakeOffer must come before
 * CoupleTractor, because coupling needs the mission's trailer to exist. Money, city and delivery
 * count are read both from the live save data and from the file on disk, so a booking that stays
 * in memory is noticed.
 */
using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Storage;
using Tarnwick.Vehicles;
using HaulRoute = Tarnwick.Game.MissionController.HaulRoute;
using Path = Tarnwick.Pathfinding.Path;

namespace Tarnwick.Game.Tests.Missions;

/// <summary>The mission flow on the real world: offers, the road and trailer, coupling, delivery, booking and the finish.</summary>
public sealed class MissionFlowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a case starts with its own
    /// world, temp folder and event log.
    /// </summary>
    private readonly MissionRig rig = new();
    private readonly City moscow;

    public MissionFlowTests() => moscow = rig.City("Moscow");

    public void Dispose() => rig.Dispose();

    private GeneralData General => rig.Save.general;

    /// <summary>
    /// Loads a new copy from the temp folder, so the assertions see what was written to disk and
    /// not the values held in memory. Call it after the step that should have saved.
    /// </summary>
    private KeyValueFile SavedFile()
    {
        var file = new KeyValueFile(rig.DataFolder, SaveStore.DefaultFileName);
        file.Load();
        return file;
    }

    [Fact]
    public void With_two_levels_of_the_offers_upgrade_there_are_eight_offers_and_the_first_two_are_short()
    {
        // The level is set before entering, because the offers are put together on entry and the
        // menu records that list.
        rig.Save.upgrades.GetUpgradeByName(UpgradeSaveData.PathsUpgradeName)!.currentUpgradeLevel = 2;
        rig.Enter(moscow);

        var offers = Assert.Single(rig.Menu.Shown);
        Assert.Equal(8, offers.Count);
        Assert.True(offers[0].IsItShortHaul() && offers[1].IsItShortHaul(), $"{offers[0].DistanceInKilometres():0} km and {offers[1].DistanceInKilometres():0} km");
        foreach (var offer in offers)
        {
            Assert.Same(moscow, offer.city1);
            Assert.NotSame(moscow, offer.city2);
            // The roads lead from the start city to the destination, one after the other.
            var at = offer.city1;
            // A road can be driven either way, so the walk leaves by whichever end it did not
            // enter. With roads A-B and C-B from A, it goes to B and then to C; a road touching
            // neither end of the current city fails the test.
            foreach (var road in offer.path) at = ReferenceEquals(road.city1, at) ? road.city2 : ReferenceEquals(road.city2, at) ? road.city1 : throw new Xunit.Sdk.XunitException($"{road} does not continue from {at.name}");
            Assert.Same(offer.city2, at);
        }
        Assert.True(rig.Missions.currentlyPlayerChoosingMission);
        // The advert call goes to the host and not to the event log, so the two records are
        // checked separately.
        Assert.Equal(["entered"], rig.Events.Events);
        Assert.Equal(["interstitial"], rig.Host.Calls);
    }

    [Fact]
    public void Entering_the_zone_again_while_choosing_or_on_a_haul_changes_nothing()
    {
        rig.Enter(moscow);
        rig.Enter(moscow);
        Assert.Single(rig.Menu.Shown);

        // Taking an offer moves from choosing to being on a haul, so the third entry tests the
        // second guard. The menu count and the event log must both stay as the first entry left
        // them.
        rig.Menu.Take(rig.Menu.Shown[0][0]);
        rig.Enter(moscow);
        Assert.Single(rig.Menu.Shown);
        Assert.Equal(["entered"], rig.Events.Events);
    }

    [Fact]
    public void Backing_out_resumes_and_the_zone_works_again()
    {
        rig.Enter(moscow);
        rig.Menu.Back();
        Assert.False(rig.Missions.currentlyPlayerChoosingMission || rig.Missions.currentlyPlayerInMission);
        rig.Enter(moscow);
        Assert.Equal(2, rig.Menu.Shown.Count);
        // The "exited" between the two entries shows that backing out closed the first visit
        // before the zone opened again.
        Assert.Equal(["entered", "exited", "entered"], rig.Events.Events);
    }

    [Fact]
    public void A_taken_offer_is_built_and_its_trailer_waits_at_the_spawn_point_until_coupled_then_delivered_and_finished()
    {
        // TakeOffer builds the city and then clears the event log, so the expected event lists in
        // this test start at "entered".
        var route = rig.TakeOffer(moscow);
        var controller = rig.World.Controller;
        Assert.True(controller.PathLoaded);
        Assert.Same(route, rig.Instantiator().currentRoute);
        var spawn = controller.GetTrailerSpawnPointInCity(moscow);
        var trailer = rig.Missions.trailer!;
        Assert.Equal(spawn.Position, trailer.Transform.Position);
        // Instances carry a "(Clone)" suffix after the template's name, so it is cut off before
        // comparing with the asset of the route's trailer type.
        Assert.Equal(Data.GetTrailerAsset(route.trailerType), trailer.Name.Replace("(Clone)", "", StringComparison.Ordinal).Trim());
        Assert.Same(trailer.Transform, rig.Host.ArrowTarget);
        Assert.False(rig.Host.LoadingScreen);
        Assert.Equal(["entered", "chosen"], rig.Events.Events);

        // The delivery zone before coupling does nothing.
        rig.Missions.PlayerDeliveredFreight();
        // Reaching the delivery zone with the trailer still uncoupled must neither open the
        // results nor pay.
        Assert.Empty(rig.Menu.Finished);
        Assert.Equal(0, General.Money);

        rig.CoupleTractor();
        Assert.True(rig.Missions.IsTrailerAttached);
        Assert.Null(rig.Host.ArrowTarget);

        rig.Missions.PlayerDeliveredFreight();
        rig.Missions.PlayerDeliveredFreight(); // the zone again while the results are open
        // The second call must not open another result or pay twice: the money below equals one
        // reward.
        Assert.Single(rig.Menu.Finished);
        var booked = route.TotalReward();
        Assert.Equal(booked, General.Money);
        Assert.Equal(route.city2.name, General.CurrentCity);
        var saved = SavedFile();
        // The default of -1 cannot pass for a booked value, so a key missing from the file fails
        // the comparison.
        Assert.Equal(booked, saved.GetInt("money", -1));
        Assert.Equal(1, saved.GetInt("deliveredCargo", -1));
        Assert.Equal(route.city2.name, saved.GetString("currentCity", ""));

        // The finish runs as a coroutine over several frames. "city built" is the last event
        // expected, so waiting for it lets the uncoupling and the rebuild complete before the
        // state is checked.
        var finish = rig.Missions.StartCoroutine(rig.Missions.FinishMissionContinue(route));
        rig.StepUntil(() => rig.Events.Events.Contains("city built"), "the rebuild of the destination");
        Assert.Equal(["entered", "chosen", "attached", "delivered", "finished", "after city", "city built"], rig.Events.Events);
        Assert.False(trailer.GetComponent<TrailerCoupling>()!.IsAttached);
        Assert.False(rig.Missions.currentlyPlayerInMission || rig.Missions.currentlyPlayerChoosingMission || rig.Missions.IsTrailerAttached);
        // The destination stands alone with its mission zone on: the next haul starts there.
        Assert.NotNull(controller.GetStartMissionPointInCity(route.city2));
        // The range takes the last two host calls, so the loading screen has to go off at the end
        // of the finish and not merely at some point during the haul.
        Assert.Contains("loading off", rig.Host.Calls[^2..]);
        // The money is compared again after the coroutine, since the reward was booked at delivery
        // and the finish must not add it a second time.
        Assert.Equal(booked, General.Money);
    }

    [Fact]
    public void The_bonus_upgrade_adds_its_share_and_the_booking_is_saved()
    {
        rig.Save.upgrades.GetUpgradeByName(UpgradeSaveData.BonusMoneyName)!.currentUpgradeLevel = 3;
        General.Money = 100;
        var route = new HaulRoute { city1 = moscow, city2 = rig.City("Tver"), price = 1001 };
        // At level 3 the bonus on 1001 is 151, just above 15 % of the price (150.15), and the
        // total is 1001 + 151 = 1152. The uneven price makes the handling of the fraction visible.
        Assert.Equal(151, route.BonusMoney);
        Assert.Equal(1152, route.TotalReward());

        rig.Missions.FinishMission(route);

        // The balance grows from the 100 already held to 100 + 1152 = 1252, while the running
        // total counts just the earnings, 1152.
        Assert.Equal(1252, General.Money);
        Assert.Equal(1152, General.TotalMoney);
        var saved = SavedFile();
        Assert.Equal((1252, 1152, 1, "Tver"), (saved.GetInt("money", -1), saved.GetInt("totalMoney", -1), saved.GetInt("deliveredCargo", -1), saved.GetString("currentCity", "")));
    }

    [Fact]
    public void A_road_that_cannot_be_built_puts_the_truck_back_in_the_rebuilt_start_city_and_frees_the_zone()
    {
        // The city is built by hand because TakeOffer would take a generated offer. BuildCity also
        // clears the log, so the "city built" expected below comes from the recovery.
        rig.BuildCity(moscow);
        rig.Enter(moscow);
        var nowhere = new City { name = "Nowhere", asset = "city/Nowhere", localizationKeyName = "city_nowhere" };
        // The destination is not one of the world's cities and its road has no segments, so the
        // build has nothing to lay down. The menu passes this route on although it was not in the
        // list shown.
        var broken = new HaulRoute { city1 = moscow, city2 = nowhere, path = [new Path { name = "Moscow-Nowhere", city1 = moscow, city2 = nowhere, segments = [] }] };
        rig.Menu.Take(broken);
        rig.StepUntil(() => !rig.Missions.instantiatingPath, "giving up the build");

        Assert.False(rig.Missions.currentlyPlayerInMission || rig.Missions.currentlyPlayerChoosingMission);
        Assert.Null(rig.Missions.currentHaulRoute);
        Assert.NotNull(rig.World.Controller.GetTruckBaseInCity(moscow));
        Assert.Contains("teleport Moscow", rig.Host.Calls);
        Assert.False(rig.Host.LoadingScreen);
        Assert.Single(rig.Host.Messages);
        // The start city is rebuilt before "exited" is raised, so whoever reacts to that event
        // finds the city standing.
        Assert.Equal(["entered", "city built", "exited"], rig.Events.Events);

        // The zone can be entered again, and a real offer then builds.
        var route = rig.TakeOffer(moscow);
        Assert.True(rig.World.Controller.PathLoaded);
        Assert.NotNull(rig.Missions.trailer);
        Assert.Same(route, rig.Missions.currentHaulRoute);
    }

    [Fact]
    public void A_teleport_with_the_trailer_coupled_carries_it_to_six_units_behind_the_truck()
    {
        rig.TakeOffer(moscow);
        var tractor = rig.CoupleTractor();
        var truckBase = rig.World.Controller.GetTruckBaseInCity(moscow);
        // Setting the transform moves the tractor alone and leaves the coupled trailer at its old
        // place, which is the situation the next call has to resolve.
        tractor.Transform.SetPositionAndRotation(truckBase.Position + new Vector3(0f, 0f, 0f), truckBase.Rotation);
        rig.Missions.DisableTrailerFor2Frames();
        // Four frames outlast the two for which the trailer is disabled, so the checks see it
        // after it has been switched on again.
        rig.World.Frames(4);

        var trailer = rig.Missions.trailer!;
        var gap = Vector3.Distance(trailer.Transform.Position, tractor.Transform.Position);
        Assert.InRange(gap, 5f, 7.5f);
        // With no parent and a non-kinematic body, the trailer is back under physics and no longer
        // carried by another object.
        Assert.Null(trailer.Transform.Parent);
        Assert.False(trailer.GetComponent<Tarnwick.Platform.Physics.Rigidbody>()!.IsKinematic);
    }

    [Fact]
    public void A_plain_road_build_after_a_haul_takes_its_own_goal()
    {
        var route = rig.TakeOffer(moscow);
        // The chosen road touches the haul's destination at neither end, so a goal left over from
        // the haul could not pass for this road's own.
        var other = rig.World.Catalogue.Paths.First(p => !ReferenceEquals(p.city1, route.city2) && !ReferenceEquals(p.city2, route.city2));
        rig.World.Run(rig.World.Controller.InstantiatePath([other]));
        Assert.True(rig.World.Controller.PathLoaded);
        Assert.Null(rig.Instantiator().currentRoute);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_game_quit_mid_haul_starts_again_where_the_last_booking_left_it(bool delivered)
    {
        General.Money = 500;
        // Saving 500 first gives the undelivered case a known state to return to. Restart then
        // runs the quit-time save, so that save must not book the unfinished haul.
        rig.Save.SaveAllData();
        var route = rig.TakeOffer(moscow);
        rig.CoupleTractor();
        if (delivered) rig.Missions.PlayerDeliveredFreight();

        var next = rig.Restart();

        Assert.Equal(delivered ? route.city2.name : moscow.name, next.CurrentCity);
        // Undelivered, the money stays at 500 with 0 deliveries; delivered, it is 500 plus the
        // reward with 1, although the finish coroutine never ran.
        Assert.Equal(delivered ? 500 + route.TotalReward() : 500, next.Money);
        Assert.Equal(delivered ? 1 : 0, next.DeliveredCargo);
    }
}
