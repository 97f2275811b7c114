using System.Numerics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>Static solid colliders of the world (buildings, barriers).</summary>
public static class SolidColliders
{
    public static BoxCollider AddBox(GameObject go, Vector3 size)
    {
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A box off the object's origin; the centre is set first, so the shape is made once.</summary>
    public static BoxCollider AddBox(GameObject go, Vector3 size, Vector3 center)
    {
        var box = go.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        return box;
    }
}
