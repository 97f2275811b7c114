using System.Numerics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Physics;

/// <summary>What a behaviour learns about a contact: the other collider and object, the relative velocity and the contact points.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;

    public GameObject GameObject => Collider.GameObject;

    public Vector3 RelativeVelocity { get; internal set; }

    public List<ContactPoint> Contacts { get; } = new(2);
}
