using System.Numerics;

namespace Tarnwick.Platform.Physics;

/// <summary>
/// What a wheel does on the ground this step: where it touches, how hard the ground carries it,
/// the tyre force it made and how much it slips (m/s, for skid sounds and marks).
/// </summary>
public readonly record struct WheelHit(Vector3 Point, Vector3 Normal, float Load, Vector3 Force, float ForwardSlip, float SidewaysSlip);
