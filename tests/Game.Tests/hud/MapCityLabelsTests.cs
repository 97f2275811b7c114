/*
 * Checks where city names land on the map, first with invented layouts and then in the real
 * driving scene. The layout tests give MapLabelLayout labels, obstacles and route lines inside a
 * fixed picture; it writes one rectangle per label into an array the caller supplies. The last
 * test opens the map and reads the results from MapCityLabels. AssertClear holds the common rule:
 * names stay in the picture and clear of each other, the icons and any lines.
 */
using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.UI;

namespace Tarnwick.Game.Tests.Hud;

/// <summary>The cities' names on the full map: placement rules, and every city named in the real driving scene.</summary>
public class MapCityLabelsTests
{
    /// <summary>
    /// Centred on the origin: X runs from -580 to 580 and Y from -360 to 360, so label positions
    /// are offsets from the middle of the picture.
    /// </summary>
    private static readonly UIRect Picture = new(-580f, -360f, 1160f, 720f);

    /// <summary>
    /// The array index is the label index, so a failure names the label. Leaving out the lines
    /// skips only the route check.
    /// </summary>
    private static void AssertClear(ReadOnlySpan<UIRect> placed, IReadOnlyList<UIRect> obstacles, UIRect bounds, IReadOnlyList<MapLabelLayout.Line>? lines = null)
    {
        for (var i = 0; i < placed.Length; i++)
        {
            var r = placed[i];
            // The slack of 0.01 lets a name lie exactly on an edge despite float rounding.
            Assert.True(r.X >= bounds.X - 0.01f && r.Y >= bounds.Y - 0.01f && r.Right <= bounds.Right + 0.01f && r.Top <= bounds.Top + 0.01f, $"name {i} at {r} leaves the picture {bounds}");
            for (var j = 0; j < i; j++) Assert.False(MapLabelLayout.Overlap(r, placed[j], 0f), $"names {j} and {i} overlap at {placed[j]} and {r}");
            foreach (var o in obstacles) Assert.False(MapLabelLayout.Overlap(r, o, 0f), $"name {i} at {r} covers {o}");
            foreach (var l in lines ?? []) Assert.False(MapLabelLayout.Crosses(r, l, 0f), $"name {i} at {r} covers the line {l}");
        }
    }

    [Fact]
    public void Names_crowding_one_edge_slide_along_it_clear_of_each_other_the_icons_and_the_route()
    {
        // Ten cities far to the north, an icon and a button on the top edge, and the route leaving by it.
        var obstacles = new List<UIRect> { new(-30f, 300f, 60f, 60f), new(490f, 270f, 72f, 72f) };
        var route = new List<MapLabelLayout.Line> { new(Vector2.Zero, new Vector2(40f, 400f)) };
        // The ten targets lie only 10 units apart while each name is 200 wide, so all want the
        // same stretch of the top edge. Together they need 2,000 units and the picture is 1,160
        // wide, so a single row cannot hold them.
        var labels = Enumerable.Range(0, 10).Select(i => new MapLabelLayout.Label(new Vector2(i * 10f - 50f, 9000f), new Vector2(200f, 40f), OnEdge: true)).ToArray();
        var placed = new UIRect[labels.Length];
        Assert.True(MapLabelLayout.Place(labels, obstacles.ToArray(), route.ToArray(), Picture, 6f, placed));
        AssertClear(placed, obstacles, Picture, route);
        // The first name takes the nearest free place on the top edge; the rest stay as near the edge as they can.
        Assert.Equal(1, MapLabelLayout.NearestEdge(Picture, placed[0]));
        // The icon covers X from -30 to 30 on this edge, so a name 200 wide must have its centre
        // at least 130 away from the middle. The limit of 250 allows that but no long detour.
        Assert.True(Math.Abs(placed[0].Center.X) < 250f);
    }

    [Fact]
    public void A_name_whose_place_is_taken_by_an_icon_moves_just_off_it()
    {
        var icon = new UIRect(-30f, -30f, 60f, 60f);
        var placed = new UIRect[1];
        Assert.True(MapLabelLayout.Place([new MapLabelLayout.Label(Vector2.Zero, new Vector2(160f, 40f), OnEdge: false)], [icon], Picture, 6f, placed));
        AssertClear(placed, [icon], Picture);
        // The shortest way off the icon is vertical, 30 + 20 = 50 units between centres; sideways
        // it is 30 + 80 = 110. Either fits below 120 with a small gap to spare.
        Assert.True(Vector2.Distance(placed[0].Center, Vector2.Zero) < 120f, $"the name went to {placed[0]}");
    }

    /// <summary>
    /// Edges count 0 right, 1 top, 2 left, 3 bottom. In the last case Y is about 6,703, less than
    /// X, yet the direction is 1.2 times as steep as the picture's diagonal, so it leaves by the
    /// top. Comparing X with Y alone would choose the right edge.
    /// </summary>
    [Theory]
    [InlineData(9000f, 100f, 0)]
    [InlineData(100f, 9000f, 1)]
    [InlineData(-9000f, -100f, 2)]
    [InlineData(-100f, -9000f, 3)]
    [InlineData(9000f, 9000f * 360f / 580f * 1.2f, 1)]
    public void A_city_beyond_the_picture_is_named_on_the_edge_its_way_leaves_by(float x, float y, int edge)
    {
        var placed = new UIRect[1];
        MapLabelLayout.Place([new MapLabelLayout.Label(new Vector2(x, y), new Vector2(160f, 40f), OnEdge: true)], [], Picture, 6f, placed);
        Assert.Equal(edge, MapLabelLayout.NearestEdge(Picture, placed[0]));
    }

    [Theory]
    [InlineData(TextLocalizer.English)]
    [InlineData(TextLocalizer.Russian)]
    public void The_full_map_names_every_city_in_the_players_language_clear_of_each_other_and_the_icons(string language)
    {
        using var rig = new DrivingRig();
        rig.StartDriving();
        TextLocalizer.Current.SetLanguage(language);
        var map = rig.Runtime.Scenes.FindObjectOfType<Map>(includeInactive: false)!;
        map.Open();
        rig.Frames(3);

        var labels = rig.Runtime.Scenes.FindObjectOfType<MapCityLabels>(includeInactive: false)!;
        var world = WorldCatalogue.Of(rig.Runtime);
        // Both sides are sorted, so the order of the entries is free, but a missing or repeated
        // city fails.
        Assert.Equal(world.Cities.Select(c => c.name).Order(), labels.Entries.Select(e => e.city.name).Order());
        // Without any obstacles the overlap check below would pass without testing them.
        Assert.NotEmpty(labels.Obstacles);
        Assert.All(labels.Placed, r => Assert.True(r.Width > 0f && r.Height > 0f));
        AssertClear(labels.Placed.ToArray(), labels.Obstacles, labels.Bounds, labels.Lines);
        Assert.NotEmpty(labels.Lines);
        var texts = TextLocalizer.Current;
        foreach (var entry in labels.Entries)
        {
            Assert.True(entry.plate.GameObject.ActiveInHierarchy);
            // Contains, not equality, because the text of a city off the picture may carry an
            // arrow beside the name.
            Assert.Contains(texts.GetText(entry.city.localizationKeyName), entry.text.Content);
            Assert.Same(texts.GetFont(), entry.text.Font);
        }
        // The city the truck stands in is on the picture: its name alone, no arrow pointing away.
        var here = labels.Entries.Single(e => e.city.name == rig.Save.general.CurrentCity);
        Assert.Equal(texts.GetText(here.city.localizationKeyName), here.text.Content);
        if (language == TextLocalizer.Russian) Assert.Contains(here.text.Content, c => c is >= 'А' and <= 'я');

        // The names are placed again every frame the map is open, without garbage.
        labels.LateUpdate();
        // The counter is read after one call has already run, so first-call allocations are not
        // counted. The 30 calls that follow must add no bytes on this thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++) labels.LateUpdate();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
