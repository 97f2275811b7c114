using System.Numerics;
using Tarnwick.Game.Tests.World;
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
    public void The_zones_of_a_built_city_report_only_colliders_tagged_player(string tag, bool counts)
    {
        using var rig = new WorldRig();
        var city = rig.City("Vologda");
        rig.Run(rig.Controller.InstantiateCity(city));
        var anchor = rig.Instantiator.GetCityNavAnchor(city);
        var cities = new List<string>();
        var deliveries = 0;
        anchor.startHaulFreight.PlayerEntered.Add(cities.Add);
        anchor.endHaulFreight.GameObject.SetActive(true);
        anchor.endHaulFreight.PlayerEntered.Add(() => deliveries++);

        var truck = new GameObject("Truck") { Tag = tag };
        truck.Transform.Position = anchor.center.Position;
        truck.AddComponent<Rigidbody>().IsKinematic = true;
        truck.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 3, 7);
        rig.Host.RunFrames(3);
        truck.Transform.Position = anchor.startHaulFreight.Transform.Position;
        rig.Host.RunFrames(3);
        truck.Transform.Position = anchor.endHaulFreight.Transform.Position;
        rig.Host.RunFrames(3);

        Assert.Equal(counts ? new[] { "Vologda" } : Array.Empty<string>(), cities);
        Assert.Equal(counts ? 1 : 0, deliveries);
    }
}
