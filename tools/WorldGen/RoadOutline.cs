namespace Tarnwick.WorldGen;

/// <summary>
/// A road of the outline: from <see cref="From"/> to <see cref="To"/> as legs of grid moves
/// ("E18 S2 E18": each leg ends at a turn, the last one at the centre of <see cref="To"/>).
/// <see cref="Extras"/> are pieces set into the longest straight run: "gas", "repair", "junction".
/// </summary>
public sealed class RoadOutline
{
    public string From { get; set; } = string.Empty;
    public string To { get; set; } = string.Empty;
    public string Route { get; set; } = string.Empty;
    public List<string> Extras { get; set; } = new();
}
