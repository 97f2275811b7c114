/*
 * Turns a kind's measurements into box-built car meshes and fits them to a car. The constructor
 * lists boxes in the car's local axes according to the body shape, then merges them into a paint
 * mesh and a detail mesh; the switched lamps stay out of that list so they can be toggled one by
 * one. Dress then hangs these meshes on a root object, and one instance can dress many cars
 * because it only reads what the constructor prepared. The root must already carry its wheel
 * colliders, since the wheel models are attached to those.
 */
using System.Numerics;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;

namespace Tarnwick.Game;

/// <summary>
/// The looks of one traffic car kind: the painted body as one mesh (tinted by the car's shared paint),
/// the glass, bumpers and fixed lamps as one vertex-coloured mesh, wheels with rims, and the lamps the
/// driver switches (brake and indicators). The meshes are made once per kind and shared by every car
/// of it, so a road of cars draws in a few batches per kind and colour.
/// </summary>
public sealed class TrafficCarArt
{
    /// <summary>
    /// At is the centre of the box in the car's local space, not its lower edge, which is why
    /// heights below add half of a box's size.
    /// </summary>
    private readonly record struct Part(string Name, Mesh Mesh, Vector3 At, PartKind Kind);

    private enum PartKind
    {
        Paint,
        Glass,
        Trim,
        Headlight,
        TailLight,
    }

    private readonly TrafficCarKind kind;
    /// <summary>
    /// Must hold every fixed part before the merges at the end of the constructor, because Merged
    /// reads it; a part added later would not show.
    /// </summary>
    private readonly List<Part> parts = new();
    private readonly Mesh wheel;
    private readonly Mesh paintMesh;
    private readonly Mesh detailMesh;
    private readonly Mesh brakeLight;
    private readonly Mesh indicator;
    /// <summary>
    /// Left lamp first, then right. The indicator array runs front, then rear, and holds the left
    /// side only; Dress relies on both orders.
    /// </summary>
    private readonly Vector3[] brakeLights;
    private readonly Vector3[] leftIndicators;

    public TrafficCarArt(TrafficCarKind kind)
    {
        this.kind = kind;
        var s = kind.Size;
        var hx = s.X / 2f;
        var hz = s.Z / 2f;
        // Underside of the body, a fifth of the wheel radius below the top of the axle's height: a
        // radius of 0.3 gives 0.24.
        var floor = kind.WheelRadius * 0.8f;
        switch (kind.Shape)
        {
            case TrafficCarShape.Hatchback:
                Add("body", new Vector3(s.X, 0.64f, s.Z - 0.1f), new Vector3(0f, floor + 0.32f, 0f), PartKind.Paint);
                // The cabin gets whatever height remains above the body, so the roof ends exactly
                // at the kind's height: for the hatchback 1.48 - 0.24 - 0.64 = 0.60.
                Cabin(s, floor + 0.64f, s.Z * 0.52f, -0.28f, s.Y - floor - 0.64f);
                break;
            case TrafficCarShape.Sedan:
                Add("body", new Vector3(s.X, 0.6f, s.Z - 0.1f), new Vector3(0f, floor + 0.3f, 0f), PartKind.Paint);
                Cabin(s, floor + 0.6f, s.Z * 0.42f, -0.15f, s.Y - floor - 0.6f);
                break;
            case TrafficCarShape.Van:
                {
                    const float nose = 0.95f;
                    var boxLength = s.Z - nose;
                    var boxZ = -nose / 2f;
                    Add("body", new Vector3(s.X, s.Y - floor, boxLength), new Vector3(0f, (s.Y + floor) / 2f, boxZ), PartKind.Paint);
                    Add("bonnet", new Vector3(s.X - 0.04f, 0.72f, nose), new Vector3(0f, floor + 0.36f, hz - nose / 2f), PartKind.Paint);
                    // Front face of the tall box, where the bonnet begins. With a length of 5 the
                    // box is 4.05 long and centred at -0.475, so its face is at 1.55, which is
                    // also 2.5 - 0.95.
                    var front = boxZ + boxLength / 2f;
                    Add("windscreen", new Vector3(s.X - 0.16f, 0.72f, 0.06f), new Vector3(0f, s.Y - 0.62f, front + 0.02f), PartKind.Glass);
                    Add("cab windows", new Vector3(s.X + 0.02f, 0.58f, 1.0f), new Vector3(0f, s.Y - 0.6f, front - 0.6f), PartKind.Glass);
                    break;
                }
            default:
                {
                    // Leaves 0.2 for the roof slab. The bus has 3.1 - 0.4 - 0.2 = 2.5 of body,
                    // topping out at 2.9, and the slab fills 2.9 to 3.1.
                    var body = s.Y - floor - 0.2f;
                    Add("body", new Vector3(s.X, body, s.Z), new Vector3(0f, floor + body / 2f, 0f), PartKind.Paint);
                    // Slightly wider than the body, so the glass stands 0.01 proud on each side
                    // instead of being hidden inside the box.
                    Add("window band", new Vector3(s.X + 0.02f, 0.95f, s.Z - 1.2f), new Vector3(0f, s.Y - 1.05f, -0.35f), PartKind.Glass);
                    Add("windscreen", new Vector3(s.X - 0.2f, 1.25f, 0.06f), new Vector3(0f, s.Y - 1.2f, hz + 0.01f), PartKind.Glass);
                    Add("roof", new Vector3(s.X - 0.1f, 0.2f, s.Z - 0.3f), new Vector3(0f, s.Y - 0.1f, 0f), PartKind.Trim);
                    break;
                }
        }
        var bumperY = floor + 0.12f;
        var bumper = Mesh.Box(s.X + 0.04f, 0.22f, 0.16f);
        parts.Add(new Part("front bumper", bumper, new Vector3(0f, bumperY, hz), PartKind.Trim));
        parts.Add(new Part("rear bumper", bumper, new Vector3(0f, bumperY, -hz), PartKind.Trim));

        var lampY = kind.Shape == TrafficCarShape.Bus ? floor + 0.5f : floor + 0.45f;
        var lamp = Mesh.Box(0.32f, 0.14f, 0.05f);
        var lx = hx - 0.28f;
        parts.Add(new Part("headlight L", lamp, new Vector3(-lx, lampY, hz + 0.01f), PartKind.Headlight));
        parts.Add(new Part("headlight R", lamp, new Vector3(lx, lampY, hz + 0.01f), PartKind.Headlight));
        parts.Add(new Part("tail light L", lamp, new Vector3(-lx, lampY, -hz - 0.01f), PartKind.TailLight));
        parts.Add(new Part("tail light R", lamp, new Vector3(lx, lampY, -hz - 0.01f), PartKind.TailLight));
        // The brake lamps sit over the tail lamps, a little larger, so a lit one covers the dim one.
        brakeLight = Mesh.Box(0.36f, 0.18f, 0.06f);
        // The outer face lies 0.06 behind the car's end against 0.035 for the tail lamp, so the
        // two faces never coincide and flicker.
        brakeLights = [new Vector3(-lx, lampY, -hz - 0.03f), new Vector3(lx, lampY, -hz - 0.03f)];
        indicator = Mesh.Box(0.16f, 0.12f, 0.08f);
        var ix = hx - 0.05f;
        // Indicators overlap the lamps sideways, so they are raised: their lower edge is at lampY
        // + 0.10, just clear of the brake lamp's top at lampY + 0.09.
        var iy = lampY + 0.16f;
        leftIndicators = [new Vector3(-ix, iy, hz + 0.01f), new Vector3(-ix, iy, -hz - 0.02f)];
        var width = kind.WheelRadius > 0.45f ? VehicleStyle.BusTyreWidth : VehicleStyle.CarTyreWidth;
        var radius = kind.WheelRadius;
        // The kind's name is the only thing that tells these cache keys apart, so it must be
        // unique. The rim is 0.02 wider than the tyre and therefore shows on both faces.
        wheel = ArtParts.Shared("traffic/" + kind.Name + "/wheel", art =>
        {
            art.CylinderX(Vector3.Zero, radius, width, VehicleStyle.Rubber);
            art.CylinderX(Vector3.Zero, radius * 0.6f, width + 0.02f, VehicleStyle.Rim);
        });
        // Shared by every runtime of the process, like the trucks' and trailers' meshes.
        paintMesh = ArtParts.Shared("traffic/" + kind.Name + "/paint", () => Merged(kind.Name + " paint", paint: true));
        detailMesh = ArtParts.Shared("traffic/" + kind.Name + "/details", () => Merged(kind.Name + " details", paint: false));
    }

    /// <summary>Dresses a car built from this kind and hands its driver the parts it switches and paints.</summary>
    public void Dress(GameObject root, Car car, CarPaints paints)
    {
        // Only the body goes into this array, so a repaint leaves glass and trim alone. The first
        // palette colour is a starting value that the spawner replaces on each spawn.
        car.renderer = [Attach(root, "body", paintMesh, Vector3.Zero, paints.For(CarPaints.Palette[0]))];
        Attach(root, "details", detailMesh, Vector3.Zero, ArtParts.Material);
        car.brakeGO = [Lamp(root, "brake light L", brakeLight, brakeLights[0], paints.BrakeLight), Lamp(root, "brake light R", brakeLight, brakeLights[1], paints.BrakeLight)];
        car.indicatorLeftLights = [Lamp(root, "indicator FL", indicator, leftIndicators[0], paints.Indicator), Lamp(root, "indicator RL", indicator, leftIndicators[1], paints.Indicator)];
        car.indicatorRightLights = [Lamp(root, "indicator FR", indicator, Mirror(leftIndicators[0]), paints.Indicator), Lamp(root, "indicator RR", indicator, Mirror(leftIndicators[1]), paints.Indicator)];
        // Inactive objects are included so that wheels are found even when the car is built
        // switched off. Each model hangs under its collider and is told which wheel to follow.
        foreach (var w in root.GetComponentsInChildren<WheelCollider>(includeInactive: true))
        {
            var model = new GameObject("wheel model", w.Transform);
            model.AddComponent<VehicleWheelModel>().wheel = w;
            MeshRenderer.Attach(new GameObject("tyre", model.Transform), wheel, ArtParts.Material);
        }
    }

    /// <summary>
    /// The painted parts in white (the paint material gives the colour), a darker sill low down; or
    /// every other part in its own colour.
    /// </summary>
    private Mesh Merged(string name, bool paint)
    {
        var merged = new List<(Mesh, Matrix4x4, Color)>();
        foreach (var part in parts)
        {
            // Keeps a part when its being paint matches the requested mesh, so each part lands in
            // exactly one of the two meshes.
            if ((part.Kind == PartKind.Paint) != paint) continue;
            var colour = part.Kind switch
            {
                PartKind.Paint => Color.White,
                PartKind.Glass => VehicleStyle.Glass,
                PartKind.Trim => VehicleStyle.Plastic,
                PartKind.Headlight => VehicleStyle.HeadLamp,
                _ => VehicleStyle.TailLamp,
            };
            merged.Add((part.Mesh, Matrix4x4.CreateTranslation(part.At), colour));
        }
        if (paint)
        {
            var s = kind.Size;
            var floor = kind.WheelRadius * 0.8f;
            // The sill belongs to the paint mesh, so it takes the car's colour in a darker shade.
            // It is 0.01 proud of the body on each side to stay visible.
            merged.Add((Mesh.Box(s.X + 0.02f, 0.16f, s.Z - 0.3f), Matrix4x4.CreateTranslation(0f, floor + 0.08f, 0f), VehicleStyle.Shade(Color.White, 0.45f)));
        }
        return Mesh.Merge(merged, name);
    }

    private void Cabin(Vector3 size, float bottom, float length, float z, float height)
    {
        Add("cabin", new Vector3(size.X - 0.14f, height - 0.07f, length), new Vector3(0f, bottom + (height - 0.07f) / 2f, z), PartKind.Glass);
        // The roof is shorter by 0.1 and shifted back by 0.05, so its rear edge is flush with the
        // glass while the front sits 0.1 behind the windscreen.
        Add("roof", new Vector3(size.X - 0.12f, 0.07f, length - 0.1f), new Vector3(0f, bottom + height - 0.035f, z - 0.05f), PartKind.Paint);
    }

    private void Add(string name, Vector3 size, Vector3 at, PartKind partKind) => parts.Add(new Part(name, Mesh.Box(size), at, partKind));

    private static MeshRenderer Attach(GameObject root, string name, Mesh mesh, Vector3 at, Material material)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.LocalPosition = at;
        return MeshRenderer.Attach(go, mesh, material);
    }

    /// <summary>
    /// Lamps start inactive, so a new car shows none lit until its driver switches them on.
    /// </summary>
    private static GameObject Lamp(GameObject root, string name, Mesh mesh, Vector3 at, Material material)
    {
        var r = Attach(root, name, mesh, at, material);
        r.CastShadows = false;
        r.GameObject.SetActive(false);
        return r.GameObject;
    }

    private static Vector3 Mirror(Vector3 v) => v with { X = -v.X };
}
