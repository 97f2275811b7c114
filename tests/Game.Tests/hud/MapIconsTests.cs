using System.Numerics;
using Tarnwick.Pathfinding;

namespace Tarnwick.Game.Tests.Hud;

/// <summary>The map's station icons follow what is built.</summary>
public class MapIconsTests
{
    [Fact]
    public void Every_build_replaces_the_station_icons_with_one_above_each_station_of_what_now_stands()
    {
        using var rig = new WorldRig();
        var icons = rig.Add<MapIcons>("map icons", m => m.pathController = rig.Controller);

        rig.Run(rig.Controller.InstantiateCity(rig.City("Kazan")));
        rig.Frame();
        var first = icons.StationIcons.ToArray();
        Assert.NotEmpty(first);
        Assert.Equal(Stations(rig), Places(first));

        rig.Run(rig.Controller.InstantiatePath([rig.Road("Kaluga-Tula")]));
        rig.Frame();
        Assert.Equal(Stations(rig), Places(icons.StationIcons));
        Assert.All(first, icon => Assert.True(icon.IsDestroyed || icon.IsDestroying));
        Assert.All(icons.StationIcons, icon => Assert.Equal(GameLayers.Map, icon.Layer));
    }

    private static List<Vector3> Places(IEnumerable<Platform.Runtime.GameObject> icons) =>
        icons.Select(i => i.Transform.Position - new Vector3(0f, MapIcons.ICON_HEIGHT, 0f)).OrderBy(p => p.X).ThenBy(p => p.Z).ToList();

    /// <summary>Every gas and repair station of the built cities and pieces, each once.</summary>
    private static List<Vector3> Stations(WorldRig rig)
    {
        var anchors = new List<SegmentNavigationAnchor>();
        foreach (var pc in rig.Instantiator.pathComponents)
        {
            anchors.AddRange(pc.cities.Select(c => rig.Instantiator.GetCityNavAnchor(c)));
            anchors.AddRange(pc.prefabComponents.Select(PathInstantiator.GetSegmentAnchor));
        }
        return anchors.Distinct()
            .SelectMany(a => new[] { a.gasStation, a.repairStation })
            .Where(t => t is not null)
            .Select(t => t!.Position)
            .OrderBy(p => p.X).ThenBy(p => p.Z).ToList();
    }
}
