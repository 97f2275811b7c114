using System.Numerics;
using Tarnwick.Game;
using Tarnwick.Platform.Mathematics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;

namespace Tarnwick.Testing;

/// <summary>The game's tractor and semi-trailer (registered by the game's composition) put where a test wants them, at rest.</summary>
public static class RigSpawn
{
    public static VehicleController Tractor(TemplateRegistry templates, Vector3 position, float yaw)
    {
        return templates.Instantiate(VehicleTemplates.Tractor, position with { Y = 0f }, Rotations.Yaw(yaw)).GetComponent<VehicleController>()!;
    }

    /// <summary>A semi-trailer on its legs with its kingpin at <paramref name="kingpin"/>.</summary>
    public static TrailerCoupling TrailerWithKingpinAt(TemplateRegistry templates, Vector3 kingpin, Quaternion rotation)
    {
        var origin = kingpin - Vector3.Transform(new Vector3(0f, 0f, VehicleTemplates.KingpinZ), rotation);
        return templates.Instantiate(VehicleTemplates.SemiTrailer, origin with { Y = 0f }, rotation).GetComponent<TrailerCoupling>()!;
    }
}
