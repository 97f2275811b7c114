/*
 * Turns three authored JSON texts into checked catalogue objects, or throws at the first fault.
 * Each loader goes through Read, which scans the raw JSON for player-state fields and then
 * deserialises it with the shared Options; the loader checks the resulting values before returning
 * them. LoadInto runs the vehicle and price loaders and hands both results to Data, while upgrades
 * are loaded on their own through LoadUpgrades. Nothing read from one file is kept for the next
 * call.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Tarnwick.Platform.Assets;

namespace Tarnwick.Game;

/// <summary>
/// Reads the authored catalogue: "vehicles.json", "prices.json" and "upgrades.json" in the
/// content folder. A file that is missing or not what the game expects is an authoring error and
/// fails with a message that names the file and the fault.
/// </summary>
public static class CatalogueFiles
{
    public const string VehiclesFileName = "vehicles.json";
    public const string PricesFileName = "prices.json";
    public const string UpgradesFileName = "upgrades.json";

    /// <summary>
    /// Strict on purpose-relevant points: a member name that matches nothing is refused, so a
    /// misspelt field cannot quietly leave a default behind, and enum values must be written as
    /// names, not numbers. Comments and trailing commas are allowed; Read repeats those two
    /// settings for its own scan, so change them together.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    // The player's state lives on the same records but never in content: an author who writes it
    // expects it to count, so it is refused rather than silently dropped.
    private static readonly string[] PlayerStateFields =
    {
        "fuelTank", "bought", "engineCurrentUpgrade", "brakeCurrentUpgrade", "steeringCurrentUpgrade", "currentUpgradeLevel",
    };

    /// <summary>
    /// Checks run from the whole list down to single entries, and array order is kept because an
    /// entry's index is its identity in the saved progress.
    /// </summary>
    public static VehicleCatalogue LoadVehicles(string contentDirectory)
    {
        var catalogue = Read<VehicleCatalogue>(contentDirectory, VehiclesFileName);
        // An explicit null list in the JSON becomes an empty one here, so it ends in the "lists no
        // truck" or "lists no trailer" message instead of a null reference.
        catalogue.trucks ??= Array.Empty<Truck>();
        catalogue.trailers ??= Array.Empty<Trailer>();
        var file = VehiclesFileName;
        // Both lists need an entry 0, since CarData treats index 0 of each as owned by every
        // player.
        if (catalogue.trucks.Length == 0) throw Invalid(file, "it lists no truck");
        if (catalogue.trailers.Length == 0) throw Invalid(file, "it lists no trailer");
        for (var i = 0; i < catalogue.trucks.Length; i++)
        {
            var t = catalogue.trucks[i] ?? throw Invalid(file, $"truck {i} is empty");
            if (string.IsNullOrWhiteSpace(t.truckName)) throw Invalid(file, $"truck {i} has no name");
            // Written as a negated comparison because NaN fails every comparison: "<= 0" would let
            // it through. Infinity passes the first test and is caught by the second. CarData
            // relies on this capacity as the upper bound when it clamps saved fuel.
            if (!(t.fuelTankCapacity > 0) || !float.IsFinite(t.fuelTankCapacity)) throw Invalid(file, $"truck {i} ({t.truckName}) has no fuel tank");
            if (t.price < 0) throw Invalid(file, $"truck {i} ({t.truckName}) has a negative price");
            if (t.engineMaxUpgrade < 0 || t.brakeMaxUpgrade < 0 || t.steeringMaxUpgrade < 0) throw Invalid(file, $"truck {i} ({t.truckName}) has a negative upgrade maximum");
            if (string.IsNullOrWhiteSpace(t.asset)) throw Invalid(file, $"truck {i} ({t.truckName}) has no template");
        }
        // The kind check at the end of each round searches only the i entries before the current
        // one, so a trailer never matches itself. With kinds A, B, A the third round (i = 2) finds
        // index 0 and fails, naming trailers 2 and 0; a result of -1 means the kind is new.
        for (var i = 0; i < catalogue.trailers.Length; i++)
        {
            var t = catalogue.trailers[i] ?? throw Invalid(file, $"trailer {i} is empty");
            if (!Enum.IsDefined(t.trailerType)) throw Invalid(file, $"trailer {i} has an unknown type");
            if (t.price < 0) throw Invalid(file, $"trailer {i} has a negative price");
            if (string.IsNullOrWhiteSpace(t.asset)) throw Invalid(file, $"trailer {i} has no template");
            // Having no cargo pictures at all is fine; only a null entry inside the list is
            // refused.
            if (t.spritesForCargo is not null && t.spritesForCargo.Any(s => s is null)) throw Invalid(file, $"trailer {i} has an empty cargo picture entry");
            // Hauls always take the first trailer of a kind: a second one would be sold for nothing.
            if (Array.FindIndex(catalogue.trailers, 0, i, other => other?.trailerType == t.trailerType) is var first and >= 0)
                throw Invalid(file, $"trailer {i} is of the kind {t.trailerType} like trailer {first}, and hauls only ever use the first trailer of a kind");
        }
        return catalogue;
    }

    public static ServicePrices LoadPrices(string contentDirectory)
    {
        var prices = Read<ServicePrices>(contentDirectory, PricesFileName);
        var all = new[]
        {
            prices.costOfEmergencyRepair, prices.costOfEvacuation, prices.costOfEvacuationToClosestSegment,
            prices.costOfFullRepairAtRepairService, prices.costOfGasolinePerLitre, prices.costOfEmergencyRefuel,
        };
        // Zero is refused along with negatives, so a price left at 0 cannot make a service free.
        // The message covers all six prices and does not say which one failed.
        if (all.Any(p => p <= 0)) throw Invalid(PricesFileName, "every service price must be above 0");
        return prices;
    }

    public static UpgradeSaveData LoadUpgrades(string contentDirectory)
    {
        var upgrades = Read<UpgradeCatalogue>(contentDirectory, UpgradesFileName);
        // Unlike trucks and trailers, an empty or null upgrade list is accepted.
        upgrades.elements ??= Array.Empty<UpgradeSaveData.UpgradeInfo>();
        for (var i = 0; i < upgrades.elements.Length; i++)
        {
            var u = upgrades.elements[i] ?? throw Invalid(UpgradesFileName, $"upgrade {i} is empty");
            if (string.IsNullOrWhiteSpace(u.name)) throw Invalid(UpgradesFileName, $"upgrade {i} has no name");
            if (u.maxUpgradeLevel < 0) throw Invalid(UpgradesFileName, $"upgrade {i} ({u.name}) has a negative maximum level");
            if (u.startPrice <= 0) throw Invalid(UpgradesFileName, $"upgrade {i} ({u.name}) has no start price");
        }
        return upgrades.ToSaveData();
    }

    /// <summary>Fills a catalogue component from the content folder.</summary>
    public static void LoadInto(Data data, string contentDirectory)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Both files are read and checked before Apply is entered, so a fault in either one leaves
        // the component's existing catalogue and prices untouched.
        data.Apply(LoadVehicles(contentDirectory), LoadPrices(contentDirectory));
    }

    /// <summary>
    /// Parses the text twice: once as a plain document to look for forbidden names at any depth,
    /// then into T. Scanning first lets the error name the offending field.
    /// </summary>
    private static T Read<T>(string directory, string fileName) where T : class
    {
        var json = new ContentFolder(directory).ReadText(fileName);
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (FindPlayerState(document.RootElement) is { } field) throw Invalid(fileName, $"\"{field}\" is the player's state and cannot be authored");
        }
        catch (JsonException e)
        {
            // Broken JSON already surfaces in the scan, so it is reported here, before the typed
            // parse is reached.
            throw ContentFolder.Malformed(fileName, json, e);
        }
        return ContentFolder.ParseJson<T>(fileName, json, Options);
    }

    /// <summary>
    /// Depth-first search that returns the first forbidden name as the author spelt it, or null.
    /// For {"trucks":[{"Bought":true}]} it descends from the object through the array to the inner
    /// object and returns "Bought", as case is ignored. Only property names count; a string value
    /// "bought" is harmless.
    /// </summary>
    private static string? FindPlayerState(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    if (PlayerStateFields.Contains(property.Name, StringComparer.OrdinalIgnoreCase)) return property.Name;
                    if (FindPlayerState(property.Value) is { } inner) return inner;
                }
                return null;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    if (FindPlayerState(item) is { } inner) return inner;
                }
                return null;
            default:
                return null;
        }
    }

    private static ContentFileException Invalid(string fileName, string why) => ContentFolder.Invalid(fileName, why);
}
