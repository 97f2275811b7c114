using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// Refuses to start when a catalogue entry names an address nothing is registered under, with one
/// line naming the entry and the address. Runs after every other registration; each kind of
/// address the catalogue holds adds one row to <see cref="Kinds"/>.
/// </summary>
public sealed class CatalogueAddressCheck : IGameRegistration
{
    /// <summary>After everything else registered its addresses.</summary>
    public int Order => int.MaxValue;

    /// <summary>Each kind of address: what it is called and the (entry, address) pairs of a catalogue.</summary>
    public static readonly IReadOnlyList<(string Kind, Func<VehicleCatalogue, IEnumerable<(string Entry, string? Address)>> Addresses)> Kinds =
    [
        ("truck", c => c.trucks.Select(t => (t.truckName, t.asset))),
        ("truck model", c => c.trucks.Select(t => (t.truckName, t.model))),
    ];

    public void Register(GameRuntime runtime)
    {
        var catalogue = CatalogueFiles.LoadVehicles(ContentFolder.Default.Path);
        var fault = FirstUnresolved(AssetLoader.Of(runtime), catalogue);
        if (fault is not null) throw new InvalidOperationException(fault);
    }

    /// <summary>The line for the first entry whose address resolves to nothing, or null when all resolve.</summary>
    public static string? FirstUnresolved(AssetLoader loader, VehicleCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(loader);
        ArgumentNullException.ThrowIfNull(catalogue);
        foreach (var (kind, addresses) in Kinds)
        {
            foreach (var (entry, address) in addresses(catalogue))
            {
                if (string.IsNullOrWhiteSpace(address) || !loader.Contains(address))
                    return $"Catalogue {kind} '{entry}' names the address '{address}', which resolves to nothing.";
            }
        }
        return null;
    }
}
