using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// The freight side of a haul offer: a trailer the player owns, a cargo that fits it, and the pay
/// for the distance and the cargo.
/// </summary>
public sealed class PlayerInfoController : Behaviour
{
    /// <summary>The random source of the trailer and cargo draws: the runtime's, so a seed gives the same offers; tests may set another.</summary>
    public Random random = GameRuntime.HasCurrent ? GameRuntime.Current.Random : Random.Shared;

    /// <summary>
    /// A random start index, then the next owned trailer from there (wrapping): an owned trailer
    /// is chosen as often as it and the unowned ones just before it are drawn.
    /// </summary>
    public TrailerType GetTrailerType()
    {
        var trailers = (Data.Instance ?? throw new InvalidOperationException("The vehicle catalogue (Data) must exist before offers are made.")).trailers;
        if (trailers.Length == 0) throw new InvalidOperationException("The vehicle catalogue has no trailer: no haul can be offered.");
        var i = random.Next(trailers.Length);
        // Trailer 0 is always owned, so the scan ends; the bound only keeps a broken save from hanging the game.
        for (var tried = 0; tried < trailers.Length && !trailers[i].bought; tried++) i = (i + 1) % trailers.Length;
        return trailers[i].trailerType;
    }

    /// <summary>One of three cargoes for the three-way kinds (one draw); the one-cargo kinds draw nothing.</summary>
    public Cargo GetCargoType(TrailerType trailerType) => trailerType switch
    {
        TrailerType.DryFreight => Pick(Cargo.Coal, Cargo.Grain, Cargo.Metal),
        TrailerType.Refrigerated => Pick(Cargo.FrozenFood, Cargo.IceCream, Cargo.Pharmaceuticals),
        TrailerType.Fuel => Pick(Cargo.Petrol, Cargo.Disel, Cargo.Oil),
        TrailerType.FlatbedTrailer => Pick(Cargo.ConstuctionMaterials, Cargo.FarmingEquipment, Cargo.MilitaryEquipment),
        TrailerType.Chemicals => Cargo.Chemicals,
        TrailerType.Logging => Cargo.Logs,
        TrailerType.LowLoader => Cargo.MilitaryEquipment,
        TrailerType.LongRefrigerated => Cargo.Pharmaceuticals,
        _ => Cargo.Food,
    };

    /// <summary>⌊(cargo × 0.004 + 1) × distance × 0.5⌋ in single precision, step by step in that order.</summary>
    public int GetPathPrice(float distance, Cargo cargo)
    {
        Log.Debug("Calculate price");
        float price = (int)cargo * 0.004f;
        price += 1f;
        price *= distance;
        price *= 0.5f;
        return (int)MathF.Floor(price);
    }

    public bool CheckIfMissionIsAvailable()
    {
        Log.Debug("Check if mission is available");
        return true;
    }

    private Cargo Pick(Cargo a, Cargo b, Cargo c) => random.Next(3) switch
    {
        0 => a,
        1 => b,
        _ => c,
    };
}
