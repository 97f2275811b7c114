using Tarnwick.Utils;

namespace Tarnwick.Game;

/// <summary>Kinds of trailer; each carries the localization key it is shown under. Values are stored: only ever append.</summary>
public enum TrailerType
{
    [StringValue("DryFreight")] DryFreight = 0,
    [StringValue("Refrigerated")] Refrigerated = 1,
    [StringValue("Fuel")] Fuel = 2,
    [StringValue("ChemicalsTrailer")] Chemicals = 3,
    [StringValue("Flatbed")] FlatbedTrailer = 4,
    [StringValue("Logging")] Logging = 5,
    [StringValue("LowLoader")] LowLoader = 6,
    [StringValue("LongRefrigerated")] LongRefrigerated = 7,
}
