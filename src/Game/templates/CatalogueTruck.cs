using Tarnwick.Vehicles;

namespace Tarnwick.Game;

/// <summary>One truck of the catalogue as the game builds it: its key in the addresses, its physics and its look.</summary>
public sealed record CatalogueTruck(string Key, VehicleDescription Description, TruckLook Look)
{
    public const string AssetPrefix = "truck/";
    public const string ModelPrefix = "truckModel/";

    /// <summary>The drivable truck's template.</summary>
    public string Asset => AssetPrefix + Key;

    /// <summary>The display model's template (no physics).</summary>
    public string Model => ModelPrefix + Key;
}
