using System.Numerics;
using Tarnwick.Game;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Path = Tarnwick.Pathfinding.Path;

namespace Tarnwick.Sandbox;

/// <summary>
/// <c>--sandbox world</c>: builds one road of the real world with its two cities, under a sky, and a
/// free camera above the start city, to see the world's meshes through the renderer before the
/// driving scene exists. With the road's next road, three cities stand; one piece of every kind
/// stands apart in a row; <see cref="WorldTour"/> has camera stations over all of them.
/// </summary>
internal static class WorldPreview
{
    public const string SceneName = "world-preview";

    public static void Register(GameRuntime runtime, string? roadName)
    {
        // The world itself is registered by the game's composition.
        var catalogue = WorldCatalogue.Of(runtime);
        AssetLoader.Of(runtime).RegisterScene("sandbox/" + SceneName, _ => Build(catalogue, roadName));
    }

    private static void Build(WorldCatalogue catalogue, string? roadName)
    {
        var road = catalogue.Paths.FirstOrDefault(p => string.Equals(p.ToString(), roadName, StringComparison.OrdinalIgnoreCase)) ?? catalogue.Paths[0];
        // A second road from the first one's far city, so three cities stand.
        var next = catalogue.Paths.FirstOrDefault(p => p != road && p.city1 == road.city2 && p.city2 != road.city1)
            ?? catalogue.Paths.FirstOrDefault(p => p != road && p.city2 == road.city2 && p.city1 != road.city1);
        Path[] roads = next is null ? [road] : [road, next];
        var world = new GameObject("World");
        var controller = WorldSetup.Create(world, catalogue);

        var sky = Sky.CreateWithSun(14.5f);
        RenderWorld.Current.Settings.HorizonGround = WorldPalette.Grass;

        var centre = catalogue.CentreOf(road.city1);
        var cam = new GameObject("preview camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.FarClip = 3000f;
        cam.Transform.Position = centre + new Vector3(-70f, 55f, -90f);
        cam.Transform.LookAt(centre);
        cam.GameObject.AddComponent<PreviewFlyCamera>();
        var tour = cam.GameObject.AddComponent<WorldTour>();
        tour.sky = sky;
        tour.cam = cam;

        _ = Report(controller, roads, catalogue, tour);
    }

    // Far from every road and city of the catalogue.
    private static readonly Vector3 PieceRow = new(0f, 0f, -20000f);

    private static async Task Report(PathController controller, Path[] roads, WorldCatalogue catalogue, WorldTour tour)
    {
        try
        {
            await controller.InstantiatePath(roads);
            Log.Info($"World preview: {string.Join(", ", roads.Select(r => r.ToString()))} built, {RenderWorld.Current.MeshRenderers.Count} mesh renderers.");
            var cities = roads.SelectMany(r => new[] { r.city1, r.city2 }).Distinct().ToList();
            foreach (var city in cities)
            {
                var basePoint = controller.GetTruckBaseInCity(city);
                var ahead = Vector3.Transform(Vector3.UnitZ, basePoint.Rotation);
                var eye = basePoint.Position - ahead * 13f + Vector3.UnitY * 4.5f;
                tour.stations.Add(new WorldTour.Station(city.name + " from the truck base", eye, basePoint.Position + ahead * 45f + Vector3.UnitY * 3f, 14.5f));
            }
            foreach (var city in cities)
            {
                var c = catalogue.CentreOf(city);
                tour.stations.Add(new WorldTour.Station(city.name + " from above", c + new Vector3(-150f, 190f, -230f), c + new Vector3(0, 0, 20f), 14.5f));
            }
            var x = 0f;
            foreach (var piece in catalogue.Pieces.Values)
            {
                var built = await AssetLoader.Current.InstantiateAsync(piece.Asset);
                var at = PieceRow + new Vector3(x + piece.Length / 2f, 0, 0);
                built!.Transform.Position = at;
                x += piece.Length + 60f;
                var reach = MathF.Max(piece.Length, piece.Width);
                tour.stations.Add(new WorldTour.Station("piece " + piece.Kind, at + new Vector3(-reach * 0.3f, reach * 0.18f + 10f, -reach * 0.38f - 8f), at, 14.5f));
                if (piece.Station != StationKind.None)
                {
                    var station = at + new Vector3(0, 0, -piece.Width / 2f + 8f);
                    tour.stations.Add(new WorldTour.Station(piece.Kind + " close", station + new Vector3(-30f, 6f, 24f), station + new Vector3(0, 2f, 0), 14.5f));
                }
            }
            var first = tour.stations[0];
            tour.stations.Add(first with { Name = first.Name + " at noon", Hour = 12f });
            tour.stations.Add(first with { Name = first.Name + " at dusk", Hour = 17.6f });
            tour.stations.Add(first with { Name = first.Name + " at night", Hour = 21.5f });
            var above = tour.stations[cities.Count];
            tour.stations.Add(above with { Name = above.Name + " at night", Hour = 21.5f });
            tour.Show(0);
        }
        catch (Exception e)
        {
            Log.Error($"The world preview could not build {string.Join(", ", roads.Select(r => r.ToString()))}: {e.Message}");
        }
    }
}
