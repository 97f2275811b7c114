using System.Numerics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Physics;

/// <summary>Where a ray met a collider. The normal lies in the ground plane; the point keeps the ray's height.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Transform Transform => Collider.Transform;
}
