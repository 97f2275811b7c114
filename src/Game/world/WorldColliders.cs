using Tarnwick.Platform.Physics;

namespace Tarnwick.Game;

/// <summary>Helpers that keep the cost of the world's many static colliders where it can be budgeted.</summary>
public static class WorldColliders
{
    // Per thread: two runtimes may settle their worlds on two threads at once.
    [ThreadStatic]
    private static List<Collider>? none;

    /// <summary>
    /// Brings the physics world up to date now. Colliders enabled since the last query or step are
    /// built into the physics world here (a query does that first), so a builder that calls this pays
    /// for its colliders inside its own time instead of in an unbudgeted later frame.
    /// </summary>
    public static void Settle()
    {
        var hits = none ??= new();
        hits.Clear();
        PhysicsWorld.Current.OverlapSphere(default, 0f, hits, layerMask: 0, includeTriggers: false);
    }
}
