using System.Numerics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Pathfinding;

/// <summary>
/// The one place the game asks for the world: the catalogue of cities and roads, the road set
/// between two cities, building a lone city or a set of roads, and places in what is built.
/// </summary>
public class PathController : Behaviour
{
    private bool pathLoaded;

    public EventDispatcher? eventDispatcher;
    public City[] cities = Array.Empty<City>();
    public Path[] paths = Array.Empty<Path>();
    public PathInstantiator pathInstantiator = null!;

    /// <summary>Moves the player into a city after the teleporting builds; the driving scene sets the game controller here.</summary>
    public IPlayerTeleport? playerTeleport;

    /// <summary>Draws the index of <see cref="GetRandomCity"/>: the runtime's seeded source unless replaced (tests).</summary>
    public Random random = GameRuntime.Current.Random;

    /// <summary>True once a road set has been completely built.</summary>
    public bool PathLoaded => pathLoaded;

    public City? GetCityByName(string cityName)
    {
        foreach (var city in cities)
        {
            if (string.Equals(city.name, cityName, StringComparison.Ordinal)) return city;
        }
        return null;
    }

    public City GetRandomCity()
    {
        if (cities.Length == 0) throw new InvalidOperationException("The city catalogue is empty.");
        return cities[random.Next(cities.Length)];
    }

    /// <summary>The roads from <paramref name="c1"/> to <paramref name="c2"/> and their length (see <see cref="DijkstraAlgorithm.FindPath"/>).</summary>
    public (Path[]? paths, float distance) GetPath(City c1, City c2) => new DijkstraAlgorithm(paths).FindPath(c1, c2);

    public List<SegmentNavigationAnchor> GetSegmentNavigationAnchors() => pathInstantiator.SegmentAnchors;

    public Transform GetTruckBaseInCity(City city) => pathInstantiator.GetCityNavAnchor(city).truckBase;

    public Transform GetStartMissionPointInCity(City city) => pathInstantiator.GetCityNavAnchor(city).startHaulFreight.Transform;

    public Transform GetTrailerSpawnPointInCity(City city) => pathInstantiator.GetCityNavAnchor(city).trailerSpawnPoint;

    public Vector3 GetGoalPosition() => pathInstantiator.TargetPosition;

    public Transform? FindClosestRepairStation(Vector3 playerPos) => pathInstantiator.FindClosestToPlayerRepairStation(playerPos);

    public Transform? FindClosestGasStation(Vector3 playerPos) => pathInstantiator.FindClosestToPlayerGasStation(playerPos);

    public Transform? FindClosestSegment(Vector3 playerPos) => pathInstantiator.FindClosestToPlayerSegment(playerPos);

    // ---- building ----

    /// <summary>Releases what is built and loads one city on its own; fails when there is no city.</summary>
    public Task InstantiateCity(City? city) => pathInstantiator.Instantiate(city);

    public async Task InstantiateCityWithName(string name)
    {
        await InstantiateCity(GetCityByName(name));
        eventDispatcher?.StartCityInstantiated();
    }

    /// <summary>
    /// Builds a set of roads with the cities at their ends, the last road's far city as the goal;
    /// <see cref="PathLoaded"/> is false until it has finished.
    /// </summary>
    public Task InstantiatePath(Path[] paths) => QueueBuild(paths, null);

    /// <summary>Builds the roads of a haul; the haul's destination becomes the goal.</summary>
    public Task InstantiatePath(IHaulRoute route)
    {
        ArgumentNullException.ThrowIfNull(route);
        return QueueBuild(route.Roads, route);
    }

    /// <summary>Builds roads to <paramref name="destination"/>, whose delivery zone becomes the goal.</summary>
    public Task InstantiatePath(Path[] paths, City destination) => QueueBuild(paths, new RoadsTo(paths, destination));

    private Task QueueBuild(Path[] paths, IHaulRoute? route)
    {
        pathLoaded = false;
        var what = paths.Length == 1 ? $"the road {paths[0].name}" : $"{paths.Length} roads";
        return pathInstantiator.RunBuild(() =>
        {
            // Set when this build runs: a build still loading keeps the goal it was started with. A
            // plain build clears it, as an earlier haul's destination may not be among its roads.
            pathInstantiator.currentRoute = route;
            return BuildPaths(paths);
        }, what);
    }

    private async Task BuildPaths(Path[] paths)
    {
        pathLoaded = false;
        await pathInstantiator.ReleaseForBuild();
        var tasks = new Task[paths.Length];
        for (var i = 0; i < paths.Length; i++) tasks[i] = pathInstantiator.InstantiatePathAsync(paths[i]);
        // Awaited one by one: Task.WhenAll would complete on the thread pool, so on a busy machine the
        // build would finish frames late; each await here resumes straight in the frame loop.
        Exception? failure = null;
        foreach (var task in tasks)
        {
            try
            {
                await task;
            }
            catch (Exception e)
            {
                failure ??= e;
            }
        }
        if (failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        pathInstantiator.PlacePathComponents();
        pathInstantiator.ConnectAllSegments();
        pathInstantiator.PlaceBorders();
        pathInstantiator.StitchLanes();
        pathLoaded = true;
    }

    /// <summary>
    /// Builds road <paramref name="pathNumber"/> of the catalogue with its cities and moves the player into its
    /// <c>city1</c>; a number outside the catalogue does nothing.
    /// </summary>
    public async Task InstantiatePathAndTeleportPlayer(int pathNumber)
    {
        if (pathNumber < 0 || pathNumber >= paths.Length) return;
        var path = paths[pathNumber];
        await InstantiatePath([path]);
        playerTeleport?.TeleportPlayerTo(path.city1);
    }

    /// <summary>The same for a road given by itself; a road that is not in the catalogue does nothing.</summary>
    public Task InstantiatePathAndTeleportPlayer(Path path) => InstantiatePathAndTeleportPlayer(Array.IndexOf(paths, path));

    /// <summary>Builds city <paramref name="cityNum"/> of the catalogue on its own and moves the player into it; a number outside the catalogue fails.</summary>
    public async Task InstantiateCityAndTeleportPlayer(int cityNum)
    {
        var city = cities[cityNum];
        await InstantiateCity(city);
        playerTeleport?.TeleportPlayerTo(city);
    }

    private sealed record RoadsTo(Path[] Roads, City Destination) : IHaulRoute
    {
        public City StartCity => Roads.Length > 0 ? Roads[0].city1 : Destination;
    }
}
