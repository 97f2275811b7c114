using System.Numerics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Physics;

/// <summary>
/// What a behaviour learns about a contact: the other collider and object, the relative velocity
/// and the contact points. The physics world reuses one instance for every callback, so keep the
/// values you need, not the object.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's body, null when it is static.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>Velocity of this side relative to the other at the first contact point, when the contact began (y = 0).</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Contact points; their normals point from the other collider towards this one and lie in the ground plane.</summary>
    public List<ContactPoint> Contacts { get; } = new(2);

    public int ContactCount => Contacts.Count;

    public ContactPoint GetContact(int index) => Contacts[index];
}
