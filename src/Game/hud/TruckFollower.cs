using System.Numerics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>Keeps its object a fixed offset above the truck, whichever truck is current; its turn is left to others.</summary>
public class TruckFollower : Behaviour
{
    public Func<Transform?>? player;
    public Vector3 offset = new(0f, 5f, 0f);

    public override void LateUpdate()
    {
        var truck = player?.Invoke();
        if (truck is null || truck.IsDestroyed) return;
        Transform.Position = truck.Position + offset;
    }
}
