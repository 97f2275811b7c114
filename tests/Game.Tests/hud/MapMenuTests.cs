/*
 * Tests the menus' world map: choosing a start city, where the markers lie and how they are
 * tinted. The constructor points the save store at a temporary folder, initialises the general
 * data, pairs the catalogue's cities with their ground positions and builds the menu on a new
 * canvas. Tests then open the menu or press a marker, and read the result from the data, the
 * events and the entries found through Info.
 */
using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Storage;
using Tarnwick.Platform.UI;

namespace Tarnwick.Game.Tests.Hud;

/// <summary>The world map of the menus over the shipped cities.</summary>
public sealed class MapMenuTests : IDisposable
{
    // The runtime first: the folder then becomes this runtime's, not the process's.
    private readonly WorldRig fixture = new();
    private readonly TempDataFolder folder = TempDataFolder.AsGameData();
    private readonly GeneralData data = new();
    private readonly MapMenu menu;

    public MapMenuTests()
    {
        // The store is pointed at the temporary folder before data.Init, so the data starts up
        // against that folder.
        SaveStore.Initialize(SaveStore.DefaultFileName, folder.Path);
        data.Init();
        var catalogue = WorldRig.RealCatalogue;
        // Definitions hold the coordinates and Cities the objects the menu needs, so they are
        // joined by name; Single throws if a name is missing or doubled. Ground Z becomes the
        // map's vertical axis.
        var cities = catalogue.CityDefinitions
            .Select(d => (catalogue.Cities.Single(c => c.name == d.Name), new Vector2(d.X, d.Z)))
            .ToList();
        var canvas = Canvas.Create("Menus");
        menu = MapMenu.Create(canvas.RectTransform, cities, data);
        fixture.Frame();
    }

    public void Dispose()
    {
        // The runtime goes first, while its data folder still exists.
        fixture.Dispose();
        folder.Dispose();
    }

    private MapMenu.CityInfo Info(string city) => menu.cityInfo.Single(c => c.city.name == city);

    [Fact]
    public void Choosing_a_start_city_writes_it_and_clears_the_first_start_before_the_menu_fades_and_the_event_comes()
    {
        var seen = new List<string>();
        data.CurrentCityChanged += city => seen.Add("city " + city);
        // Both handlers write to one list, which fixes their order. The text is built when the
        // event fires, so it records that the first start was already cleared and the menu still
        // shown.
        menu.StartCityChosen += () => seen.Add($"chosen, first start {data.FirstStartOfGame}, shown {menu.menuObject!.ActiveSelf}");
        menu.Enable(true);
        fixture.RunSeconds(0.6f);
        Assert.Equal(1f, menu.menuPanelCanvas!.Alpha);

        Assert.True(Info("Tver").buttonChooseStartCity.Press());

        Assert.Equal(["city Tver", "chosen, first start False, shown True"], seen);
        Assert.Equal("Tver", data.CurrentCity);
        fixture.RunSeconds(0.6f);
        Assert.False(menu.menuObject!.ActiveSelf);
    }

    [Fact]
    public void Cities_lie_on_the_map_as_on_the_ground_East_to_the_right_and_North_up()
    {
        Vector2 At(string city) => Info(city).button.RectTransform.AnchoredPosition;
        // Moscow lies east of Smolensk; Tver north of Kaluga; Kazan farthest east and north-east.
        Assert.True(At("Moscow").X > At("Smolensk").X + 200f);
        Assert.True(At("Tver").Y > At("Kaluga").Y + 200f);
        // The third argument is a tolerance: the two cities may differ by up to 40 units across
        // and still count as one above the other.
        Assert.Equal(At("Kaluga").X, At("Tver").X, 40f);
        foreach (var info in menu.cityInfo)
        {
            var p = At(info.city.name);
            // Positions are measured from the centre of the map, so half its size is the limit on
            // each side.
            Assert.InRange(p.X, -MapMenu.MapSize.X / 2, MapMenu.MapSize.X / 2);
            Assert.InRange(p.Y, -MapMenu.MapSize.Y / 2, MapMenu.MapSize.Y / 2);
        }
    }

    [Fact]
    public void Highlighting_tints_the_two_cities_and_opening_resets_every_marker()
    {
        menu.HighlightColor(Info("Tula"));
        // Passing null must leave Tula tinted; the tint goes only when the menu is opened again
        // below.
        menu.HighlightColor(null);
        Assert.Equal(menu.highlightColor, Info("Tula").image.Color);

        menu.Enable(true);
        Assert.All(menu.cityInfo, c => Assert.Equal(menu.defaultColor, c.image.Color));
    }
}
