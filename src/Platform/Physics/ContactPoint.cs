using System.Numerics;

namespace Tarnwick.Platform.Physics;

/// <summary>One point of a contact; the normal lies in the ground plane (y = 0).</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);
