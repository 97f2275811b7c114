using System.Numerics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>Static solid colliders of the world (buildings, barriers).</summary>
public static class SolidColliders
{
    public static void AddBox(GameObject go, Vector3 size)
    {
        _ = go;
        _ = size;
    }
}
