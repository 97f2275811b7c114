using System.Numerics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Physics;

/// <summary>Physics of the current runtime: queries and the layer collision matrix.</summary>
public static class Physics
{
    public const int AllLayers = LayerMask.AllLayers;
    public const int DefaultRaycastLayers = LayerMask.DefaultRaycastLayers;

    private static PhysicsWorld World => PhysicsWorld.Current;

    /// <summary>True when a ray hits a solid collider on the mask within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>The nearest hit of a ray on the mask: point, normal (y = 0), distance and collider.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask);

    /// <summary>The colliders touching a sphere (a circle in the plane), in a stable order.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var list = new List<Collider>();
        World.OverlapSphere(position, radius, list, layerMask, includeTriggers);
        return list.ToArray();
    }

    /// <summary>As <see cref="OverlapSphere(Vector3, float, int, bool)"/>, into a list the caller keeps (no allocation); returns the count added.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true) =>
        World.OverlapSphere(position, radius, results, layerMask, includeTriggers);

    /// <summary>Builds the colliders and bodies enabled or changed since the last step now, instead of at the next query or step.</summary>
    public static void SyncTransforms() => World.SyncTransforms();

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>
    /// The matrix to draw a transform with: its world matrix, moved to the interpolated pose of
    /// the body it rides on (between the last two fixed steps), so bodies move smoothly at any frame rate.
    /// </summary>
    public static Matrix4x4 GetRenderMatrix(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var world = transform.LocalToWorldMatrix;
        Rigidbody? rb = null;
        for (var t = transform; t is not null && rb is null; t = t.Parent) rb = t.GameObject.GetComponent<Rigidbody>();
        if (rb is null || rb.Aether is null) return world;
        var bt = rb.Transform;
        var current = Matrix4x4.CreateFromQuaternion(bt.Rotation) * Matrix4x4.CreateTranslation(bt.Position);
        if (!Matrix4x4.Invert(current, out var inverse)) return world;
        rb.GetInterpolatedPose(out var p, out var r);
        var drawn = Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(p);
        return world * inverse * drawn;
    }
}
