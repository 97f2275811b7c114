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
}
