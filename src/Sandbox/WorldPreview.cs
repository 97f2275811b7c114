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
/// driving scene exists.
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
        var world = new GameObject("World");
        var controller = WorldSetup.Create(world, catalogue);

        Sky.CreateWithSun(14.5f);

        var centre = catalogue.CentreOf(road.city1);
        var cam = new GameObject("preview camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.FarClip = 3000f;
        cam.Transform.Position = centre + new Vector3(-70f, 55f, -90f);
        cam.Transform.LookAt(centre);
        cam.GameObject.AddComponent<PreviewFlyCamera>();

        _ = Report(controller.InstantiatePath([road]), road);
    }

    private static async Task Report(Task build, Path road)
    {
        try
        {
            await build;
            Log.Info($"World preview: {road} built, {RenderWorld.Current.MeshRenderers.Count} mesh renderers.");
        }
        catch (Exception e)
        {
            Log.Error($"The world preview could not build {road}: {e.Message}");
        }
    }
}
