/*
 * Supplies the measurements and driving figures from which each traffic car's body, looks and
 * driver settings are derived. The records are created once and shared, and a kind's Name also
 * keys its template and meshes, so it must be unique.
 */
using System.Numerics;

namespace Tarnwick.Game;

/// <summary>The kinds of car on the roads. Heavier kinds get torque to match, so all pull away briskly; the bus cruises slower.</summary>
public static class TrafficCarKinds
{
    public static readonly TrafficCarKind Hatchback = new()
    {
        Name = "hatchback",
        Shape = TrafficCarShape.Hatchback,
        Size = new Vector3(1.74f, 1.48f, 3.9f),
        WheelBase = 2.45f,
        WheelRadius = 0.3f,
        Mass = 1100f,
        MaxSpeed = 50f,
        MaxMotorTorque = 210f,
        MaxMotorTorqueWhenCarSlow = 290f,
        MaxBrakeTorque = 1400f,
    };

    public static readonly TrafficCarKind Sedan = new()
    {
        Name = "sedan",
        Shape = TrafficCarShape.Sedan,
        Size = new Vector3(1.8f, 1.44f, 4.6f),
        WheelBase = 2.7f,
        WheelRadius = 0.32f,
        Mass = 1400f,
        MaxSpeed = 55f,
        MaxMotorTorque = 280f,
        MaxMotorTorqueWhenCarSlow = 380f,
        MaxBrakeTorque = 1700f,
    };

    public static readonly TrafficCarKind Van = new()
    {
        Name = "van",
        Shape = TrafficCarShape.Van,
        Size = new Vector3(1.98f, 2.3f, 5.0f),
        WheelBase = 3.1f,
        WheelRadius = 0.36f,
        Mass = 2200f,
        MaxSpeed = 45f,
        MaxMotorTorque = 480f,
        MaxMotorTorqueWhenCarSlow = 640f,
        MaxBrakeTorque = 2700f,
    };

    /// <summary>
    /// Torque acts on two front wheels: 2 x 3000 / 0.5 gives 12000 N, about 1.1 m/s² for 11000 kg,
    /// against roughly 1.3 for the hatchback. Changing mass or wheel radius therefore calls for new
    /// torques.
    /// </summary>
    public static readonly TrafficCarKind Bus = new()
    {
        Name = "bus",
        Shape = TrafficCarShape.Bus,
        Size = new Vector3(2.5f, 3.1f, 11f),
        WheelBase = 6.2f,
        WheelRadius = 0.5f,
        Mass = 11000f,
        MaxSpeed = 40f,
        MaxMotorTorque = 3000f,
        MaxMotorTorqueWhenCarSlow = 4000f,
        MaxBrakeTorque = 13000f,
    };

    /// <summary>
    /// Must stay below the kinds, because static fields initialise in textual order and a kind
    /// declared later would enter the list as null.
    /// </summary>
    public static readonly IReadOnlyList<TrafficCarKind> All = [Hatchback, Sedan, Van, Bus];

    /// <summary>The pool names of every kind, as the spawner lists them.</summary>
    public static string[] Names => All.Select(k => k.Name).ToArray();
}
