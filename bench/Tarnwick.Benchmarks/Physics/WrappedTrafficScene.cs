/*
 * Builds the traffic out of game objects inside a headless host and drives it through the physics
 * layer's components. Step sets wheel torques and casts rays car by car, then calls world.Step
 * itself instead of stepping the host, so the cost measured is that of the physics layer and not
 * of a whole frame. Node crossings come back through the NodeCounter on each car, which
 * TriggerEnters adds up on demand. The host owns the runtime behind the world, so nothing here may
 * be stepped after Dispose.
 */
using System.Numerics;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;
using static Tarnwick.Benchmarks.Physics.TrafficLayout;

namespace Tarnwick.Benchmarks.Physics;

/// <summary>The traffic scene on the game's physics layer: colliders, bodies, wheel colliders, triggers and queries.</summary>
public sealed class WrappedTrafficScene : IDisposable
{
    private readonly HeadlessHost host;
    private readonly PhysicsWorld world;
    private readonly Rigidbody[] cars = new Rigidbody[Cars];
    /// <summary>
    /// Indexed by car, then by wheel in the order of WheelPositions.
    /// </summary>
    private readonly WheelCollider[][] wheels = new WheelCollider[Cars][];
    /// <summary>
    /// Holds the car layer's bit alone, which keeps the node spheres out of the ray results, as the
    /// category test in the bare scene does.
    /// </summary>
    private readonly int rayMask = 1 << CarLayer;

    public WrappedTrafficScene()
    {
        host = new HeadlessHost(frameDeltaSeconds: Dt, fixedDeltaSeconds: Dt);
        world = PhysicsWorld.Of(host.Runtime);
        for (var i = 0; i < Lanes * NodesPerLane; i++)
        {
            var (x, z) = Node(i);
            var node = new GameObject("node" + i) { Layer = NodeLayer };
            node.Transform.Position = new Vector3(x, 0f, z);
            var sphere = node.AddComponent<SphereCollider>();
            sphere.Radius = NodeRadius;
            sphere.IsTrigger = true;
        }
        for (var i = 0; i < Cars; i++)
        {
            var (x, z) = Car(i);
            var car = new GameObject("car" + i) { Layer = CarLayer };
            car.Transform.Position = new Vector3(x, 0f, z);
            var rb = car.AddComponent<Rigidbody>();
            rb.Mass = CarMass;
            var box = car.AddComponent<BoxCollider>();
            // Width and length match the bare scene's rectangle; the height has no counterpart
            // there.
            box.Size = new Vector3(CarWidth, 1.5f, CarLength);
            car.AddComponent<NodeCounter>();
            wheels[i] = new WheelCollider[WheelPositions.Length];
            for (var w = 0; w < WheelPositions.Length; w++)
            {
                var go = new GameObject("wheel", car.Transform);
                go.Transform.LocalPosition = new Vector3(WheelPositions[w].X, 0f, WheelPositions[w].Z);
                var wheel = go.AddComponent<WheelCollider>();
                wheel.Radius = WheelRadius;
                wheels[i][w] = wheel;
            }
            cars[i] = rb;
        }
    }

    public int RayHits { get; private set; }

    /// <summary>
    /// Looks up a component on every car at each read, so read it outside the timed steps. Each car
    /// must keep the NodeCounter the constructor gave it, or the lookup yields null.
    /// </summary>
    public int TriggerEnters
    {
        get
        {
            var n = 0;
            foreach (var rb in cars) n += rb.GetComponent<NodeCounter>()!.Enters;
            return n;
        }
    }

    public float MeanSpeed => cars.Average(c => c.Velocity.Length());

    public void Step()
    {
        for (var i = 0; i < Cars; i++)
        {
            var rb = cars[i];
            var t = rb.Transform;
            var p = t.Position;
            // Written before the rays are cast, so a wrapped car casts from its new place; X and Y
            // stay as they were.
            if (p.Z > LaneEnd) t.Position = p with { Z = LaneStart };
            var speed = rb.Velocity.Z;
            var torque = speed < CruiseSpeed ? DriveTorque : 0f;
            var ws = wheels[i];
            for (var w = 0; w < ws.Length; w++) ws[w].MotorTorque = torque;
            if (i < RayCasters)
            {
                // Starts 0.1 beyond the nose, outside the car's own box, which is on the layer the
                // mask lets through.
                var front = t.TransformPoint(new Vector3(0f, 0f, CarLength * 0.5f + 0.1f));
                if (world.Raycast(front, t.Forward, out _, FrontRay, rayMask)) RayHits++;
                if (world.Raycast(front, t.Forward - t.Right, out _, SideRay, rayMask)) RayHits++;
                if (world.Raycast(front, t.Forward + t.Right, out _, SideRay, rayMask)) RayHits++;
            }
        }
        world.Step(Dt);
    }

    public void Dispose() => host.Dispose();

    /// <summary>Counts the nodes a car passes, as the game's traffic probe would collect them.</summary>
    public sealed class NodeCounter : Behaviour
    {
        public int Enters { get; private set; }

        /// <summary>
        /// Only cars carry this counter, so one crossing is counted once and not again from the
        /// node's side.
        /// </summary>
        public override void OnTriggerEnter(Collider other) => Enters++;
    }
}
