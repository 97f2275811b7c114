using Tarnwick.Utils;

namespace Tarnwick.Game;

/// <summary>
/// The vehicle catalogue and the service prices. An entry's index in <see cref="trucks"/> or
/// <see cref="trailers"/> is its identity in the saved progress, so entries are only appended;
/// entry 0 of each is what every player owns from the start.
/// </summary>
public sealed class Data : Singleton<Data>
{
    public int costOfEmergencyRepair;
    public int costOfEvacuation;
    public int costOfEvacuationToClosestSegment;
    public int costOfFullRepairAtRepairService;
    public int costOfGasolinePerLitre;
    public int costOfEmergencyRefuel;
    public Truck[] trucks = Array.Empty<Truck>();
    public Trailer[] trailers = Array.Empty<Trailer>();

    /// <summary>Template of the first trailer of the kind in catalogue order (whichever the player owns), or null.</summary>
    public static string? GetTrailerAsset(TrailerType type) => FirstTrailerOf(type)?.asset;

    /// <summary>Default picture of the first trailer of the kind in catalogue order, or null.</summary>
    public static string? GetTrailerSprite(TrailerType type) => FirstTrailerOf(type)?.defaultSprite;

    /// <summary>The picture of the first trailer of the kind with that load (its default picture when it has none for the load), or null.</summary>
    public static string? GetTrailerSprite(TrailerType type, Cargo cargo) => FirstTrailerOf(type)?.GetSpriteForCargo(cargo);

    private static Trailer? FirstTrailerOf(TrailerType type)
    {
        var trailers = Instance?.trailers;
        if (trailers is null) return null;
        foreach (var trailer in trailers)
        {
            if (trailer is not null && trailer.trailerType == type) return trailer;
        }
        return null;
    }

    /// <summary>Takes over the catalogue and prices read from the content files.</summary>
    public void Apply(VehicleCatalogue catalogue, ServicePrices prices)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(prices);
        trucks = catalogue.trucks;
        trailers = catalogue.trailers;
        costOfEmergencyRepair = prices.costOfEmergencyRepair;
        costOfEvacuation = prices.costOfEvacuation;
        costOfEvacuationToClosestSegment = prices.costOfEvacuationToClosestSegment;
        costOfFullRepairAtRepairService = prices.costOfFullRepairAtRepairService;
        costOfGasolinePerLitre = prices.costOfGasolinePerLitre;
        costOfEmergencyRefuel = prices.costOfEmergencyRefuel;
    }
}
