using System.Numerics;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;

namespace Tarnwick.Game;

/// <summary>
/// Plain box-and-cylinder looks for the physical templates, so they can be driven and seen before
/// the game's own art exists (the driving sandbox, tests of the drawing). Wheels get models that
/// steer and roll with their wheel colliders.
/// </summary>
public static class VehicleArt
{
    public static void DressTractor(GameObject tractor, Material paint, Material chrome, Material tyre, Material glass)
    {
        var box = Mesh.Box(1f, 1f, 1f);
        Part(tractor, "frame", box, chrome, new Vector3(0f, 0.75f, -0.4f), new Vector3(1.1f, 0.35f, 6.4f));
        Part(tractor, "cab", box, paint, new Vector3(0f, 2.05f, 2.15f), new Vector3(2.45f, 2.3f, 2.3f));
        // Mirror arms stand out at the sides of the cab view.
        Part(tractor, "left mirror", box, chrome, new Vector3(-1.45f, 2.5f, 3.0f), new Vector3(0.12f, 0.5f, 0.12f));
        Part(tractor, "right mirror", box, chrome, new Vector3(1.45f, 2.5f, 3.0f), new Vector3(0.12f, 0.5f, 0.12f));
        Part(tractor, "roof fairing", box, glass, new Vector3(0f, 3.45f, 1.6f), new Vector3(2.3f, 0.6f, 1.2f));
        Part(tractor, "bumper", box, chrome, new Vector3(0f, 0.7f, 3.35f), new Vector3(2.5f, 0.45f, 0.2f));
        Part(tractor, "fuel tank", box, chrome, new Vector3(-1.05f, 0.85f, 0.4f), new Vector3(0.5f, 0.55f, 1.4f));
        Part(tractor, "fifth wheel", box, tyre, new Vector3(0f, 1.05f, VehicleTemplates.FifthWheelZ), new Vector3(1.6f, 0.12f, 1.4f));
        DressWheels(tractor, tyre);
    }

    public static void DressSemiTrailer(GameObject trailer, Material paint, Material chrome, Material tyre)
    {
        var box = Mesh.Box(1f, 1f, 1f);
        var length = VehicleTemplates.TrailerLength;
        Part(trailer, "box", box, paint, new Vector3(0f, 2.6f, 0f), new Vector3(2.5f, 2.8f, length));
        Part(trailer, "chassis", box, chrome, new Vector3(0f, 1.05f, -0.4f), new Vector3(1.1f, 0.3f, length - 1f));
        Part(trailer, "landing legs", box, chrome, new Vector3(0f, 0.6f, VehicleTemplates.KingpinZ - 2.2f), new Vector3(2.1f, 0.9f, 0.2f));
        DressWheels(trailer, tyre);
    }

    public static void DressCar(GameObject car, Material paint, Material glass, Material tyre)
    {
        var box = Mesh.Box(1f, 1f, 1f);
        Part(car, "body", box, paint, new Vector3(0f, 0.65f, 0f), new Vector3(1.8f, 0.7f, 4.3f));
        Part(car, "cabin", box, glass, new Vector3(0f, 1.2f, -0.2f), new Vector3(1.6f, 0.5f, 2.2f));
        DressWheels(car, tyre);
    }

    private static void DressWheels(GameObject vehicle, Material tyre)
    {
        foreach (var wheel in vehicle.GetComponentsInChildren<WheelCollider>(includeInactive: true))
        {
            // The model is a child of the wheel's object: it may turn; the wheel's object must not.
            var model = new GameObject("wheel model", wheel.Transform);
            model.AddComponent<VehicleWheelModel>().wheel = wheel;
            var rubber = new GameObject("tyre", model.Transform);
            rubber.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
            var width = wheel.Radius > 0.45f ? 0.6f : 0.25f;
            MeshRenderer.Attach(rubber, Mesh.Cylinder(wheel.Radius, width, 14), tyre);
        }
    }

    private static void Part(GameObject vehicle, string name, Mesh mesh, Material material, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name, vehicle.Transform);
        go.Transform.LocalPosition = position;
        // Each part gets its own mesh of the right size, so a dent moves real vertices.
        MeshRenderer.Attach(go, Scaled(mesh, size), material);
    }

    private static Mesh Scaled(Mesh unit, Vector3 size)
    {
        var positions = unit.Positions.Select(p => p * size).ToArray();
        var mesh = new Mesh(unit.Name);
        mesh.SetData(positions, unit.Normals.ToArray(), unit.Uvs.ToArray(), unit.Indices.ToArray(), unit.Colors?.ToArray());
        return mesh;
    }
}
