using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;
using Tarnwick.Vehicles;
using Path = Tarnwick.Pathfinding.Path;

namespace Tarnwick.Game;

/// <summary>
/// Free driving in the real world: the start city and one road out of it are built through the
/// world builder, the player's tractor waits on the city's truck base with a semi-trailer at the
/// trailer spawn point, under the sky, with the chase camera, the on-screen controls and the message
/// line. It is what the window opens with until the haul flow drives the game.
/// </summary>
public sealed class FreeDriveScene : IGameRegistration
{
    public const string SceneName = "free-drive";
    public const string Address = "scene/" + SceneName;

    public int Order => 1000;

    public void Register(GameRuntime runtime)
    {
        var world = WorldCatalogue.Of(runtime);
        AssetLoader.Of(runtime).RegisterScene(Address, _ => Build(world, world.DefaultCity));
    }

    private static void Build(WorldCatalogue catalogue, string startCity)
    {
        var dispatcher = new GameObject("EventDispatcher").AddComponent<EventDispatcher>();
        var world = new GameObject("World");
        var controller = WorldSetup.Create(world, catalogue, dispatcher);

        Sky.CreateWithSun(14.5f);
        // The world's ground tiles end a few hundred metres out; the horizon ground carries the grass on to the fog.
        RenderWorld.Current.Settings.HorizonGround = WorldPalette.Grass;

        var cameraObject = new GameObject("main camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 2500f;
        var chase = cameraObject.AddComponent<VehicleCamera>();

        var canvas = Canvas.Create("driving screen");
        OnScreenControlsPanel.Build(canvas.RectTransform);
        var message = GUITextFadeOut.Create(canvas.RectTransform, new Vector2(0.5f, 0.8f), new Vector2(1400f, 90f));

        var start = new GameObject("free drive").AddComponent<FreeDriveStart>();
        start.controller = controller;
        start.chaseCamera = chase;
        start.message = message;
        start.startCity = startCity;
    }

    /// <summary>The first road out of a city in catalogue order (either direction), or null for an isolated city.</summary>
    public static Path? FirstRoadFrom(IEnumerable<Path> paths, City city)
    {
        foreach (var p in paths)
        {
            if (ReferenceEquals(p.city1, city) || ReferenceEquals(p.city2, city)) return p;
        }
        return null;
    }
}
