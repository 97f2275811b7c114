namespace Tarnwick.Game;

/// <summary>The service prices as the content file "prices.json" holds them.</summary>
public sealed class ServicePrices
{
    public int costOfEmergencyRepair;
    public int costOfEvacuation;
    public int costOfEvacuationToClosestSegment;
    public int costOfFullRepairAtRepairService;
    public int costOfGasolinePerLitre;
    public int costOfEmergencyRefuel;
}
