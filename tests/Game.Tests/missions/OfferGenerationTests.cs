/*
 * Checks how MissionController draws a destination, finds its road and prices the offer on a
 * network of four towns. Each test lays the roads with Network and then sets the random source of
 * PathController, so it can state which city index comes at which draw. ScriptedRandom throws on a
 * draw beyond its list, which makes the number of draws part of what is tested. The trailer is
 * drawn from a separate source in PlayerInfoController and so does not use up scripted city draws.
 */
using Tarnwick.Pathfinding;
using static Tarnwick.Game.Tests.World.WorldFixtures;
using Path = Tarnwick.Pathfinding.Path;

namespace Tarnwick.Game.Tests.Missions;

/// <summary>Offers on a hand-made network: who is drawn, which draws count as tries, what is never offered.</summary>
public sealed class OfferGenerationTests : IDisposable
{
    private readonly SceneFixture scene = new();
    private readonly PathController paths;
    private readonly MissionController missions;
    private readonly City a = Town("A"), b = Town("B"), c = Town("C"), island = Town("Island");

    public OfferGenerationTests()
    {
        var data = scene.Add<Data>("catalogue");
        // With a single trailer, and that one owned, every offer carries chemicals whatever the
        // seeded pricing source draws.
        data.trailers = [new Trailer { trailerType = TrailerType.Chemicals, bought = true }];
        paths = scene.Add<PathController>("world");
        missions = scene.Add<MissionController>("missions");
        missions.pathController = paths;
        missions.playerInfoController = scene.Add<PlayerInfoController>("pricing", p => p.random = new Random(7));
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Replaces roads and cities together. The order of the cities fixes the indices that the
    /// scripted draws refer to, so changing it changes what the scripts mean.
    /// </summary>
    private void Network(params Path[] roads)
    {
        paths.paths = roads;
        paths.cities = [a, b, c, island];
    }

    // City indices in the catalogue: A 0, B 1, C 2, Island 3.
    [Fact]
    public void Where_every_city_is_far_a_short_offer_takes_the_22nd_other_city_and_the_start_never_counts()
    {
        // Over 1000 km (10 400 units) to B and to C.
        Network(Road(a, b, 20_000f), Road(a, c, 30_000f));
        // The script holds 21 draws of B, 5 of the start city (at i = 0, 5, 10, 15 and 20) and a
        // last one of C, 27 in all. If the start counted as a try, the search would give in early
        // and return B.
        var draws = new List<int>();
        for (var i = 0; i < 21; i++)
        {
            draws.Add(1);
            if (i % 5 == 0) draws.Add(0); // the start city: drawn again, no try
        }
        draws.Add(2); // the 22nd different-city candidate, taken though it is long
        paths.random = new ScriptedRandom(draws.ToArray());

        var offer = missions.GenerateRoute(a, shortHaul: true)!;
        Assert.Same(c, offer.city2);
        Assert.False(offer.IsItShortHaul());
        // Nothing left over means the search went through the whole script and did not settle on
        // an earlier city.
        Assert.Equal(0, ((ScriptedRandom)paths.random).Left);
    }

    [Fact]
    public void A_short_offer_takes_the_first_near_city_and_a_long_one_takes_any_other_city()
    {
        Network(Road(a, b, 20_000f), Road(a, c, 3_400f));
        // At 10.4 units per kilometre B is about 1923 km away and C about 327 km. The short offer
        // turns down B twice and takes C at index 2; the long one skips the start at 0 and takes B
        // at 1.
        paths.random = new ScriptedRandom(1, 1, 2, /* long: */ 0, 1);
        var near = missions.GenerateRoute(a, shortHaul: true)!;
        var any = missions.GenerateRoute(a, shortHaul: false)!;
        Assert.Same(c, near.city2);
        Assert.True(near.IsItShortHaul());
        Assert.Same(b, any.city2);
        Assert.Equal(new[] { paths.paths[0] }, any.path);
    }

    [Fact]
    public void A_city_no_road_reaches_is_never_offered()
    {
        Network(Road(a, b, 3_000f), Road(b, c, 3_000f));
        // The island at index 3 is passed over twice before C is taken, and once before B. C is
        // reached through B, so its distance is 3000 + 3000 = 6000.
        paths.random = new ScriptedRandom(3, 3, 2, 3, 1);
        var first = missions.GenerateRoute(a, shortHaul: true)!;
        var second = missions.GenerateRoute(a, shortHaul: false)!;
        Assert.Same(c, first.city2);
        Assert.Equal(6_000f, first.distance);
        Assert.Same(b, second.city2);
        // From the island nothing can be reached: no offer at all, rather than a hang.
        paths.random = new Random(3);
        // A seeded source replaces the script because the number of draws before giving up is not
        // what is checked here.
        Assert.Null(missions.GenerateRoute(island, shortHaul: false));
        Assert.Empty(missions.GenerateRoutes(island));
    }

    [Fact]
    public void Each_offer_is_priced_for_its_own_road_and_cargo()
    {
        Network(Road(a, b, 5_200f));
        paths.random = new ScriptedRandom(1);
        var offer = missions.GenerateRoute(a, shortHaul: false)!;
        // The single road of 5200 units pays 0.86 per unit for chemicals: 5200 × 0.86 = 4472.
        Assert.Equal((TrailerType.Chemicals, Cargo.Chemicals, 4472), (offer.trailerType, offer.cargo, offer.price));
        Assert.True(offer.missionAvailable);
        Assert.Equal(0, offer.damageFine);
    }
}
