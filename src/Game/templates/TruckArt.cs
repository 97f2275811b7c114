using System.Collections.Concurrent;
using System.Numerics;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;
using Mesh = Tarnwick.Platform.Rendering.Mesh;

namespace Tarnwick.Game;

/// <summary>
/// The catalogue trucks' looks: one vertex-coloured body mesh and one glass mesh per truck, built
/// once and shared by every copy (a dent copies the mesh of the truck it hits), plus shared tyres.
/// </summary>
public static class TruckArt
{
    public const string BodyName = "body";
    public const string GlassName = "glass";

    /// <summary>Height of the cab's floor above the ground, metres.</summary>
    public const float CabFloor = 0.9f;

    private static readonly Color Chrome = Color.FromBytes(150, 154, 160);
    private static readonly Color Dark = Color.FromBytes(34, 36, 40);
    private static readonly Color Lamp = Color.FromBytes(250, 236, 190);

    // Shared by every runtime (meshes are never deformed); two runtimes may build templates at once.
    private static readonly ConcurrentDictionary<string, Lazy<Mesh>> Meshes = new(StringComparer.Ordinal);

    public static Material BodyMaterial { get; } = new("truck body", Color.White);

    public static Material GlassMaterial { get; } = new("truck glass", new Color(0.42f, 0.6f, 0.75f, 0.45f)) { Transparent = true };

    public static Material TyreMaterial { get; } = new("truck tyre", Color.FromBytes(22, 22, 24));

    /// <summary>Where the cab's front face stands for a body that ends at <paramref name="bodyFront"/>.</summary>
    public static float CabFront(float bodyFront, TruckLook look) => bodyFront - 0.1f - look.Bonnet;

    /// <summary>Dresses a drivable truck: body, glass, and wheel models that follow its wheels.</summary>
    public static void Dress(GameObject root, CatalogueTruck truck)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(truck);
        AttachBody(root, truck);
        foreach (var wheel in root.GetComponentsInChildren<WheelCollider>(includeInactive: true))
        {
            // The model is a child of the wheel's object: it may turn; the wheel's object must not.
            var model = new GameObject("wheel model", wheel.Transform);
            model.AddComponent<VehicleWheelModel>().wheel = wheel;
            AddTyre(model.Transform, wheel.Radius);
        }
    }

    /// <summary>Dresses a display model: the same look with still wheels and no physics.</summary>
    public static void DressModel(GameObject root, CatalogueTruck truck)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(truck);
        AttachBody(root, truck);
        foreach (var w in truck.Description.Wheels)
        {
            var at = new GameObject(w.Name, root.Transform);
            at.Transform.LocalPosition = w.Position;
            AddTyre(at.Transform, w.Radius);
        }
    }

    private static void AttachBody(GameObject root, CatalogueTruck truck)
    {
        var bodyObject = new GameObject(BodyName, root.Transform);
        MeshRenderer.Attach(bodyObject, Cached("truck/" + truck.Key, () => BodyMesh(truck)), BodyMaterial);
        var glassObject = new GameObject(GlassName, root.Transform);
        MeshRenderer.Attach(glassObject, Cached("truck/" + truck.Key + "/glass", () => GlassMesh(truck)), GlassMaterial);
    }

    private static void AddTyre(Transform parent, float radius)
    {
        var rubber = new GameObject("tyre", parent);
        rubber.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        var key = FormattableString.Invariant($"tyre/{radius:0.00}");
        MeshRenderer.Attach(rubber, Cached(key, () => Mesh.Cylinder(radius, 0.6f, 14)), TyreMaterial);
    }

    private static Mesh Cached(string key, Func<Mesh> build) =>
        Meshes.GetOrAdd(key, static (k, b) => new Lazy<Mesh>(() =>
        {
            var mesh = b();
            mesh.Name = k;
            return mesh;
        }), build).Value;

    private static (float Front, float Rear) BodySpan(VehicleDescription d) =>
        (d.BodyCentre.Z + d.BodySize.Z / 2f, d.BodyCentre.Z - d.BodySize.Z / 2f);

    private static Mesh BodyMesh(CatalogueTruck truck)
    {
        var d = truck.Description;
        var look = truck.Look;
        var (front, rear) = BodySpan(d);
        var cabFront = CabFront(front, look);
        var cabRear = cabFront - look.CabLength;
        var cabTop = CabFloor + look.CabHeight;
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        var box = Mesh.Box(1f, 1f, 1f);
        void Box(Vector3 centre, Vector3 size, Color colour) =>
            parts.Add((box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre), colour));

        // Frame rails from the bumper back to the end of the chassis.
        var frameRear = (d.FifthWheel?.Z ?? rear) - 1.2f;
        Box(new Vector3(0f, 0.75f, (front + frameRear) / 2f), new Vector3(1.1f, 0.35f, front - frameRear), Dark);
        // Cab, with a trim stripe along its sides.
        Box(new Vector3(0f, CabFloor + look.CabHeight / 2f, cabFront - look.CabLength / 2f), new Vector3(2.45f, look.CabHeight, look.CabLength), look.Paint);
        Box(new Vector3(0f, CabFloor + 0.45f, cabFront - look.CabLength / 2f), new Vector3(2.48f, 0.16f, look.CabLength - 0.2f), look.Trim);
        if (look.Bonnet > 0f)
        {
            // An engine bonnet ahead of the cab, lower than its roof.
            Box(new Vector3(0f, 1.55f, cabFront + look.Bonnet / 2f), new Vector3(2.1f, 1.3f, look.Bonnet), look.Paint);
            Box(new Vector3(0f, 1.45f, front - 0.08f), new Vector3(1.4f, 1.0f, 0.12f), Chrome);
        }
        else
        {
            Box(new Vector3(0f, CabFloor + 0.75f, cabFront + 0.03f), new Vector3(1.8f, 0.7f, 0.06f), look.Trim);
        }
        Box(new Vector3(0f, 0.7f, front - 0.1f), new Vector3(2.5f, 0.45f, 0.2f), look.Trim);
        Box(new Vector3(-0.95f, 0.95f, front - 0.02f), new Vector3(0.4f, 0.18f, 0.06f), Lamp);
        Box(new Vector3(0.95f, 0.95f, front - 0.02f), new Vector3(0.4f, 0.18f, 0.06f), Lamp);
        // Mirror arms stand out at the sides of the cab view.
        Box(new Vector3(-1.45f, cabTop - 0.7f, cabFront + 0.1f), new Vector3(0.12f, 0.5f, 0.12f), Chrome);
        Box(new Vector3(1.45f, cabTop - 0.7f, cabFront + 0.1f), new Vector3(0.12f, 0.5f, 0.12f), Chrome);
        if (look.RoofSpoiler)
            Box(new Vector3(0f, cabTop + 0.35f, cabRear + 0.6f), new Vector3(2.3f, 0.7f, 1.2f), look.Paint);
        var cylinder = Mesh.Cylinder(0.32f, 1f, 12);
        // Fuel tanks on the frame, below the cab.
        var tankZ = cabRear + 0.2f;
        parts.Add((cylinder, Matrix4x4.CreateScale(1f, 1.3f, 1f) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(-1.05f, 0.85f, tankZ), Chrome));
        if (look.Stacks)
        {
            var stack = Mesh.Cylinder(0.09f, 1f, 10);
            foreach (var x in new[] { -1.05f, 1.05f })
                parts.Add((stack, Matrix4x4.CreateScale(1f, cabTop + 0.5f - 1.1f, 1f) * Matrix4x4.CreateTranslation(x, (cabTop + 0.5f + 1.1f) / 2f, cabRear - 0.15f), Chrome));
        }
        if (d.FifthWheel is { } fifth)
            Box(new Vector3(0f, 1.05f, fifth.Z), new Vector3(1.6f, 0.12f, 1.4f), Dark);
        return Mesh.Merge(parts);
    }

    private static Mesh GlassMesh(CatalogueTruck truck)
    {
        var look = truck.Look;
        var (front, _) = BodySpan(truck.Description);
        var cabFront = CabFront(front, look);
        var cabTop = CabFloor + look.CabHeight;
        var windowHeight = MathF.Min(1.1f, look.CabHeight * 0.45f);
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            (Mesh.Box(2.2f, windowHeight, 0.05f), Matrix4x4.CreateTranslation(0f, cabTop - 0.25f - windowHeight / 2f, cabFront + 0.02f), Color.White),
            (Mesh.Box(0.05f, windowHeight * 0.8f, 0.9f), Matrix4x4.CreateTranslation(-1.24f, cabTop - 0.3f - windowHeight * 0.4f, cabFront - 0.6f), Color.White),
            (Mesh.Box(0.05f, windowHeight * 0.8f, 0.9f), Matrix4x4.CreateTranslation(1.24f, cabTop - 0.3f - windowHeight * 0.4f, cabFront - 0.6f), Color.White),
        };
        return Mesh.Merge(parts);
    }
}
