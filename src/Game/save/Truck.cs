using System.Text.Json.Serialization;

namespace Tarnwick.Game;

/// <summary>
/// A truck of the catalogue. Templates are asset addresses. The fuel, the ownership and the
/// upgrade levels are the player's state, loaded and saved by the saved-data objects, not authored.
/// </summary>
public sealed class Truck
{
    public string truckName = "";
    public int price;
    /// <summary>Template of the drivable truck.</summary>
    public string? asset;
    /// <summary>Template of the display model in the garage.</summary>
    public string? model;
    public float fuelTankCapacity;
    [JsonIgnore] public float fuelTank;
    [JsonIgnore] public bool bought;
    [JsonIgnore] public int engineCurrentUpgrade;
    public int engineMaxUpgrade = 5;
    [JsonIgnore] public int brakeCurrentUpgrade;
    public int brakeMaxUpgrade = 5;
    [JsonIgnore] public int steeringCurrentUpgrade;
    public int steeringMaxUpgrade = 5;

    public override string ToString() => truckName;
}
