using System.Numerics;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>Trigger colliders of the world's zones (stations, mission and delivery zones).</summary>
public static class TriggerZones
{
    public static BoxCollider AddBox(GameObject zone, Vector3 size)
    {
        var box = zone.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }
}
