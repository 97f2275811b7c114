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

    // Shared by every runtime of the process (tests run several at once), so built once under a lock-free cache.
    private static readonly ConcurrentDictionary<string, Lazy<Mesh>> Meshes = new(StringComparer.Ordinal);

    public static Material BodyMaterial { get; } = new("truck body", Color.White);

    // Made once with the type, not on first use: two runtimes may dress trucks at once.
    public static Material GlassMaterial { get; } = new("truck glass", VehicleStyle.CabGlass) { Transparent = true };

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

    /// <summary>Builds a truck's shared meshes and materials now (at registration), so no copy of it builds any.</summary>
    public static void Prepare(CatalogueTruck truck)
    {
        ArgumentNullException.ThrowIfNull(truck);
        _ = Body(truck);
        _ = Glass(truck);
        _ = (BodyMaterial, GlassMaterial, ArtParts.Material);
        foreach (var w in truck.Description.Wheels) _ = Tyre(w.Radius);
    }

    private static Mesh Body(CatalogueTruck truck) => Cached("truck/" + truck.Key, () => BodyMesh(truck));

    private static Mesh Glass(CatalogueTruck truck) => Cached("truck/" + truck.Key + "/glass", () => GlassMesh(truck));

    private static Mesh Tyre(float radius) =>
        ArtParts.Shared(FormattableString.Invariant($"truck/tyre/{radius:0.00}"), art =>
        {
            art.CylinderX(Vector3.Zero, radius, 0.6f, VehicleStyle.Rubber, smooth: true);
            art.CylinderX(Vector3.Zero, radius * 0.58f, 0.62f, VehicleStyle.Rim);
            art.CylinderX(Vector3.Zero, radius * 0.2f, 0.66f, VehicleStyle.Steel);
        });

    private static void AttachBody(GameObject root, CatalogueTruck truck)
    {
        var bodyObject = new GameObject(BodyName, root.Transform);
        MeshRenderer.Attach(bodyObject, Body(truck), BodyMaterial);
        var glassObject = new GameObject(GlassName, root.Transform);
        MeshRenderer.Attach(glassObject, Glass(truck), GlassMaterial);
    }

    private static void AddTyre(Transform parent, float radius) =>
        MeshRenderer.Attach(new GameObject("tyre", parent), Tyre(radius), ArtParts.Material);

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
        var cabMid = cabFront - look.CabLength / 2f;
        var paint = look.Paint;
        var art = new ArtParts();

        // Frame rails from the bumper back to the end of the chassis, and the rear lamps on it.
        var frameRear = (d.FifthWheel?.Z ?? rear) - 1.2f;
        art.Box(new Vector3(0f, 0.75f, (front + frameRear) / 2f), new Vector3(1.1f, 0.35f, front - frameRear), VehicleStyle.Chassis);
        art.Box(new Vector3(0f, 0.62f, frameRear + 0.1f), new Vector3(2.1f, 0.12f, 0.16f), VehicleStyle.Steel);
        foreach (var x in new[] { -0.92f, 0.92f })
            art.Box(new Vector3(x, 0.72f, frameRear + 0.06f), new Vector3(0.26f, VehicleStyle.LampHeight, 0.06f), VehicleStyle.TailLamp);

        // The cab: a plinth a shade darker, the box, a lighter roof cap and the trim stripe.
        art.Box(new Vector3(0f, CabFloor + 0.2f, cabMid), new Vector3(2.47f, 0.4f, look.CabLength + 0.02f), VehicleStyle.Shade(paint, 0.35f));
        art.Box(new Vector3(0f, CabFloor + 0.4f + (look.CabHeight - 0.4f) / 2f, cabMid), new Vector3(2.45f, look.CabHeight - 0.4f, look.CabLength), paint);
        art.Box(new Vector3(0f, cabTop + 0.03f, cabMid), new Vector3(2.35f, 0.06f, look.CabLength - 0.1f), VehicleStyle.Tint(paint, 0.18f));
        art.Box(new Vector3(0f, CabFloor + 0.55f, cabMid), new Vector3(2.49f, 0.14f, look.CabLength - 0.2f), look.Trim);
        // Door handles and the step under each door.
        foreach (var side in new[] { -1f, 1f })
        {
            art.Box(new Vector3(side * 1.24f, CabFloor + 0.95f, cabFront - 0.55f), new Vector3(0.04f, 0.05f, 0.25f), VehicleStyle.Chrome);
            art.Box(new Vector3(side * 1.1f, CabFloor - 0.2f, cabFront - 0.6f), new Vector3(0.4f, 0.06f, 0.6f), VehicleStyle.Steel);
        }

        // The nose: a bonnet ahead of a conventional cab, or the grille on the cab-over's face.
        float grilleZ, grilleY, grilleH;
        if (look.Bonnet > 0f)
        {
            art.Box(new Vector3(0f, 1.5f, cabFront + look.Bonnet / 2f), new Vector3(2.1f, 1.2f, look.Bonnet), paint);
            art.Box(new Vector3(0f, 2.12f, cabFront + look.Bonnet / 2f - 0.05f), new Vector3(1.9f, 0.06f, look.Bonnet - 0.1f), VehicleStyle.Tint(paint, 0.18f));
            // Wings over the front wheels.
            foreach (var x in new[] { -1.02f, 1.02f })
                art.Box(new Vector3(x, 1.2f, d.Wheels[0].Position.Z), new Vector3(0.5f, 0.12f, 1.3f), VehicleStyle.Shade(paint, 0.2f));
            grilleZ = front - 0.06f;
            grilleY = 1.5f;
            grilleH = 1.0f;
        }
        else
        {
            grilleZ = cabFront + 0.02f;
            grilleY = CabFloor + 0.95f;
            grilleH = MathF.Min(0.8f, look.CabHeight * 0.32f);
        }
        Grille(art, look, new Vector3(0f, grilleY, grilleZ), look.Bonnet > 0f ? 1.4f : 1.9f, grilleH);

        // Bumper with the head lamps, the indicators beside them and a number plate.
        art.Box(new Vector3(0f, 0.7f, front - 0.1f), new Vector3(2.5f, 0.45f, 0.2f), look.Trim);
        foreach (var side in new[] { -1f, 1f })
        {
            art.Box(new Vector3(side * 0.9f, 0.98f, front - 0.02f), new Vector3(0.42f, 0.2f, 0.06f), VehicleStyle.HeadLamp);
            art.Box(new Vector3(side * 1.17f, 0.98f, front - 0.03f), new Vector3(0.12f, 0.16f, 0.06f), VehicleStyle.AmberLamp);
        }
        art.Box(new Vector3(0f, 0.7f, front + 0.005f), new Vector3(0.52f, 0.12f, 0.02f), VehicleStyle.HazardWhite);

        // Mirrors: an arm from the door pillar and a tall dark head, standing out at the cab view's sides.
        foreach (var side in new[] { -1f, 1f })
        {
            art.Box(new Vector3(side * 1.36f, cabTop - 0.55f, cabFront - 0.1f), new Vector3(0.3f, 0.05f, 0.05f), VehicleStyle.Chrome);
            art.Box(new Vector3(side * 1.52f, cabTop - 0.75f, cabFront - 0.08f), new Vector3(0.08f, 0.5f, 0.22f), VehicleStyle.Plastic);
            art.Box(new Vector3(side * 1.52f, cabTop - 0.75f, cabFront - 0.2f), new Vector3(0.06f, 0.44f, 0.02f), VehicleStyle.Chrome);
        }
        if (look.Visor)
            art.Box(new Vector3(0f, cabTop - 0.12f, cabFront + 0.18f), new Vector3(2.3f, 0.08f, 0.4f), VehicleStyle.Shade(paint, 0.25f));
        if (look.RoofLamps)
        {
            art.Box(new Vector3(0f, cabTop + 0.1f, cabFront - 0.15f), new Vector3(1.7f, 0.08f, 0.1f), VehicleStyle.Chrome);
            for (var i = 0; i < 4; i++)
                art.Box(new Vector3(-0.6f + i * 0.4f, cabTop + 0.2f, cabFront - 0.12f), new Vector3(0.2f, 0.14f, 0.06f), i % 3 == 0 ? VehicleStyle.AmberLamp : VehicleStyle.HeadLamp);
        }
        if (look.RoofSpoiler)
        {
            // A fairing that rises from the roof's front edge to the trailer's height.
            art.Box(new Vector3(0f, cabTop + 0.25f, cabRear + 0.75f), new Vector3(2.3f, 0.5f, 1.5f), paint);
            art.Box(new Vector3(0f, cabTop + 0.65f, cabRear + 0.55f), new Vector3(2.2f, 0.3f, 1.1f), paint);
            art.Box(new Vector3(0f, cabTop + 0.81f, cabRear + 0.55f), new Vector3(2.1f, 0.04f, 1.0f), VehicleStyle.Tint(paint, 0.18f));
        }

        // Fuel tank on the left, battery box on the right, or skirts that hide both.
        var firstRear = d.Wheels.Count > 2 ? d.Wheels[2].Position.Z : rear;
        var gapFront = d.Wheels[0].Position.Z - 0.7f;
        var gapRear = firstRear + 0.75f;
        var tankLength = MathF.Max(0.6f, MathF.Min(1.5f, gapFront - gapRear - 0.1f));
        var tankZ = (gapFront + gapRear) / 2f;
        art.CylinderZ(new Vector3(-1.0f, 0.85f, tankZ), 0.33f, tankLength, VehicleStyle.Chrome, smooth: true);
        art.Box(new Vector3(1.0f, 0.85f, tankZ), new Vector3(0.5f, 0.5f, MathF.Min(0.8f, tankLength)), VehicleStyle.Chassis);
        if (look.SideSkirts)
        {
            foreach (var side in new[] { -1f, 1f })
                art.Box(new Vector3(side * 1.2f, 0.8f, tankZ), new Vector3(0.06f, 0.65f, gapFront - gapRear), VehicleStyle.Shade(paint, 0.15f));
        }
        // Mudguards over the driven axles.
        var rearMid = (firstRear + rear) / 2f;
        foreach (var side in new[] { -1f, 1f })
            art.Box(new Vector3(side * 0.95f, 1.22f, (firstRear + (d.Wheels.Count > 4 ? d.Wheels[^1].Position.Z : firstRear)) / 2f), new Vector3(0.62f, 0.06f, (d.Wheels.Count > 4 ? firstRear - d.Wheels[^1].Position.Z : 0f) + 1.2f), VehicleStyle.Chassis);
        _ = rearMid;

        // Exhausts: twin chrome stacks behind the cab, or one short pipe under it.
        if (look.Stacks)
        {
            var top = cabTop + (look.RoofSpoiler ? 0.9f : 0.5f);
            foreach (var x in new[] { -1.05f, 1.05f })
            {
                art.CylinderY(new Vector3(x, (top + 1.1f) / 2f, cabRear - 0.15f), 0.09f, top - 1.1f, VehicleStyle.Chrome);
                art.CylinderY(new Vector3(x, top - 0.02f, cabRear - 0.15f), 0.1f, 0.04f, VehicleStyle.Chassis);
            }
        }
        else
            art.CylinderZ(new Vector3(0.75f, 0.5f, cabRear - 0.2f), 0.07f, 0.6f, VehicleStyle.Steel);
        if (d.FifthWheel is { } fifth)
            art.Box(new Vector3(0f, 1.05f, fifth.Z), new Vector3(1.6f, 0.12f, 1.4f), VehicleStyle.Chassis);

        Interior(art, truck, cabFront, cabTop);
        return art.ToMesh("truck/" + truck.Key);
    }

    private static void Grille(ArtParts art, TruckLook look, Vector3 centre, float width, float height)
    {
        switch (look.Grille)
        {
            case TruckGrille.Mesh:
                art.Box(centre, new Vector3(width, height, 0.06f), VehicleStyle.Chrome);
                art.Box(centre + new Vector3(0f, 0f, 0.02f), new Vector3(width - 0.14f, height - 0.14f, 0.05f), VehicleStyle.Plastic);
                for (var i = 1; i < 4; i++)
                    art.Box(centre + new Vector3(0f, -height / 2f + i * height / 4f, 0.04f), new Vector3(width - 0.16f, 0.02f, 0.02f), VehicleStyle.Steel);
                break;
            case TruckGrille.Slats:
                art.Box(centre, new Vector3(width, height, 0.06f), VehicleStyle.Plastic);
                art.Box(centre + new Vector3(0f, height / 2f, 0.03f), new Vector3(width + 0.06f, 0.08f, 0.06f), VehicleStyle.Chrome);
                art.Box(centre + new Vector3(0f, -height / 2f, 0.03f), new Vector3(width + 0.06f, 0.08f, 0.06f), VehicleStyle.Chrome);
                for (var i = 0; i < 7; i++)
                    art.Box(centre + new Vector3(-width / 2f + (i + 0.5f) * width / 7f, 0f, 0.04f), new Vector3(0.06f, height, 0.04f), VehicleStyle.Chrome);
                break;
            default:
                art.Box(centre, new Vector3(width, height, 0.06f), VehicleStyle.Plastic);
                for (var i = 0; i < 4; i++)
                    art.Box(centre + new Vector3(0f, -height / 2f + (i + 0.5f) * height / 4f, 0.04f), new Vector3(width, height / 8f, 0.04f), look.Trim);
                break;
        }
    }

    /// <summary>What the cab camera sees below the windscreen: the dashboard, the gauges, the wheel, the seats and the door cards.</summary>
    private static void Interior(ArtParts art, CatalogueTruck truck, float cabFront, float cabTop)
    {
        var eye = truck.Description.CabCameraPoint ?? new Vector3(-0.55f, cabTop - 0.6f, cabFront - 1f);
        var inner = 2.3f;
        var dashTop = eye.Y - 0.46f;
        var dashRear = eye.Z + 0.55f;
        // Dashboard from the windscreen to just ahead of the driver, with a darker top.
        art.Box(new Vector3(0f, (CabFloor + dashTop) / 2f, (cabFront - 0.06f + dashRear) / 2f), new Vector3(inner, dashTop - CabFloor, cabFront - 0.06f - dashRear), VehicleStyle.Dashboard);
        art.Box(new Vector3(0f, dashTop + 0.01f, (cabFront - 0.06f + dashRear) / 2f), new Vector3(inner, 0.02f, cabFront - 0.06f - dashRear), VehicleStyle.Plastic);
        // A binnacle before the driver, its two big gauges facing the eye.
        var binnacle = new Vector3(eye.X, dashTop + 0.06f, dashRear + 0.3f);
        art.Box(binnacle, new Vector3(0.5f, 0.12f, 0.26f), VehicleStyle.Plastic);
        if (VehicleStyle.Detailed)
        {
            var face = Matrix4x4.CreateRotationX(-MathF.PI / 2f + 0.5f);
            foreach (var dx in new[] { -0.12f, 0.12f })
            {
                var at = binnacle + new Vector3(dx, 0.07f, -0.04f);
                art.Disc(0.075f, 0.02f, face * Matrix4x4.CreateTranslation(at), VehicleStyle.Gauge);
                art.Box(new Vector3(0.012f, 0.06f, 0.01f), Matrix4x4.CreateRotationZ(dx > 0f ? -0.8f : 0.6f) * face * Matrix4x4.CreateTranslation(at + new Vector3(0f, 0.012f, -0.01f)), VehicleStyle.HazardRed);
            }
        }
        // The wheel on its column, leaning back towards the driver; its rim is a ring of twelve short pieces.
        var hub = new Vector3(eye.X, eye.Y - 0.33f, eye.Z + 0.65f);
        var tilt = Matrix4x4.CreateRotationX(-0.5f);
        const float rimRadius = 0.21f;
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.Tau / 12f;
            var rim = Matrix4x4.CreateRotationZ(a) * Matrix4x4.CreateTranslation(MathF.Cos(a) * rimRadius, MathF.Sin(a) * rimRadius, 0f) * tilt * Matrix4x4.CreateTranslation(hub);
            art.Box(new Vector3(0.035f, 2f * rimRadius * MathF.Tan(MathF.PI / 12f) + 0.01f, 0.035f), rim, VehicleStyle.Plastic);
        }
        art.Box(new Vector3(2f * rimRadius, 0.025f, 0.015f), tilt * Matrix4x4.CreateTranslation(hub + new Vector3(0f, -0.03f, 0f)), VehicleStyle.Plastic);
        art.Disc(0.05f, 0.06f, Matrix4x4.CreateRotationX(MathF.PI / 2f) * tilt * Matrix4x4.CreateTranslation(hub), VehicleStyle.Steel);
        art.CylinderZ(hub + new Vector3(0f, -0.12f, 0.2f), 0.04f, 0.45f, VehicleStyle.Steel);
        // Seats behind the eye, door cards below the side windows, the roof lining and the pillars.
        foreach (var x in new[] { eye.X, -eye.X })
        {
            art.Box(new Vector3(x, CabFloor + 0.45f, eye.Z - 0.2f), new Vector3(0.55f, 0.14f, 0.55f), VehicleStyle.Seat);
            art.Box(new Vector3(x, eye.Y - 0.1f, eye.Z - 0.5f), new Vector3(0.55f, 0.9f, 0.14f), VehicleStyle.Seat);
        }
        foreach (var side in new[] { -1f, 1f })
        {
            art.Box(new Vector3(side * (inner / 2f), (CabFloor + dashTop) / 2f + 0.05f, cabFront - 0.9f), new Vector3(0.06f, dashTop - CabFloor + 0.1f, 1.6f), VehicleStyle.Shade(truck.Look.Paint, 0.5f));
            art.Box(new Vector3(side * (inner / 2f - 0.05f), (dashTop + cabTop - 0.2f) / 2f, cabFront - 0.08f), new Vector3(0.12f, cabTop - 0.2f - dashTop, 0.1f), VehicleStyle.Plastic);
        }
        // The back of the cab closed from the inside, so the sleeper reads as a room.
        var cabRear = cabFront - truck.Look.CabLength;
        var backLength = cabFront - 1.1f - cabRear;
        foreach (var side in new[] { -1f, 1f })
            art.Box(new Vector3(side * (inner / 2f), (CabFloor + cabTop) / 2f, cabRear + backLength / 2f), new Vector3(0.05f, cabTop - CabFloor, backLength), VehicleStyle.Seat);
        art.Box(new Vector3(0f, (CabFloor + cabTop) / 2f, cabRear + 0.06f), new Vector3(inner, cabTop - CabFloor, 0.05f), VehicleStyle.Seat);
        art.Box(new Vector3(0f, cabTop - 0.12f, cabFront - truck.Look.CabLength / 2f), new Vector3(inner, 0.04f, truck.Look.CabLength - 0.2f), VehicleStyle.Seat);
        art.Box(new Vector3(0f, cabTop - 0.22f, cabFront - 0.14f), new Vector3(inner, 0.16f, 0.12f), VehicleStyle.Plastic);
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
