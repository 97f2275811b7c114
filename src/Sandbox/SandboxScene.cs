/*
 * Builds three test scenes in code: the full backend scene, a grid of boxes for measuring
 * batching, and an orientation check. Each Register method only hands a builder to the asset
 * loader; the caller then loads the scene by its name. Build also wires the truck's SandboxDriver
 * to its sounds, route line and cameras, and publishes MapTexture, which is null until Build has
 * run. The random layouts use fixed seeds, so the same arguments give the same scene.
 */
using System.Numerics;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Audio;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Sandbox;

/// <summary>
/// A scene with every kind of drawable, to check the backend before the game's own scenes exist:
/// textured ground, a ring road (extrusion) with a route line, a few hundred boxes, cylinders and
/// cones in several materials, a merged fence, glass and lamps, sun and sky, a box truck that
/// drives the ring (WASD takes over), a chase camera and a top-down map camera into a render texture.
/// </summary>
public static class SandboxScene
{
    /// <summary>
    /// Registration puts "sandbox/" in front of this name, while LoadScene is given the bare name.
    /// </summary>
    public const string SceneName = "sandbox";
    /// <summary>
    /// Radius of the road's centre line. SandboxDriver steers by it too, and the fence, lamps,
    /// kiosk, billboard and town are offset from it, so they all move together when it changes. The
    /// inner town needs it above 30, as its band is RingRadius - 30 wide.
    /// </summary>
    public const float RingRadius = 90f;

    /// <summary>The map camera's image (shown in the top-right corner by <see cref="SandboxOverlay"/>).</summary>
    public static RenderTexture? MapTexture { get; private set; }

    public const string BoxesSceneName = "sandbox-boxes";

    /// <summary>Registers the scene; <paramref name="props"/> boxes and cylinders are scattered around the ring.</summary>
    public static void Register(GameRuntime runtime, int props = 400, string? billboardImage = null) =>
        AssetLoader.Of(runtime).RegisterScene("sandbox/" + SceneName, scene => Build(props, billboardImage));

    /// <summary>Registers the batching measurement: <paramref name="boxes"/> boxes in four materials on a grid, seen from above the corner.</summary>
    public static void RegisterBoxes(GameRuntime runtime, int boxes = 2000) =>
        AssetLoader.Of(runtime).RegisterScene("sandbox/" + BoxesSceneName, scene => BuildBoxes(boxes));

    public const string AxesSceneName = "sandbox-axes";

    /// <summary>Registers the orientation check: a top-down camera over a red box to the east and a blue one to the north of a white one.</summary>
    public static void RegisterAxes(GameRuntime runtime) =>
        AssetLoader.Of(runtime).RegisterScene("sandbox/" + AxesSceneName, scene => BuildAxes());

    /// <summary>
    /// The expected picture has red to the right of white and blue above it, so a mirrored or
    /// turned axis shows at once.
    /// </summary>
    public static void BuildAxes()
    {
        MeshRenderer.Attach(new GameObject("ground"), Mesh.Plane(400f, 400f), new Material("ground", new Color(0.3f, 0.3f, 0.3f)));
        var box = Mesh.Box(8f, 4f, 8f);
        (string Name, Vector3 Position, Color Colour)[] marks =
        [
            ("centre", Vector3.Zero, Color.White),
            ("east", new Vector3(30f, 0f, 0f), new Color(0.9f, 0.1f, 0.1f)),
            ("north", new Vector3(0f, 0f, 30f), new Color(0.1f, 0.2f, 0.9f)),
        ];
        foreach (var (name, position, colour) in marks)
        {
            var go = new GameObject(name);
            // Half the box's height of 4, so that it rests on the ground instead of sinking into
            // it.
            go.Transform.Position = position + new Vector3(0f, 2f, 0f);
            MeshRenderer.Attach(go, box, new Material(name, colour));
        }
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Transform.Rotation = Rotations.Euler(60f, 20f, 0f);
        var cam = new GameObject("top camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 50f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        cam.Transform.Position = new Vector3(0f, 100f, 0f);
        // A pitch of 90 looks straight down and, with yaw 0, puts +Z at the top of the picture and
        // +X on the right.
        cam.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
    }

    public static void BuildBoxes(int boxes)
    {
        // A fixed seed gives the same heights at every run, so measurements can be compared.
        var random = new Random(7);
        Material[] materials =
        [
            new("brick", new Color(0.72f, 0.36f, 0.28f)),
            new("concrete", new Color(0.75f, 0.74f, 0.70f)),
            new("blue panel", new Color(0.30f, 0.45f, 0.70f)),
            new("sand", new Color(0.86f, 0.76f, 0.52f)),
        ];
        MeshRenderer.Attach(new GameObject("ground"), Mesh.Plane(800f, 800f), new Material("grass", new Color(0.36f, 0.55f, 0.27f)));
        // One unit mesh serves all the boxes and LocalScale gives each its size; a mesh per box
        // would change what the batching measurement measures.
        var box = Mesh.Box(1f, 1f, 1f);
        // Side of the smallest square grid that holds the boxes: 2000 gives 44.7, rounded up to
        // 45. Max keeps a count of zero or less from giving a side of 0 or NaN, which would leave
        // the camera without a direction to look in.
        var side = (int)MathF.Ceiling(MathF.Sqrt(Math.Max(1, boxes)));
        for (var i = 0; i < boxes; i++)
        {
            var h = 1f + (float)random.NextDouble() * 6f;
            var b = new GameObject("box");
            // Column is i % side and row is the whole-number quotient i / side, 5 units apart and
            // centred on the origin. With side 45, box 100 is column 10, row 2, at x -62.5 and z
            // -102.5. Half of h as height stands it on the ground.
            b.Transform.Position = new Vector3((i % side - side / 2f) * 5f, h * 0.5f, (i / side - side / 2f) * 5f);
            b.Transform.LocalScale = new Vector3(3f, h, 3f);
            MeshRenderer.Attach(b, box, materials[i % materials.Length]);
        }
        Sky.CreateWithSun(14f);
        var cam = new GameObject("main camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.FarClip = 2000f;
        // Half the grid's width, 112.5 for side 45. The camera distance is scaled from it, so the
        // view fits the grid whatever the count.
        var extent = side * 2.5f;
        cam.Transform.Position = new Vector3(-extent * 1.1f, extent * 0.9f, -extent * 1.1f);
        cam.Transform.LookAt(Vector3.Zero);
    }

    /// <summary>
    /// A props count of zero or less leaves the town empty but builds everything else.
    /// </summary>
    public static void Build(int props, string? billboardImage = null)
    {
        // The draws below are taken in sequence, so adding, removing or reordering one changes the
        // layout of every prop after it.
        var random = new Random(42);
        var asphalt = new Material("asphalt", new Color(0.22f, 0.23f, 0.25f));
        var marking = new Material("marking", new Color(0.95f, 0.95f, 0.9f));
        var grass = new Material("grass", Color.White)
        {
            Texture = Texture.Checker(64, 8, new Color(0.36f, 0.55f, 0.27f), new Color(0.33f, 0.51f, 0.25f)),
            TextureScale = new Vector2(40f, 40f),
        };
        Material[] walls =
        [
            new("brick", new Color(0.72f, 0.36f, 0.28f)),
            new("concrete", new Color(0.75f, 0.74f, 0.70f)),
            new("blue panel", new Color(0.30f, 0.45f, 0.70f)),
            new("sand", new Color(0.86f, 0.76f, 0.52f)),
        ];
        var trunk = new Material("trunk", new Color(0.42f, 0.29f, 0.18f));
        var leaves = new Material("leaves", new Color(0.20f, 0.45f, 0.22f));
        var glass = new Material("glass", new Color(0.55f, 0.80f, 0.95f, 0.45f)) { Transparent = true };
        var lamp = new Material("lamp", new Color(1f, 0.9f, 0.6f)) { Emission = new Color(0.9f, 0.75f, 0.4f) };
        var truckPaint = new Material("truck paint", new Color(0.85f, 0.15f, 0.12f));
        var cabin = new Material("cabin", new Color(0.92f, 0.92f, 0.94f));

        // Ground and ring road.
        MeshRenderer.Attach(new GameObject("ground"), Mesh.Plane(800f, 800f, 1f), grass);
        // 96 segments need 97 points: the last, at a full turn, repeats the first and closes the
        // road.
        var ring = new Vector3[97];
        for (var i = 0; i < ring.Length; i++)
        {
            var a = i * MathF.Tau / (ring.Length - 1);
            // Sine on X and cosine on Z start at +Z and run clockwise seen from above.
            // SandboxDriver.Place uses the same convention, which keeps the truck on this road.
            ring[i] = new Vector3(MathF.Sin(a) * RingRadius, 0f, MathF.Cos(a) * RingRadius);
        }
        // Profile points are offset across the road and height: 12 wide and 0.02 above the ground,
        // with the centre line at 0.05. The steps in height keep the coplanar surfaces from
        // flickering through one another.
        Vector2[] roadProfile = [new(-6f, 0.02f), new(6f, 0.02f)];
        MeshRenderer.Attach(new GameObject("road"), Mesh.Extrude(roadProfile, ring), asphalt);
        Vector2[] lineProfile = [new(-0.15f, 0.05f), new(0.15f, 0.05f)];
        MeshRenderer.Attach(new GameObject("centre line"), Mesh.Extrude(lineProfile, ring), marking);

        // A merged fence: 120 posts and rails as one mesh.
        var post = Mesh.Box(0.2f, 1.2f, 0.2f);
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        for (var i = 0; i < 120; i++)
        {
            var a = i * MathF.Tau / 120f;
            var p = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * (RingRadius - 9f);
            // Each part carries its own placement, a post every 3 degrees at radius 81, lifted by
            // half its height of 1.2.
            parts.Add((post, Matrix4x4.CreateTranslation(p + new Vector3(0, 0.6f, 0)), Color.White));
        }
        MeshRenderer.Attach(new GameObject("fence"), Mesh.Merge(parts, "fence"), new Material("fence", new Color(0.9f, 0.88f, 0.8f)));

        // Buildings and trees outside and inside the ring.
        var box = Mesh.Box(1f, 1f, 1f);
        var cylinder = Mesh.Cylinder(0.5f, 1f, 12);
        var cone = Mesh.Cone(0.5f, 1f, 12);
        var town = new GameObject("town");
        for (var i = 0; i < props; i++)
        {
            var a = (float)random.NextDouble() * MathF.Tau;
            var inner = random.NextDouble() < 0.35;
            // Centres lie 15 to 75 from the middle for the inner 35 percent or so, and 104 to 304
            // for the rest, leaving out the band that holds the road, which spans 84 to 96.
            var r = inner ? 15f + (float)random.NextDouble() * (RingRadius - 30f) : RingRadius + 14f + (float)random.NextDouble() * 200f;
            var pos = new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r);
            // Every third prop is a tree: 400 props give 133 trees and 267 buildings.
            if (i % 3 == 2)
            {
                var h = 3f + (float)random.NextDouble() * 4f;
                // The tree's root stays unscaled, so the scales of trunk and crown, both fractions
                // of h, do not multiply each other. For h = 5 the trunk is 2 tall, centred at 1.
                var t = new GameObject("tree", town.Transform);
                t.Transform.LocalPosition = pos;
                var stem = new GameObject("trunk", t.Transform);
                stem.Transform.LocalPosition = new Vector3(0, h * 0.2f, 0);
                stem.Transform.LocalScale = new Vector3(0.5f, h * 0.4f, 0.5f);
                MeshRenderer.Attach(stem, cylinder, trunk);
                var crown = new GameObject("crown", t.Transform);
                crown.Transform.LocalPosition = new Vector3(0, h * 0.65f, 0);
                crown.Transform.LocalScale = new Vector3(h * 0.6f, h * 0.7f, h * 0.6f);
                MeshRenderer.Attach(crown, cone, leaves);
            }
            else
            {
                // Heights reach 12 inside the ring and 26 outside it.
                var size = new Vector3(6f + (float)random.NextDouble() * 10f, 4f + (float)random.NextDouble() * (inner ? 8f : 22f), 6f + (float)random.NextDouble() * 10f);
                var b = new GameObject("building", town.Transform);
                b.Transform.LocalPosition = pos + new Vector3(0, size.Y * 0.5f, 0);
                b.Transform.LocalRotation = Rotations.Yaw((float)random.NextDouble() * 90f);
                b.Transform.LocalScale = size;
                MeshRenderer.Attach(b, box, walls[i % walls.Length]);
            }
        }

        // A billboard showing an image file (a checker board when none is given).
        var board = new GameObject("billboard");
        board.Transform.Position = new Vector3(-14f, 6f, RingRadius + 16f);
        board.Transform.LocalScale = new Vector3(12f, 6f, 0.4f);
        var poster = new Material("poster", Color.White)
        {
            Texture = billboardImage is null ? Texture.Checker(64, 4, new Color(0.95f, 0.8f, 0.2f), new Color(0.15f, 0.15f, 0.2f)) : Texture.FromFile(billboardImage),
        };
        MeshRenderer.Attach(board, box, poster);

        // Glass kiosk and lamps along the road.
        var kiosk = new GameObject("kiosk");
        // Centred at half its height of 4, at z 74, inside the ring.
        kiosk.Transform.Position = new Vector3(0f, 2f, RingRadius - 16f);
        kiosk.Transform.LocalScale = new Vector3(6f, 4f, 4f);
        MeshRenderer.Attach(kiosk, box, glass);
        for (var i = 0; i < 24; i++)
        {
            var a = i * MathF.Tau / 24f;
            // Radius 98 puts the posts 2 units beyond the road's outer edge.
            var p = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * (RingRadius + 8f);
            var pole = new GameObject("lamp post");
            pole.Transform.Position = p + new Vector3(0, 3f, 0);
            pole.Transform.LocalScale = new Vector3(0.25f, 6f, 0.25f);
            // Borrows the concrete by its index, so reordering walls also changes the lamp posts.
            MeshRenderer.Attach(pole, cylinder, walls[1]);
            var bulb = new GameObject("lamp");
            // The post ends at 6 and the lamp is 0.4 high, so a centre at 6.2 sets it on top.
            bulb.Transform.Position = p + new Vector3(0, 6.2f, 0);
            bulb.Transform.LocalScale = new Vector3(0.8f, 0.4f, 0.8f);
            MeshRenderer.Attach(bulb, box, lamp);
        }

        // The truck: cab and box body, driven round the ring.
        var truck = new GameObject("truck");
        // The truck's root is at ground level and forward is +Z: the body spans z -6.5 to 1.5, the
        // cab 1.7 to 3.9.
        var body = new GameObject("body", truck.Transform);
        body.Transform.LocalPosition = new Vector3(0, 2.2f, -2.5f);
        body.Transform.LocalScale = new Vector3(2.5f, 3f, 8f);
        MeshRenderer.Attach(body, box, truckPaint);
        var cab = new GameObject("cab", truck.Transform);
        cab.Transform.LocalPosition = new Vector3(0, 1.8f, 2.8f);
        cab.Transform.LocalScale = new Vector3(2.4f, 2.6f, 2.2f);
        MeshRenderer.Attach(cab, box, cabin);
        var horn = truck.AddComponent<AudioSource>();
        horn.Clip = ClipSynthesizer.Horn();
        // A source of its own for the loop lets the driver change the engine's pitch without
        // touching the horn.
        var engine = truck.AddComponent<AudioSource>();
        engine.Clip = ClipSynthesizer.EngineLoop();
        engine.Loop = true;
        engine.Volume = 0.35f;
        engine.PlayOnAwake = true;

        // Route line along the road ahead.
        var route = new GameObject("route").AddComponent<LineRenderer>();
        route.Width = 1.2f;
        route.StartColor = new Color(1f, 0.85f, 0.1f);
        route.EndColor = new Color(1f, 0.4f, 0.1f);
        // The driver's properties are still null when AddComponent returns and are filled in
        // afterwards, the cameras last, so it may rely on them from Start on but not while being
        // constructed.
        var driver = truck.AddComponent<SandboxDriver>();
        driver.Route = route;
        driver.Engine = engine;
        driver.Horn = horn;

        // Sun, sky, cameras.
        var sunObject = new GameObject("sun");
        var sun = sunObject.AddComponent<Light>();
        var sky = new GameObject("sky").AddComponent<Sky>();
        RenderWorld.Current.Settings.HorizonGround = new Color(0.34f, 0.52f, 0.26f);
        sky.TimeOfDay = 15.5f;
        sky.Sun = sun;
        // Comes after the hour and the light are set, since it applies them.
        sky.Apply();

        var main = new GameObject("main camera") { Tag = Camera.MainCameraTag };
        var cam = main.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.FarClip = 1500f;
        main.AddComponent<AudioListener>();
        driver.ChaseCamera = cam;

        // 256 matches SandboxOverlay.MapSize, so the overlay draws the image at its own size. Each
        // Build replaces the texture; whoever kept the former one does not get the new image.
        MapTexture = new RenderTexture(256, 256, "map");
        var map = new GameObject("map camera").AddComponent<Camera>();
        map.Orthographic = true;
        map.OrthographicSize = 130f;
        map.TargetTexture = MapTexture;
        map.ClearFlags = CameraClearFlags.SolidColor;
        map.BackgroundColor = new Color(0.12f, 0.14f, 0.16f);
        // Fog grows with distance and this camera looks down from 300, so it is off for the map.
        map.Fog = false;
        map.Transform.Position = new Vector3(0f, 300f, 0f);
        // Set once here: SandboxDriver moves this camera but does not turn it, so +Z stays at the
        // top of the map.
        map.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        driver.MapCamera = map;
    }
}
