/*
 * Instantiates the vehicle templates and inspects their meshes. One test compares the mesh and
 * material pairs of first and later copies, so that repeated vehicles add no new ones. The other
 * finds the gauges and steering wheel in each truck's body mesh by vertex colour and computes
 * their angle below the driver's eye.
 */
using System.Numerics;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game.Tests.templates;

// Builds every vehicle's shared meshes: alone, so the first builds never land inside another test's counted frames.
[Collection(AllocationCollection.Name)]
public class VehicleLooksTests
{
    private static IEnumerable<string> Addresses()
    {
        foreach (var truck in CatalogueTrucks.All)
        {
            yield return truck.Asset;
            yield return truck.Model;
        }
        foreach (var trailer in CatalogueFiles.LoadVehicles(ContentFolder.Default.Path).trailers)
        {
            yield return trailer.asset!;
            // A trailer's separate model is optional; null and empty names are skipped.
            if (trailer.model is { Length: > 0 } model) yield return model;
        }
        foreach (var kind in TrafficCarKinds.All) yield return kind.Template;
    }

    /// <summary>
    /// Collecting into a set collapses parts that share both mesh and material, so only distinct
    /// pairs remain.
    /// </summary>
    private static HashSet<(Mesh, Material)> Batches(IEnumerable<GameObject> roots) =>
        roots.SelectMany(r => r.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            .Select(r => (r.Mesh!, r.Material!))
            .ToHashSet();

    [Fact]
    public void More_copies_of_every_vehicle_draw_with_the_same_meshes_and_materials()
    {
        using var rig = new Tarnwick.Testing.WorldRig();
        var addresses = Addresses().ToArray();
        var once = Batches(addresses.Select(a => rig.Host.Templates.Instantiate(a)));
        // The first copies stay alive, so these two more make three of each address.
        var thrice = Batches(addresses.SelectMany(a => new[] { rig.Host.Templates.Instantiate(a), rig.Host.Templates.Instantiate(a) }));
        // Checked in both directions, the subsets mean equality: later copies bring no new pair
        // and leave none of the first ones out.
        Assert.Subset(once, thrice);
        Assert.Subset(thrice, once);
    }

    public static TheoryData<string> Trucks => new(CatalogueTrucks.All.Select(t => t.Key));

    [Theory]
    [MemberData(nameof(Trucks))]
    public void The_gauges_and_the_wheel_are_in_the_lower_part_of_the_cab_view(string key)
    {
        using var rig = new Tarnwick.Testing.WorldRig();
        var truck = CatalogueTrucks.Find(key)!;
        var model = rig.Host.Templates.Instantiate(truck.Model);
        var body = model.Transform.Find(TruckArt.BodyName)!.GameObject.GetComponent<MeshRenderer>()!.Mesh!;
        var eye = truck.Description.CabCameraPoint!.Value;
        bool Is(int i, Color c) => Vector4.Distance(body.Colors![i].ToVector4(), c.ToVector4()) < 0.01f;
        // The cab camera looks 6° down with a 60° field of view: the interior must sit between the
        // line of sight and the bottom of the picture, straight ahead of the driver.
        void InView(Color colour, string what)
        {
            // Positions are taken relative to the eye, then limited to a box ahead of it, so parts
            // of the same colour elsewhere on the truck are ignored.
            var points = Enumerable.Range(0, body.Positions.Count).Where(i => Is(i, colour)).Select(i => body.Positions[i] - eye).Where(p => MathF.Abs(p.X) < 0.5f && p.Z > 0f && p.Z < 1.2f).ToList();
            Assert.True(points.Count > 0, $"{key}: no {what} ahead of the driver");
            foreach (var p in points)
            {
                // A point 0.3 m below the eye and 0.8 m ahead lies about 20.6° down. The allowed
                // range starts at the camera's 6° tilt and ends just short of the picture's lower
                // edge at 6 + 30 = 36°.
                var below = MathF.Atan2(-p.Y, p.Z) * 180f / MathF.PI;
                Assert.InRange(below, 6f, 35f);
            }
        }
        InView(VehicleStyle.Gauge, "gauges");
        // The rim of the wheel: its dark plastic nearest the driver, within the wheel's reach.
        var rim = Enumerable.Range(0, body.Positions.Count).Where(i => Is(i, VehicleStyle.Plastic)).Select(i => body.Positions[i] - eye)
            .Where(p => MathF.Abs(p.X) < 0.24f && p.Z > 0.3f && p.Z < 0.7f && p.Y > -0.6f).ToList();
        Assert.True(rim.Count > 0, $"{key}: no steering wheel ahead of the driver");
        // One visible rim vertex is enough here, whereas every gauge vertex has to be in view.
        Assert.Contains(rim, p => MathF.Atan2(-p.Y, p.Z) * 180f / MathF.PI < 35f);
    }
}
