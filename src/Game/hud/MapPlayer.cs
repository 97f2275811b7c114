using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>The truck's marker on the map: where the truck is, turned to its heading, lying level.</summary>
public class MapPlayer : Behaviour
{
    public Func<Transform?>? player;

    public override void LateUpdate()
    {
        var truck = player?.Invoke();
        if (truck is null || truck.IsDestroyed) return;
        Transform.SetPositionAndRotation(truck.Position, Rotations.Yaw(Rotations.YawOf(truck.Rotation)));
    }
}
