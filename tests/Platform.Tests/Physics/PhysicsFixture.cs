/*
 * Builds box and sphere colliders, turns them into rigidbodies on request and advances the
 * simulation for the physics tests. Box and Sphere return an object with a collider but no body,
 * which stays static until Body is called on it. A test builds its scene, sets velocities or
 * forces, calls Steps and then reads transforms, bodies or World.
 */
using System.Numerics;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Tests.Physics;

/// <summary>A headless runtime with one fixed step per frame, and helpers that build physics objects in a line.</summary>
public class PhysicsFixture : SceneFixture
{
    public const float Dt = DefaultStep;

    public PhysicsWorld World => PhysicsWorld.Of(Host.Runtime);

    public void Steps(int n) => Frames(n);

    public static GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, float yaw = 0f, Transform? parent = null, int layer = 0)
    {
        var go = new GameObject(name, parent);
        go.Layer = layer;
        go.Transform.SetPositionAndRotation(position, Rotations.Yaw(yaw));
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    public static GameObject Sphere(string name, Vector3 position, float radius, bool trigger = false, Transform? parent = null, int layer = 0)
    {
        var go = new GameObject(name, parent);
        go.Layer = layer;
        go.Transform.Position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return go;
    }

    public static Rigidbody Body(GameObject go, float mass = 1f, bool kinematic = false)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        // Without angular drag a spin is not damped, so tests can work out turn angles from
        // torque, inertia and time.
        rb.AngularDrag = 0f;
        return rb;
    }
}
