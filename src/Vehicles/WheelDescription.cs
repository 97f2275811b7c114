using System.Numerics;

namespace Tarnwick.Vehicles;

/// <summary>One wheel of a <see cref="VehicleDescription"/>: its object's name, its centre in the vehicle's local space, its radius and its roles.</summary>
public readonly record struct WheelDescription(string Name, Vector3 Position, float Radius, WheelRole Roles = WheelRole.Braked);
