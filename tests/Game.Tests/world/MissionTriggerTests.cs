/*
 * Moves a tagged box through the zones of a built city and compares the calls its receiver logs,
 * in order, with the expected list. ZoneLog stands in for both receiver services and must be
 * registered under each interface.
 */
using System.Numerics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game.Tests.World;

public class MissionTriggerTests
{
    [Theory]
    [InlineData("Player", true)]
    [InlineData("PlayerTrailer", true)]
    [InlineData("Untagged", false)]
    [InlineData("player", false)]
    public void The_zones_of_a_built_city_report_only_colliders_tagged_player_to_their_receivers(string tag, bool counts)
    {
        using var rig = new WorldRig();
        var receiver = new ZoneLog();
        rig.Runtime.SetService<IPlayerZoneReceiver>(receiver);
        rig.Runtime.SetService<IStationServices>(receiver);
        var city = rig.City("Vologda");
        rig.Run(rig.Controller.InstantiateCity(city));
        var anchor = rig.Instantiator.GetCityNavAnchor(city);
        // A city built alone has its delivery zone switched off, so it is turned on here to be
        // able to report.
        anchor.endHaulFreight.GameObject.SetActive(true);

        var truck = new GameObject("Truck") { Tag = tag };
        truck.Transform.Position = anchor.center.Position;
        // Kinematic, so that the body stays where the test puts it between the moves.
        truck.AddComponent<Rigidbody>().IsKinematic = true;
        truck.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 3, 7);
        rig.Host.RunFrames(3);
        // The stops at the centre take the truck out of each station, which is what raises the two
        // "out" calls.
        foreach (var place in new[] { anchor.startHaulFreight.Transform, anchor.endHaulFreight.Transform, anchor.gasStation!, anchor.center, anchor.repairStation!, anchor.center })
        {
            truck.Transform.Position = place.Position;
            rig.Host.RunFrames(3);
        }

        // The comparison covers order and count, so a repeated call or one raised at the centre
        // would fail it too. For the other tags, "player" in lower case included, the log must
        // stay empty.
        string[] expected = ["mission Vologda", "delivery", "gas in", "gas out", "repair in", "repair out"];
        Assert.Equal(counts ? expected : Array.Empty<string>(), receiver.Calls);
    }

    private sealed class ZoneLog : IPlayerZoneReceiver, IStationServices
    {
        public List<string> Calls { get; } = new();

        public void PlayerEnteredMissionTriggerInCity(string cityName) => Calls.Add("mission " + cityName);

        public void PlayerDeliveredFreight() => Calls.Add("delivery");

        public void PlayerEnterGasStation() => Calls.Add("gas in");

        public void PlayerExitGasStation() => Calls.Add("gas out");

        public void PlayerEnterRepairStation() => Calls.Add("repair in");

        public void PlayerExitRepairStation() => Calls.Add("repair out");
    }
}
