using System.Numerics;
using Tarnwick.Game;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;
using HaulRoute = Tarnwick.Game.MissionController.HaulRoute;

namespace Tarnwick.Menu;

/// <summary>The world map beside the offer list: the chosen offer's two cities lit, the view centred on them.</summary>
public sealed class MapMissionMenuController : Behaviour
{
    public MapMenu mapMenu = null!;
    public ScrollRect mapScrollRect = null!;
    public RectTransform center = null!;
    public float maxValAfterWhichCenterOnTargetCity = 490f;
    public MissionMapNames? names;

    public void HighlightRoute(HaulRoute route)
    {
        ArgumentNullException.ThrowIfNull(route);
        var b1 = FindCityAndButton(route.city1);
        var b2 = FindCityAndButton(route.city2);
        mapMenu.ColorDefaultColors();
        mapMenu.HighlightColor(b1);
        mapMenu.HighlightColor(b2);
        names?.PlaceFirst(b1, b2);
        var p1 = b1?.button.RectTransform.AnchoredPosition ?? Vector2.Zero;
        var p2 = b2?.button.RectTransform.AnchoredPosition ?? Vector2.Zero;
        center.AnchoredPosition = Target(p1, p2, maxValAfterWhichCenterOnTargetCity);
        mapScrollRect.CenterOn(center);
    }

    /// <summary>The midpoint of the two cities, or the destination when the midpoint lies far out on either axis.</summary>
    public static Vector2 Target(Vector2 p1, Vector2 p2, float limit)
    {
        var m = (p1 + p2) * 0.5f;
        if (MathF.Abs(m.X) <= limit && MathF.Abs(m.Y) <= limit) return m;
        return p2.LengthSquared() < 1e-10f ? m : p2;
    }

    public MapMenu.CityInfo? FindCityAndButton(City city)
    {
        foreach (var info in mapMenu.cityInfo)
        {
            if (ReferenceEquals(info.city, city)) return info;
        }
        return null;
    }

    /// <summary>Every city of the world at its ground position (x East, z North), for the map.</summary>
    public static (City city, Vector2 ground)[] MapCities(WorldCatalogue world) =>
        world.Cities.Select(c => (c, new Vector2(world.CentreOf(c).X, world.CentreOf(c).Z))).ToArray();

    /// <summary>Builds the map, shown at once and scrollable, into <paramref name="side"/>.</summary>
    public static MapMissionMenuController Create(RectTransform side, IReadOnlyList<(City city, Vector2 ground)> cities)
    {
        var viewport = RectTransform.Create("map view", side).Stretch(12, 12, 12, 130);
        viewport.GameObject.AddComponent<RectMask>();
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        scroll.Vertical = true;
        var content = RectTransform.Create("map content", viewport);
        content.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, MapMenu.MapSize + new Vector2(0f, 80f));
        scroll.Viewport = viewport;
        scroll.Content = content;

        var map = MapMenu.Create(content, cities, null);
        // On the offer list the map only shows: its title and start-city buttons are for the first start.
        map.menuObject!.SetActive(true);
        // The names are labels here: shown as such rather than as disabled buttons, on a clear map.
        var theme = UITheme.Current;
        foreach (var info in map.cityInfo)
        {
            info.buttonChooseStartCity.Interactable = false;
            info.buttonChooseStartCity.Colors = info.buttonChooseStartCity.Colors with { DisabledFill = theme.PanelInset with { A = 0.7f }, DisabledText = theme.TextColor };
        }
        if (map.menuObject.GetComponent<Image>() is { } backdrop) backdrop.Color = Tarnwick.Platform.Rendering.Color.Clear;
        map.menuObject.Transform.Find("Title")?.GameObject.SetActive(false);
        var area = map.cityInfo.Length > 0 ? map.cityInfo[0].button.RectTransform.ParentRect! : content;
        var marker = RectTransform.Create("centre", area);
        marker.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4f, 4f));

        var controller = side.GameObject.AddComponent<MapMissionMenuController>();
        controller.mapMenu = map;
        controller.mapScrollRect = scroll;
        controller.center = marker;
        controller.names = side.GameObject.AddComponent<MissionMapNames>();
        controller.names.map = map;
        controller.names.viewport = viewport;
        return controller;
    }
}
