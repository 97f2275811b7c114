using Tarnwick.Platform.Physics;

namespace Tarnwick.Game;

/// <summary>Helpers that keep the cost of the world's many static colliders where it can be budgeted.</summary>
public static class WorldColliders
{
    private static readonly List<Collider> None = new();

    /// <summary>
    /// Brings the physics world up to date now. Colliders enabled since the last query or step are
    /// built into the physics world here (a query does that first), so a builder that calls this pays
    /// for its colliders inside its own time instead of in an unbudgeted later frame.
    /// </summary>
    public static void Settle()
    {
        None.Clear();
        PhysicsWorld.Current.OverlapSphere(default, 0f, None, layerMask: 0, includeTriggers: false);
    }
}
