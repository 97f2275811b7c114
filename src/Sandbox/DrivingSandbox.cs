/*
 * Builds the whole driving scene in code: ground and road, tractor, trailer, parked car, camera,
 * sky and screen controls, then hands the moving parts to a DrivingSandboxScript. RoadPath is the
 * one source of the road's shape: BuildGround extrudes it into meshes and the script steers along
 * it, so what is drawn and what is followed stay the same. Positions are in world units with z
 * north and x east, and the tractor starts at the origin facing north. The scene loader calls
 * Build when the registered scene is opened.
 */
using System.Numerics;
using Tarnwick.Game;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Audio;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;
using Tarnwick.Vehicles;

namespace Tarnwick.Sandbox;

/// <summary>
/// A driving test ground for the vehicle package: a road north that bends east, concrete blocks
/// and a wall to hit, a parked car, a tractor with a semi-trailer waiting behind it, the chase
/// camera and the on-screen controls. <see cref="DrivingSandboxScript"/> drives a short demo
/// (couple, drive, cab view, turn) until a driving key is pressed.
/// </summary>
public static class DrivingSandbox
{
    public const string SceneName = "sandbox-drive";

    /// <summary>Where the north road bends east, and the bend's radius.</summary>
    public const float BendStartZ = 240f;
    /// <summary>
    /// The bend turns about (40, 240), so the road leaves it at x = 40, z = 280. The script's phase
    /// limits and the wall's position are set with these two constants in mind; moving the bend
    /// moves the wall too, but the script's limit on x is a plain number.
    /// </summary>
    public const float BendRadius = 40f;

    /// <summary>Gap between the fifth wheel and the waiting trailer's kingpin at the start.</summary>
    public const float TrailerGap = 7f;

    /// <summary>Registers the scene; the vehicles it drives come from the game's composition.</summary>
    public static void Register(GameRuntime runtime) => AssetLoader.Of(runtime).RegisterScene("sandbox/" + SceneName, _ => Build());

    /// <summary>
    /// The tractor comes first because the trailer's place is measured from its fifth wheel. The
    /// returned script already has its references, so a caller can subscribe to its phases.
    /// </summary>
    public static DrivingSandboxScript Build()
    {
        var templates = GameRuntime.Current.Templates;

        var palette = new Palette();
        BuildGround(palette);

        var tractor = templates.Instantiate(VehicleTemplates.Tractor, Vector3.Zero, Quaternion.Identity);
        VehicleArt.DressTractor(tractor, palette.TractorPaint, palette.Chrome, palette.Tyre, palette.Glass);
        var truck = tractor.GetComponent<VehicleController>()!;
        var horn = tractor.AddComponent<AudioSource>();
        horn.Clip = ClipSynthesizer.Horn();
        // Looping lets the horn sound for as long as the key is held; the script stops it when the
        // key is released.
        horn.Loop = true;

        var fifth = tractor.Transform.Find(VehicleBuilder.FifthWheelName)!.Position;
        // Solves for the trailer's origin so that its kingpin, at KingpinZ from that origin, lands
        // TrailerGap behind the fifth wheel. With the fifth wheel at z = -2 and a kingpin offset
        // of 5, the origin is -2 - 7 - 5 = -14 and the kingpin stands at -9. X stays 0, so backing
        // up straight is enough to couple.
        var trailerOrigin = new Vector3(0f, 0f, fifth.Z - TrailerGap - VehicleTemplates.KingpinZ);
        var trailer = templates.Instantiate(VehicleTemplates.SemiTrailer, trailerOrigin, Quaternion.Identity);
        VehicleArt.DressSemiTrailer(trailer, palette.TrailerPaint, palette.Chrome, palette.Tyre);

        var car = templates.Instantiate(VehicleTemplates.Car, new Vector3(9f, 0f, 70f), Rotations.Yaw(-8f));
        VehicleArt.DressCar(car, palette.CarPaint, palette.Glass, palette.Tyre);
        // External input that nothing here supplies keeps the parked car from answering the keys
        // meant for the tractor.
        car.GetComponent<VehicleController>()!.useExternalInput = true;

        var cameraObject = new GameObject("main camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 1500f;
        var chase = cameraObject.AddComponent<VehicleCamera>();
        chase.SetTarget(tractor);

        Sky.CreateWithSun(15f);

        var canvas = Canvas.Create("driving screen");
        OnScreenControlsPanel.Build(canvas.RectTransform);
        var hud = RectTransform.Create("readout", canvas.RectTransform).Place(new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(1400f, 120f));
        var text = hud.GameObject.AddComponent<Text>();
        text.FontSize = 30f;
        text.Alignment = TextAnchor.UpperLeft;
        text.Color = new Color(1f, 1f, 1f);

        var script = new GameObject("sandbox script").AddComponent<DrivingSandboxScript>();
        // The script takes control of the truck in its Start only if this reference is set by
        // then, so the fields are filled right here.
        script.truck = truck;
        script.trailer = trailer.GetComponent<TrailerCoupling>();
        script.chaseCamera = chase;
        script.readout = text;
        script.horn = horn;
        return script;
    }

    /// <summary>
    /// One set of materials per built scene, shared by the ground, the obstacles and the vehicles'
    /// art.
    /// </summary>
    private sealed class Palette
    {
        public readonly Material Grass = new("grass", Color.White)
        {
            Texture = Texture.Checker(64, 8, new Color(0.37f, 0.55f, 0.28f), new Color(0.34f, 0.51f, 0.26f)),
            TextureScale = new Vector2(60f, 60f),
        };
        public readonly Material Asphalt = new("asphalt", new Color(0.23f, 0.24f, 0.26f));
        public readonly Material Marking = new("marking", new Color(0.95f, 0.95f, 0.9f));
        public readonly Material Concrete = new("concrete", new Color(0.74f, 0.73f, 0.69f));
        public readonly Material Stripe = new("warning stripe", new Color(0.95f, 0.75f, 0.1f));
        public readonly Material TractorPaint = new("tractor paint", new Color(0.8f, 0.14f, 0.12f));
        public readonly Material TrailerPaint = new("trailer paint", new Color(0.92f, 0.92f, 0.9f));
        public readonly Material CarPaint = new("car paint", new Color(0.2f, 0.38f, 0.7f));
        public readonly Material Chrome = new("chrome", new Color(0.6f, 0.62f, 0.65f));
        public readonly Material Tyre = new("tyre", new Color(0.08f, 0.08f, 0.09f));
        public readonly Material Glass = new("glass", new Color(0.45f, 0.65f, 0.8f, 0.3f)) { Transparent = true };
    }

    /// <summary>The road's centre line: north from behind the start, a bend, then east.</summary>
    public static Vector3[] RoadPath()
    {
        // The first straight begins 90 behind the tractor, so there is road under the waiting
        // trailer as well.
        var points = new List<Vector3> { new(0f, 0f, -90f), new(0f, 0f, BendStartZ) };
        const int arc = 12;
        for (var i = 1; i <= arc; i++)
        {
            // Twelve steps of 7.5 degrees make the quarter circle. Step 1 gives about (0.34, 0,
            // 245.2) and step 12 gives (40, 0, 280), where the eastward straight continues. The
            // loop starts at 1 because angle 0 would repeat the point at BendStartZ and leave a
            // segment of no length.
            var a = i * (MathF.PI / 2f) / arc;
            points.Add(new Vector3(BendRadius - BendRadius * MathF.Cos(a), 0f, BendStartZ + BendRadius * MathF.Sin(a)));
        }
        points.Add(new Vector3(700f, 0f, BendStartZ + BendRadius));
        return points.ToArray();
    }

    private static void BuildGround(Palette p)
    {
        MeshRenderer.Attach(new GameObject("ground"), Mesh.Plane(2000f, 2000f), p.Grass).CastShadows = false;
        var path = RoadPath();
        Vector2[] road = [new(-7f, 0.02f), new(7f, 0.02f)];
        MeshRenderer.Attach(new GameObject("road"), Mesh.Extrude(road, path), p.Asphalt).CastShadows = false;
        Vector2[] line = [new(-0.15f, 0.04f), new(0.15f, 0.04f)];
        MeshRenderer.Attach(new GameObject("centre line"), Mesh.Extrude(line, path), p.Marking).CastShadows = false;

        // Concrete blocks along the road's west edge and a wall where the road bends away.
        var block = Mesh.Box(1f, 1f, 1f);
        // The blocks stand at z = -60, -20 and so on up to 180, seven in all, since the next one
        // at 220 would pass the limit of 200. At x = -10 and 1.2 wide they clear the road's edge
        // at -7.
        for (var z = -60f; z <= DrivingSandbox.BendStartZ - 40f; z += 40f) Obstacle($"block {z}", new Vector3(-10f, 0.5f, z), new Vector3(1.2f, 1f, 2.4f), block, p.Concrete);
        // The wall's centre is at z = 305, straight ahead for a truck that misses the bend, and
        // beyond the road's outer edge at 287.
        Obstacle("wall", new Vector3(0f, 1.2f, BendStartZ + BendRadius + 25f), new Vector3(24f, 2.4f, 1f), block, p.Stripe);
        for (var i = 0; i < 6; i++) Obstacle($"bollard {i}", new Vector3(14f + 4f * i, 0.6f, 120f), new Vector3(0.6f, 1.2f, 0.6f), block, p.Stripe);
    }

    /// <summary>
    /// Position is the box's centre, so a box standing on the ground needs y at half its height.
    /// The size scales only the child that carries the mesh; the parent stays unscaled, because its
    /// collider is given the full size itself and a scaled parent would apply it twice.
    /// </summary>
    private static void Obstacle(string name, Vector3 position, Vector3 size, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var art = new GameObject("art", go.Transform);
        art.Transform.LocalScale = size;
        MeshRenderer.Attach(art, mesh, material);
        go.AddComponent<BoxCollider>().Size = size;
    }
}
