using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Physics;

/// <summary>Base of the shapes physics knows about. Triggers sense, solid colliders collide.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}
