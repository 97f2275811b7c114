/*
 * Tests the small map beside the offer list: where it centres, which cities it lights and which
 * names it draws. Target works on plain vectors and is tested without a rig. The other tests build
 * a MenuRig with a map, fill the list with one offer, run a frame and press the row, and that
 * press is what sets the map.
 */
using System.Numerics;
using Tarnwick.Menu;
using Tarnwick.Platform.UI;

namespace Tarnwick.Game.Tests.Menus;

public sealed class MapMissionMenuControllerTests
{
    /// <summary>
    /// Row one has its midpoint at (200, 150), within 490. In rows two and three the destination
    /// itself lies past the limit, at x = 700 and y = -500, and becomes the centre, so negative
    /// values and both axes count. In the last row the midpoint x = 600 is past the limit but the
    /// destination is at 0, and the midpoint stands.
    /// </summary>
    [Theory]
    // start, destination on the map → where the view centres
    [InlineData(100f, 50f, 300f, 250f, 200f, 150f)]
    [InlineData(400f, 0f, 700f, 100f, 700f, 100f)]
    [InlineData(0f, -600f, 0f, -500f, 0f, -500f)]
    [InlineData(1200f, 0f, 0f, 0f, 600f, 0f)]
    public void The_view_centres_on_the_midpoint_unless_it_lies_far_out_then_on_the_destination(float x1, float y1, float x2, float y2, float x, float y) =>
        Assert.Equal(new Vector2(x, y), MapMissionMenuController.Target(new Vector2(x1, y1), new Vector2(x2, y2), 490f));

    [Fact]
    public void Choosing_an_offer_lights_its_two_cities_on_the_map_beside_the_list()
    {
        using var rig = new MenuRig(withMap: true);
        var moscow = rig.Flow.City("Moscow");
        var kazan = rig.Flow.City("Kazan");
        var offer = new MissionController.HaulRoute { city1 = moscow, city2 = kazan, distance = 9000f, missionAvailable = true };
        rig.List.InitializeWithRoutes([offer]);
        rig.Frame();
        rig.List.missionEntryComponentsList[0].buttonChooseEntry.Press();

        var map = rig.List.mapMissionMenuController!;
        var lit = map.mapMenu.cityInfo.Where(c => c.image.Color == map.mapMenu.highlightColor).Select(c => c.city).ToArray();
        // Both sides are sorted by name, as the map's order of cities need not be that of the
        // offer.
        Assert.Equal(new[] { moscow, kazan }.OrderBy(c => c.name), lit.OrderBy(c => c.name));
        var expected = MapMissionMenuController.Target(map.FindCityAndButton(moscow)!.button.RectTransform.AnchoredPosition,
            map.FindCityAndButton(kazan)!.button.RectTransform.AnchoredPosition, map.maxValAfterWhichCenterOnTargetCity);
        Assert.Equal(expected, map.center.AnchoredPosition);
    }

    [Theory]
    [InlineData("Moscow", "Kostroma")]
    [InlineData("Moscow", "NizhnyNovgorod")]
    [InlineData("Vladimir", "NizhnyNovgorod")]
    [InlineData("Tver", "Kazan")]
    public void The_small_map_draws_a_name_only_whole_inside_its_view_and_only_beside_a_marker_in_view(string from, string to)
    {
        using var rig = new MenuRig(withMap: true);
        var offer = new MissionController.HaulRoute { city1 = rig.Flow.City(from), city2 = rig.Flow.City(to), distance = 9000f, missionAvailable = true };
        rig.List.InitializeWithRoutes([offer]);
        rig.Frame();
        rig.List.missionEntryComponentsList[0].buttonChooseEntry.Press();
        rig.Frame();
        rig.Frame();

        var map = rig.List.mapMissionMenuController!;
        var view = map.names!.viewport.Rect;
        var plates = new List<UIRect>();
        foreach (var city in map.mapMenu.cityInfo)
        {
            var plate = city.buttonChooseStartCity;
            var markerInView = view.Contains(city.button.RectTransform.Rect.Center);
            // A name shows exactly when the centre of its marker is in view; hidden names take no
            // part in the checks below.
            Assert.Equal(markerInView, plate.GameObject.ActiveInHierarchy);
            if (!markerInView) continue;
            var r = plate.RectTransform.Rect;
            Assert.True(r.X >= view.X && r.Right <= view.Right && r.Y >= view.Y && r.Top <= view.Top, $"{city.city.name}'s name {r} leaves the view {view}");
            Assert.NotEmpty(UIFactory.CaptionOf(plate)!.Content);
            plates.Add(r);
        }
        // Without this, the overlap check would pass on a map that draws no names.
        Assert.NotEmpty(plates);
        for (var a = 0; a < plates.Count; a++)
        {
            // Starting b after a compares each pair once and no name with itself.
            for (var b = a + 1; b < plates.Count; b++) Assert.False(MapLabelLayout.Overlap(plates[a], plates[b], 0f), $"names overlap: {plates[a]} {plates[b]}");
        }
    }
}
