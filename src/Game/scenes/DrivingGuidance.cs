using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Pathfinding.Navigation;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Game;

/// <summary>
/// The driving scene's guides: route keeping on the mission events with the route line on the
/// road, the 3-D arrow above the truck, and the map (a minimap in the screen's top-right corner,
/// the full map on M) with icons for the truck, the target and the stations.
/// </summary>
public static class DrivingGuidance
{
    /// <summary>Side of the minimap in canvas units; it sits just below the pause button.</summary>
    public const float MinimapSide = 340f;

    /// <summary>
    /// The full map fills the space the HUD leaves: above the dashboard, below the money and between
    /// the side buttons, so speed, fuel and the buttons stay in sight while it is open.
    /// </summary>
    public static readonly Vector2 FullMapSize = new(1180f, 740f);

    public const float FullMapBottom = 210f;

    public const string FullMapPictureName = "full map picture";

    /// <summary>Orthographic size (half the height in metres) the full map shows.</summary>
    public const float FullMapCameraSize = 300f;

    /// <summary>Height of the arrow above the truck's origin, clear of the cab.</summary>
    public const float ArrowHeight = 6.5f;

    /// <summary>Side of a map icon in metres at the minimap's scale.</summary>
    public const float IconSide = 18f;

    public static readonly Color RouteColour = Color.FromHex("#2E9BFFFF");

    /// <summary>How near (m) the truck must stay to the previous route for the next search to start on it.</summary>
    public const float PathCoherentDistance = 8f;

    public static void Build(GameController game, RectTransform screen)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(screen);
        Func<Transform?> truck = () => game.player.PlayerTransform;
        var root = new GameObject("guidance");

        var lineObject = new GameObject("route line", root.Transform);
        var line = lineObject.AddComponent<LineRenderer>();
        line.Color = RouteColour;
        line.Width = 1.6f;
        var drawer = lineObject.AddComponent<NavigationDrawer>();
        drawer.lineRenderer = line;

        var navigation = root.AddComponent<NavigationController>();
        navigation.pathController = game.pathController;
        navigation.eventDispatcher = game.eventDispatcher;
        navigation.navigationDrawer = drawer;
        navigation.aStarCoroutine = root.AddComponent<AStarNavigationCoroutine>();
        navigation.navigationCoroutine = root.AddComponent<HierarchicalNavigationCoroutine>();
        navigation.pathCoherentDistance = PathCoherentDistance;
        navigation.playerTransform = truck;

        game.arrow = BuildArrow(game, root.Transform, truck);
        var map = BuildMap(game, screen, root.Transform, truck, drawer);

        var mirrorObject = new GameObject("route line on the map", root.Transform) { Layer = GameLayers.Map };
        var mirror = mirrorObject.AddComponent<LineRenderer>();
        mirror.Color = RouteColour;
        var copy = mirrorObject.AddComponent<RouteLineMirror>();
        copy.source = line;
        copy.mirror = mirror;
        copy.map = map;

        var loader = AssetLoader.Current;
        var marker = new GameObject("map truck marker", root.Transform) { Layer = GameLayers.Map };
        marker.AddComponent<MapPlayer>().player = truck;
        var markerIcon = new GameObject("icon", marker.Transform) { Layer = GameLayers.Map };
        markerIcon.Transform.LocalPosition = new Vector3(0f, MapIcons.ICON_HEIGHT + 1f, 0f);
        // The picture's top lies toward −Z on a flat plane: turned round, the chevron points where the truck does.
        markerIcon.Transform.LocalRotation = Rotations.Yaw(180f);
        var markerRenderer = MeshRenderer.Attach(markerIcon, Mesh.Plane(IconSide, IconSide), IconMaterial(loader, MapIconPictures.Truck));
        markerRenderer.CastShadows = false;

        var icons = new GameObject("map icons", root.Transform).AddComponent<MapIcons>();
        icons.pathController = game.pathController;
        icons.navigation = navigation;
        icons.arrow = game.arrow as Arrow;
        icons.player = truck;
        icons.iconMesh = StandingQuad(IconSide);
        icons.map = map;
        icons.truckMarker = markerIcon.Transform;
        icons.gasStationMaterial = IconMaterial(loader, MapIconPictures.GasStation);
        icons.repairStationMaterial = IconMaterial(loader, MapIconPictures.RepairStation);
        icons.targetMaterial = IconMaterial(loader, MapIconPictures.Target);
        icons.trailerMaterial = IconMaterial(loader, MapIconPictures.Trailer);

        // Every city named on the full map, over the picture and clear of the icons.
        var world = WorldCatalogue.Of(GameRuntime.Current);
        var cities = world.Cities.Select(c => (c, world.CentreOf(c), new Vector2(c.length, c.width))).ToArray();
        var picture = map.map!.Transform.Find(FullMapPictureName)!.GameObject.GetComponent<RectTransform>()!;
        MapCityLabels.Create(picture, map, icons, IconSide, map.closeMapButton?.RectTransform, line, cities);

        // The driving view leaves the map's own drawings to the map.
        if (game.mainCamera is { } camera) camera.CullingMask &= ~(1 << GameLayers.Map);
    }

    private static Arrow BuildArrow(GameController game, Transform parent, Func<Transform?> truck)
    {
        var holder = new GameObject("target arrow", parent);
        var model = new GameObject("arrow model", holder.Transform);
        var follow = model.AddComponent<TruckFollower>();
        follow.player = truck;
        follow.offset = new Vector3(0f, ArrowHeight, 0f);
        var renderer = MeshRenderer.Attach(model, ArrowMesh(), new Material("target arrow", Color.FromHex("#FFB21EFF")) { Emission = new Color(0.35f, 0.2f, 0f) });
        renderer.CastShadows = false;
        var arrow = holder.AddComponent<Arrow>();
        arrow.arrow = model.Transform;
        arrow.arrowRenderer = renderer;
        arrow.messageLine = text => game.message?.Write(text);
        return arrow;
    }

    private static Map BuildMap(GameController game, RectTransform screen, Transform parent, Func<Transform?> truck, NavigationDrawer drawer)
    {
        var miniTexture = new RenderTexture(512, 512, "minimap");
        var fullTexture = new RenderTexture((int)(FullMapSize.X * 1.25f), (int)(FullMapSize.Y * 1.25f), "full map");

        var cameraObject = new GameObject("radar camera", parent);
        var radar = cameraObject.AddComponent<Camera>();
        radar.Orthographic = true;
        radar.NearClip = 1f;
        radar.FarClip = Map.CAMERA_HEIGHT + 200f;
        radar.Fog = false;
        radar.ClearFlags = CameraClearFlags.SolidColor;
        radar.BackgroundColor = WorldPalette.Grass;
        radar.Depth = -10f;
        // From above, lamp posts and rails are a few pixels the map has no use for.
        radar.CullingMask &= ~(1 << GameLayers.Detail);
        // The map's picture is redrawn every other frame: half its cost, and a map need not move at the window's rate.
        radar.RenderInterval = 2;
        // The map draws the buildings as their outlined plan (on the map's layer) rather than as roofs.
        radar.CullingMask &= ~(1 << GameLayers.Roadside);

        var minimap = UIFactory.Panel(screen, "minimap", new Color(0.05f, 0.07f, 0.1f, 0.85f));
        minimap.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-30f, -130f), new Vector2(MinimapSide, MinimapSide));
        var miniPicture = RectTransform.Create("minimap picture", minimap.RectTransform);
        miniPicture.Stretch(6f, 6f, 6f, 6f);
        miniPicture.GameObject.AddComponent<RawImage>().RenderTexture = miniTexture;
        var open = miniPicture.GameObject.AddComponent<Button>();
        open.Focusable = false;

        var full = UIFactory.Panel(screen, "full map", new Color(0.05f, 0.07f, 0.1f, 0.92f));
        full.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, FullMapBottom), FullMapSize);
        var fullPicture = RectTransform.Create(FullMapPictureName, full.RectTransform);
        fullPicture.Stretch(6f, 6f, 6f, 6f);
        fullPicture.GameObject.AddComponent<RawImage>().RenderTexture = fullTexture;
        var close = UIFactory.Button(full.RectTransform, "×", name: "close map");
        close.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(72f, 72f));
        close.Focusable = false;

        var map = new GameObject("map").AddComponent<Map>();
        map.radarCamera = radar;
        map.minimap = minimap.GameObject;
        map.map = full.GameObject;
        map.openMapButton = open;
        map.closeMapButton = close;
        map.miniMapRenderTexture = miniTexture;
        map.mapRenderTexture = fullTexture;
        // A city and the road's first bends fill the full map's picture, large enough to read.
        map.mapCameraSize = FullMapCameraSize;
        map.navigationDrawer = drawer;
        map.player = truck;
        map.Transform.SetParent(parent);
        return map;
    }

    /// <summary>A quad standing upright facing +Z, which the icons' turn lays flat facing the map camera.</summary>
    public static Mesh StandingQuad(float side) =>
        Mesh.Merge([(Mesh.Plane(side, side), Matrix4x4.CreateRotationX(MathF.PI / 2f))], "map icon");

    /// <summary>An arrow along +Z: a shaft and a head.</summary>
    public static Mesh ArrowMesh()
    {
        var along = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        return Mesh.Merge(
        [
            (Mesh.Box(0.7f, 0.35f, 2.2f), Matrix4x4.CreateTranslation(0f, 0f, -0.7f)),
            (Mesh.Cone(1.1f, 1.6f, 20), along * Matrix4x4.CreateTranslation(0f, 0f, 1.2f)),
        ], "target arrow");
    }

    private static Material IconMaterial(AssetLoader loader, string address) =>
        new(address, Color.White) { Texture = loader.GetPicture(address).Texture, Transparent = true, Unlit = true };
}
