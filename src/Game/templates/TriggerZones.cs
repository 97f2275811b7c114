using System.Numerics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>Trigger colliders of the world's zones (stations, mission and delivery zones).</summary>
public static class TriggerZones
{
    public static void AddBox(GameObject zone, Vector3 size)
    {
        _ = zone;
        _ = size;
    }
}
