using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Testing;

/// <summary>What a runtime holds: game objects and components in every loaded scene, and what its physics world simulates.</summary>
public static class ObjectCount
{
    public static int Objects(GameRuntime runtime) => Walk(runtime, static _ => 1);

    /// <summary>Components of a kind on every object of every loaded scene, inactive ones included.</summary>
    public static int Components<T>(GameRuntime runtime) where T : class => Walk(runtime, static go =>
    {
        var n = 0;
        foreach (var c in go.Components)
        {
            if (c is T) n++;
        }
        return n;
    });

    public static int Colliders(GameRuntime runtime) => Components<Collider>(runtime);

    /// <summary>Moving bodies in the physics world.</summary>
    public static int Bodies(GameRuntime runtime) => PhysicsWorld.Of(runtime).BodyCount;

    /// <summary>Colliders standing in the physics world without a body.</summary>
    public static int StaticColliders(GameRuntime runtime) => PhysicsWorld.Of(runtime).StaticColliderCount;

    private static int Walk(GameRuntime runtime, Func<GameObject, int> count)
    {
        var total = 0;
        foreach (var scene in runtime.Scenes.Scenes)
        {
            foreach (var root in scene.RootObjects) total += Subtree(root.Transform, count);
        }
        return total;
    }

    private static int Subtree(Transform t, Func<GameObject, int> count)
    {
        var n = count(t.GameObject);
        for (var i = 0; i < t.ChildCount; i++) n += Subtree(t.GetChild(i), count);
        return n;
    }
}
