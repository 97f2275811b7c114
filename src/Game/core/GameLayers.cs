using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// The game's layers and tags, named once, and the collision matrix between the layers. Layers
/// 0–5 are the engine's ("Default", "UI", …); the game's own start at 8.
/// </summary>
public sealed class GameLayers : IGameRegistration
{
    public const int Default = LayerMask.DefaultLayer;
    public const int UI = 5;

    /// <summary>Trigger spheres of navigation nodes; stitching and the traffic probe query it.</summary>
    public const int Node = 9;

    /// <summary>The traffic cars' bodies, which the cars' distance rays look for.</summary>
    public const int TrafficCar = 10;

    /// <summary>What only the map cameras draw (route line, markers).</summary>
    public const int Map = 11;

    /// <summary>The garage's model on display, away from the world.</summary>
    public const int Showroom = 12;

    /// <summary>The traffic spawner's sensing sphere: it meets the nodes and nothing else, so no zone takes it for a vehicle.</summary>
    public const int TrafficProbe = 13;

    /// <summary>The skyline's buildings: solid for every vehicle, but away from the lanes, so not what the traffic's distance rays look for.</summary>
    public const int Roadside = 14;

    /// <summary>Small drawn things (lamp posts, rails), which cameras leave out beyond a detail distance; nothing solid.</summary>
    public const int Detail = 15;

    public const string NodeName = "Node";
    public const string TrafficCarName = "TrafficCar";
    public const string MapName = "Map";
    public const string ShowroomName = "Showroom";
    public const string TrafficProbeName = "TrafficProbe";
    public const string RoadsideName = "Roadside";
    public const string DetailName = "Detail";

    /// <summary>Tag of the player's truck and all its parts; zones count a collider whose tag contains it.</summary>
    public const string PlayerTag = "Player";

    public static int NodeMask => 1 << Node;

    public static int TrafficCarMask => 1 << TrafficCar;

    public int Order => 0;

    /// <summary>Names the layers and sets which of them collide.</summary>
    public void Register(GameRuntime runtime)
    {
        LayerMask.SetLayerName(Node, NodeName);
        LayerMask.SetLayerName(TrafficCar, TrafficCarName);
        LayerMask.SetLayerName(Map, MapName);
        LayerMask.SetLayerName(Showroom, ShowroomName);
        LayerMask.SetLayerName(TrafficProbe, TrafficProbeName);
        LayerMask.SetLayerName(Roadside, RoadsideName);
        LayerMask.SetLayerName(Detail, DetailName);

        var physics = PhysicsWorld.Of(runtime);
        // The showroom model is shown, not driven: nothing in the world may touch it.
        for (var layer = 0; layer < LayerMask.LayerCount; layer++)
        {
            if (layer != Showroom) physics.IgnoreLayerCollision(Showroom, layer);
            if (layer != Node) physics.IgnoreLayerCollision(TrafficProbe, layer);
        }
    }
}
