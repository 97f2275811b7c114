/*
 * Checks how a route turns its raw distance into the shown kilometres, a travel time and the short
 * haul flag.
 */
using static Tarnwick.Game.Tests.World.WorldFixtures;
using HaulRoute = Tarnwick.Game.MissionController.HaulRoute;

namespace Tarnwick.Game.Tests.Missions;

public sealed class HaulRouteTests : IDisposable
{
    private readonly SceneFixture scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The rows fit 10.4 units to a kilometre, rounded down: 10,399 gives 999 and is still short,
    /// 10,400 gives 1000 and is not.
    /// </summary>
    [Theory]
    // distance, km shown, minutes, short haul
    [InlineData(3_400f, "326 km", 5f, true)]
    [InlineData(10_399f, "999 km", 15f, true)]
    [InlineData(10_400f, "1000 km", 15f, false)]
    [InlineData(669f, "64 km", 0f, true)]
    public void Distance_time_and_length_read_on_the_game_scale(float distance, string shown, float minutes, bool shortHaul)
    {
        var route = new HaulRoute { city1 = Town("A"), city2 = Town("B"), distance = distance };
        Assert.Equal(shown, route.GetDistanceString());
        Assert.Equal(minutes, route.EstimatedPathTime());
        Assert.Equal(shortHaul, route.IsItShortHaul());
    }
}
