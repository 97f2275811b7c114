/*
 * Checks the icons that MapIcons puts on the map, in a world built piece by piece with WorldRig.
 * The first test runs a build routine, lets a frame pass and compares the icon positions with the
 * stations of all that stands, then builds more and compares again. Places and Stations produce
 * the two sides, sorted alike so the lists can be compared directly. The second test moves the
 * arrow between a trailer and a plain object and watches the target icon's material.
 */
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
        // A copy of the first set, kept so the icons can be checked for removal after the second
        // build.
        var first = icons.StationIcons.ToArray();
        Assert.NotEmpty(first);
        Assert.Equal(Stations(rig), Places(first));

        rig.Run(rig.Controller.InstantiatePath([rig.Road("Kaluga-Tula")]));
        rig.Frame();
        // The expected list is worked out afresh from everything standing, so the stations of the
        // first city, if they still stand, must have icons again.
        Assert.Equal(Stations(rig), Places(icons.StationIcons));
        // Destruction may be finished or still pending at this point; either counts as removed.
        Assert.All(first, icon => Assert.True(icon.IsDestroyed || icon.IsDestroying));
        Assert.All(icons.StationIcons, icon => Assert.Equal(GameLayers.Map, icon.Layer));
    }

    [Fact]
    public void The_target_icon_shows_the_trailer_badge_while_the_arrow_points_at_a_trailer_and_the_target_again_after()
    {
        using var rig = new WorldRig();
        rig.Run(rig.Controller.InstantiateCity(rig.City("Kazan")));
        // The two materials share a colour on purpose of no account: they are compared by
        // reference, so only the right instance passes.
        var target = new Platform.Rendering.Material("target", Platform.Rendering.Color.White);
        var trailerBadge = new Platform.Rendering.Material("trailer", Platform.Rendering.Color.White);
        var arrow = rig.Add<Arrow>("arrow");
        var icons = rig.Add<MapIcons>("map icons", m =>
        {
            m.pathController = rig.Controller;
            m.arrow = arrow;
            m.targetMaterial = target;
            m.trailerMaterial = trailerBadge;
        });
        var trailer = rig.SpawnTrailer(new Vector3(0f, 0f, 30f), 0f);
        // A bare object without a trailer stands for any other target.
        var zone = new Platform.Runtime.GameObject("mission zone");
        rig.Frame();
        var renderer = icons.TargetIcon!.GetComponent<Platform.Rendering.MeshRenderer>()!;

        arrow.target = trailer.Transform;
        rig.Frame();
        Assert.True(icons.TargetIcon.ActiveSelf);
        Assert.Same(trailerBadge, renderer.Material);

        arrow.target = zone.Transform;
        rig.Frame();
        Assert.Same(target, renderer.Material);
    }

    /// <summary>
    /// Takes the icon height off again, so an icon at (5, ICON_HEIGHT, 9) is compared as a station
    /// at (5, 0, 9). The sort by X, then Z, must match the one in Stations.
    /// </summary>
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
        // Distinct drops an anchor reached twice, as when two path components list the same city.
        // An anchor may lack either kind of station, so nulls are filtered out before positions
        // are read.
        return anchors.Distinct()
            .SelectMany(a => new[] { a.gasStation, a.repairStation })
            .Where(t => t is not null)
            .Select(t => t!.Position)
            .OrderBy(p => p.X).ThenBy(p => p.Z).ToList();
    }
}
