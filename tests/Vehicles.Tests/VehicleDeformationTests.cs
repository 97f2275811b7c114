/*
 * Checks that a hard knock dents a truck's cab, that a soft one does not, and that repair brings
 * the first shape back. DressedTruck hangs a cab mesh on a tractor, and Wall puts a box across its
 * path. One test drives into the wall through the physics; the other calls Deform directly to
 * reach the limit and to feed it bad numbers.
 */
using System.Numerics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;
using Xunit.Abstractions;

namespace Tarnwick.Vehicles.Tests;

public class VehicleDeformationTests(ITestOutputHelper output)
{
    /// <summary>
    /// One instance for all the trucks here, so a dent has to go into a copy. The Same and NotSame
    /// checks depend on that.
    /// </summary>
    private static readonly Mesh SharedCab = Mesh.Box(2.4f, 2.6f, 2.4f);

    private static (VehicleController Truck, MeshRenderer Cab, VehicleDeformation Body) DressedTruck(DrivingRig rig)
    {
        var truck = rig.SpawnTractor();
        var cab = new GameObject("cab", truck.Transform);
        cab.Transform.LocalPosition = new Vector3(0f, 1.8f, 2.2f);
        var renderer = MeshRenderer.Attach(cab, SharedCab, new Material("paint", new Color(0.8f, 0.1f, 0.1f)));
        return (truck, renderer, truck.GetComponent<VehicleDeformation>()!);
    }

    private static void Wall(float z)
    {
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(0f, 1f, z);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 2f, 1f);
    }

    [Theory]
    // speed into the wall (km/h), dents?
    [InlineData(40f, true)]
    [InlineData(12f, false)]
    public void A_hard_knock_dents_the_front_within_bounds_and_repair_restores_it(float kmh, bool dents)
    {
        using var rig = new DrivingRig();
        var (truck, cab, body) = DressedTruck(rig);
        Wall(40f);
        rig.DriveUntil(truck, DrivingRig.Throttle(), () => truck.speed >= kmh, 30f);
        // Rolls into the wall with the throttle released. Passing z = 45 would mean the truck went
        // through the wall at 40; the 20 s limit ends the wait when the knock is too soft to
        // count.
        rig.DriveUntil(truck, DrivingRig.Throttle(0f), () => body.CrashCount > 0 || truck.Transform.Position.Z > 45f, 20f);
        rig.Run(5);
        output.WriteLine($"{kmh} km/h: {body.CrashCount} crashes, largest dent {body.LargestDisplacement * 100f:0.0} cm");
        Assert.Equal(dents, body.IsDeformed);
        Assert.Equal(dents, body.CrashCount > 0);
        Assert.True(body.LargestDisplacement <= body.maximumDeformation + 1e-4f);
        if (!dents)
        {
            Assert.Same(SharedCab, cab.Mesh);
            return;
        }
        // A puff of dust at the contact, gone within a second.
        Assert.NotNull(GameObject.Find("contact puff"));
        rig.Run(60);
        Assert.Null(GameObject.Find("contact puff"));

        // Only the front gave way: the rear face of the cab is where it was.
        Assert.NotSame(SharedCab, cab.Mesh);
        // Pairs each vertex with its undented place and ignores shifts up to 0.1 mm.
        var moved = cab.Mesh!.Positions.Zip(SharedCab.Positions).Where(p => Vector3.Distance(p.First, p.Second) > 1e-4f).ToList();
        Assert.NotEmpty(moved);
        Assert.All(moved, p => Assert.True(p.Second.Z > 0f, "a vertex behind the cab's middle moved"));

        truck.Repair();
        Assert.True(body.IsDeformed, "repair without the request flag does nothing");
        truck.repairNow = true;
        truck.Repair();
        Assert.False(body.IsDeformed);
        Assert.Same(SharedCab, cab.Mesh);
        // One repair uses up the request, so the next needs the flag set again.
        Assert.False(truck.repairNow);
    }

    [Fact]
    public void Repeated_knocks_never_push_a_vertex_past_the_limit()
    {
        using var rig = new DrivingRig();
        var (truck, _, body) = DressedTruck(rig);
        // The cab is centred at z = 2.2 and is 2.4 deep, so z = 3.4 lies on its front face.
        var point = truck.Transform.TransformPoint(new Vector3(1f, 2.8f, 3.4f));
        for (var i = 0; i < 50; i++) body.Deform(point, -Vector3.UnitZ, 30f);
        Assert.Equal(body.maximumDeformation, body.LargestDisplacement, 3);
        // A NaN strength or contact point must leave the largest dent as it was.
        body.Deform(point, Vector3.UnitZ, float.NaN);
        body.Deform(new Vector3(float.NaN, 0f, 0f), Vector3.UnitZ, 10f);
        Assert.Equal(body.maximumDeformation, body.LargestDisplacement, 3);
    }
}
