namespace Tarnwick.Platform.Physics;

/// <summary>Whether a fast body is swept between steps so that it cannot tunnel through thin colliders or other bodies.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Swept against static colliders only.</summary>
    Discrete = 0,

    /// <summary>Swept against static colliders and other bodies.</summary>
    Continuous = 1,
}
