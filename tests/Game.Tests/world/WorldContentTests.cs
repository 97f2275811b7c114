/*
 * Checks the shipped content against what the game needs from it: city and road counts, names in
 * two languages, a route between any two cities and bounded road lengths. The catalogue is loaded
 * once and shared, and the tests only read it. If loading throws, every test here fails, whatever
 * it checks.
 */
using Tarnwick.Pathfinding;

namespace Tarnwick.Game.Tests.World;

/// <summary>The shipped world: enough cities and roads, one network, short and long hauls.</summary>
public class WorldContentTests
{
    private static readonly WorldCatalogue Catalogue = WorldCatalogue.LoadFrom(WorldFixtures.ContentDirectory);

    [Fact]
    public void The_world_has_the_saved_default_city_and_every_city_is_named_in_both_languages()
    {
        Assert.True(Catalogue.Cities.Length >= 12);
        Assert.True(Catalogue.Paths.Length >= 18);
        Assert.Equal("Moscow", Catalogue.DefaultCity);
        Assert.Contains(Catalogue.Cities, c => c.name == "Moscow");
        foreach (var city in Catalogue.CityDefinitions)
        {
            // A missing language yields null, so absent and blank names fail alike, with the
            // city's name as the message.
            Assert.False(string.IsNullOrWhiteSpace(city.Names.GetValueOrDefault("en")), city.Name);
            Assert.False(string.IsNullOrWhiteSpace(city.Names.GetValueOrDefault("ru")), city.Name);
        }
    }

    [Fact]
    public void Every_city_reaches_every_other_and_hauls_come_short_and_long()
    {
        var planner = new DijkstraAlgorithm(Catalogue.Paths);
        var shortHauls = 0;
        var chains = new HashSet<int>();
        foreach (var a in Catalogue.Cities)
        {
            foreach (var b in Catalogue.Cities)
            {
                // Both orders of a pair are searched, so a route that works only one way is
                // caught.
                if (ReferenceEquals(a, b)) continue;
                var (roads, cost) = planner.FindPath(a, b);
                Assert.True(roads is { Length: > 0 }, $"no route from {a.name} to {b.name}");
                // The planner's cost must be the summed road length, to one decimal; the
                // short-haul count below depends on it.
                Assert.Equal(roads!.Sum(r => r.GetDistance()), cost, 1);
                // This counts hauls with a cost below 10,400.
                if (cost / 10.4f < 1000f) shortHauls++;
                chains.Add(roads.Length);
            }
        }
        Assert.True(shortHauls > 0);
        Assert.Contains(2, chains);
        Assert.Contains(3, chains);
    }

    [Theory]
    [InlineData("English.json", "en")]
    [InlineData("Russian.json", "ru")]
    public void Every_city_name_shown_to_the_player_comes_from_the_localization_table_under_its_key(string table, string language)
    {
        var texts = Tarnwick.Platform.Localization.LanguageTable.Load(
            System.IO.Path.Combine(WorldFixtures.ContentDirectory, "localization", table));
        foreach (var city in Catalogue.CityDefinitions)
        {
            Assert.True(texts.TryGet(city.LocalizationKey, out var text), $"{table} has no '{city.LocalizationKey}'");
            // The name is held in both the city definition and the language table, so changing one
            // alone fails here.
            Assert.Equal(city.Names[language], text);
        }
    }

    [Fact]
    public void Every_road_is_a_one_to_six_kilometre_drive()
    {
        foreach (var road in Catalogue.Paths)
        {
            var d = road.GetDistance();
            // Both bounds are inclusive, and the distance includes the half extents of the two
            // cities, not just the pieces.
            Assert.InRange(d, 1500f, 6000f);
        }
    }
}
