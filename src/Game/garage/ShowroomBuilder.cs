using System.Numerics;
using Tarnwick.Game;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Menu;

/// <summary>
/// Builds the garage scene's showroom: a studio floor with a turntable, a curved backdrop with
/// light strips, its own camera and light. Everything is on the showroom layer, which only the
/// showroom camera draws, and stands far below the world, out of every driving camera's reach.
/// </summary>
public static class ShowroomBuilder
{
    /// <summary>Where the showroom stands: far beneath the world's ground.</summary>
    public static readonly Vector3 Origin = new(0f, -4000f, 0f);

    public const float TurntableRadius = 6.5f;
    public const float TurntableHeight = 0.35f;
    public const float BackdropRadius = 26f;
    public const float BackdropHeight = 14f;

    // Window cameras draw in ascending depth: the showroom covers the menu camera's plain background.
    public const float CameraDepth = 20f;

    private static readonly Color Floor = Color.FromHex("#2A3038FF");
    private static readonly Color TableTop = Color.FromHex("#4A525CFF");
    private static readonly Color TableRim = Color.FromHex("#F2A516FF");
    private static readonly Color Wall = Color.FromHex("#1E242CFF");
    private static readonly Color Strip = Color.FromHex("#DDE8F4FF");
    private static readonly Color Background = Color.FromHex("#14181EFF");

    public static Garage Build()
    {
        var root = new GameObject("showroom");
        root.Transform.Position = Origin;
        root.Layer = GameLayers.Showroom;

        Part(root, "floor", Mesh.Cylinder(BackdropRadius * 2.4f, 0.1f, 64), Matte("showroom/floor", Floor), new Vector3(0f, -0.05f, 0f));
        var turntableObject = new GameObject("turntable", root.Transform);
        turntableObject.Layer = GameLayers.Showroom;
        var turntable = turntableObject.AddComponent<Turntable>();
        Part(turntableObject, "table", Mesh.Cylinder(TurntableRadius, TurntableHeight, 48), Matte("showroom/table", TableTop), new Vector3(0f, TurntableHeight * 0.5f, 0f));
        var rim = Matte("showroom/rim", TableRim);
        rim.Emission = TableRim * 0.6f;
        Part(root, "rim", Mesh.Cylinder(TurntableRadius + 0.18f, TurntableHeight * 0.6f, 48), rim, new Vector3(0f, TurntableHeight * 0.3f, 0f));
        Backdrop(root);

        var spawn = new GameObject("spawn point", turntableObject.Transform);
        spawn.Layer = GameLayers.Showroom;
        spawn.Transform.LocalPosition = new Vector3(0f, TurntableHeight, 0f);

        var cameraObject = new GameObject("showroom camera", root.Transform);
        var camera = cameraObject.AddComponent<Camera>();
        camera.CullingMask = 1 << GameLayers.Showroom;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Background;
        camera.Depth = CameraDepth;
        camera.FieldOfView = 34f;
        camera.NearClip = 0.5f;
        camera.FarClip = 200f;
        camera.Fog = false;
        camera.Enabled = false;

        var lightObject = new GameObject("showroom light", root.Transform);
        lightObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.6f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.9f);
        var light = lightObject.AddComponent<Light>();
        // Brighter than the driving sun, so it is the light drawn while the garage is on screen.
        light.Intensity = 1.25f;
        light.Color = new Color(1f, 0.97f, 0.92f);
        light.Shadows = false;
        light.Enabled = false;

        var garage = root.AddComponent<Garage>();
        garage.camera = camera;
        garage.dirLight = light;
        garage.spawnPoint = spawn.Transform;
        garage.turntable = turntable;
        return garage;
    }

    // A curved wall of panels behind the turntable with a light strip along the top of each.
    private static void Backdrop(GameObject root)
    {
        const int panels = 18;
        const float arc = 250f * MathF.PI / 180f;
        var width = 2f * BackdropRadius * MathF.Sin(arc / panels / 2f) + 0.05f;
        var panelMesh = Mesh.Box(width, BackdropHeight, 0.4f);
        var stripMesh = Mesh.Box(width * 0.8f, 0.18f, 0.1f);
        var wall = Matte("showroom/wall", Wall);
        var strip = new Material("showroom/strip", Strip) { Emission = Strip, Unlit = true };
        // The open side of the arc faces the camera, which looks from the model's front-left.
        var middle = MathF.Atan2(-0.62f, 0.78f) + MathF.PI;
        for (var i = 0; i < panels; i++)
        {
            var angle = middle - arc / 2f + arc * (i + 0.5f) / panels;
            var at = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * BackdropRadius;
            // Each panel faces the turntable.
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
            Part(root, "backdrop", panelMesh, wall, at + new Vector3(0f, BackdropHeight * 0.5f, 0f), yaw);
            Part(root, "strip", stripMesh, strip, at * 0.985f + new Vector3(0f, BackdropHeight - 1.2f, 0f), yaw);
            Part(root, "strip", stripMesh, strip, at * 0.985f + new Vector3(0f, 0.6f, 0f), yaw);
        }
    }

    private static Material Matte(string name, Color color) => new(name, color);

    private static void Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var go = new GameObject(name, parent.Transform);
        go.Layer = GameLayers.Showroom;
        go.Transform.LocalPosition = localPosition;
        if (localRotation is { } r) go.Transform.LocalRotation = r;
        MeshRenderer.Attach(go, mesh, material);
    }
}
