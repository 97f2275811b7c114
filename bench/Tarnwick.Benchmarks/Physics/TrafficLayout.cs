using Tarnwick.Game;

namespace Tarnwick.Benchmarks.Physics;

/// <summary>
/// The scene both physics benchmarks build: 20 lanes of 100 navigation-node triggers (2 000),
/// 50 cars on four wheels driving along the lanes at about 15 m/s through the nodes (wrapping
/// round at the lane's end), and 30 of them casting three short rays a step (90 rays).
/// </summary>
public static class TrafficLayout
{
    public const float Dt = 0.02f;
    public const int Lanes = 20;
    public const int NodesPerLane = 100;
    public const float NodeSpacing = 10f;
    public const float NodeRadius = 0.75f;
    public const float LaneSpacing = 12f;
    public const int Cars = 50;
    public const int RayCasters = 30;
    public const float CarMass = 1200f;
    public const float CarWidth = 1.8f, CarLength = 4.2f;
    public const float WheelRadius = 0.33f;
    public const float CruiseSpeed = 15f;
    public const float DriveTorque = 250f;
    public const float LaneEnd = NodesPerLane * NodeSpacing - 20f;
    public const float LaneStart = 10f;
    public const float FrontRay = 12f, SideRay = 8f;
    public const int NodeLayer = GameLayers.Node, CarLayer = GameLayers.TrafficCar;

    public static readonly (float X, float Z)[] WheelPositions = { (-0.8f, 1.3f), (0.8f, 1.3f), (-0.8f, -1.3f), (0.8f, -1.3f) };

    public static (float X, float Z) Node(int i) => (i / NodesPerLane * LaneSpacing, i % NodesPerLane * NodeSpacing);

    /// <summary>Cars share the lanes (2 or 3 a lane), spaced along them, slightly off the node line so they brush the nodes.</summary>
    public static (float X, float Z) Car(int i) => (i % Lanes * LaneSpacing + 0.5f, 30f + i / Lanes * 14f);
}
