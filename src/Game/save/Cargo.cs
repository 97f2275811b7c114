namespace Tarnwick.Game;

/// <summary>
/// What a haul carries. The numbers enter the haul price, so they are not consecutive and must
/// never change; the member names are also the localization keys of the cargo names.
/// </summary>
public enum Cargo
{
    Food = 100,
    Coal = 105,
    Grain = 110,
    Metal = 115,
    FrozenFood = 120,
    IceCream = 121,
    Pharmaceuticals = 140,
    Petrol = 150,
    Disel = 155,
    Oil = 160,
    Chemicals = 180,
    ConstuctionMaterials = 151,
    FarmingEquipment = 152,
    MilitaryEquipment = 190,
    Logs = 122,
}
