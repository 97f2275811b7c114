/*
 * Checks the shipped catalogue files, the loader that reads them and the enums they use. The tests
 * of trucks, trailers and the shop load the real content folder, so an edit to a price or a list
 * there can fail them with no code change. The faulty-file test writes its own vehicles file to a
 * temp folder instead, and expects the loader to name both the file and the fault. The remaining
 * tests need no files: they pin the numbers and text keys of TrailerType and Cargo.
 */
using Tarnwick.Platform.Assets;
using Tarnwick.Utils;

namespace Tarnwick.Game.Tests.save;

public class CatalogueTests
{
    private static readonly string Content = ContentFolder.Default.Path;

    [Fact]
    public void The_trucks_run_from_a_modest_starter_to_a_premium_truck()
    {
        var trucks = CatalogueFiles.LoadVehicles(Content).trucks;
        Assert.True(trucks.Length >= 6, $"{trucks.Length} trucks");
        // Index 0 is the truck a new player owns, so it must be the cheapest and have the smallest
        // tank. The last must be the dearest; the order in between is free, and ties pass.
        Assert.Equal(trucks.Min(t => t.price), trucks[0].price);
        Assert.Equal(trucks.Max(t => t.price), trucks[^1].price);
        Assert.Equal(trucks.Min(t => t.fuelTankCapacity), trucks[0].fuelTankCapacity);
        Assert.All(trucks, t => Assert.True(t.engineMaxUpgrade > 0 && t.brakeMaxUpgrade > 0 && t.steeringMaxUpgrade > 0, t.truckName));
        Assert.Equal(trucks.Length, trucks.Select(t => t.asset).Distinct().Count());
    }

    [Fact]
    public void The_trailers_cover_every_kind_and_start_with_a_dry_freight_box()
    {
        var trailers = CatalogueFiles.LoadVehicles(Content).trailers;
        Assert.True(trailers.Length >= 8, $"{trailers.Length} trailers");
        Assert.Equal(TrailerType.DryFreight, trailers[0].trailerType);
        // This demands that each kind is present and the next line forbids repeats, so together
        // they leave exactly one trailer per enum member.
        Assert.Equal(Enum.GetValues<TrailerType>().Order(), trailers.Select(t => t.trailerType).Distinct().Order());
        Assert.Equal(trailers.Length, trailers.Select(t => t.trailerType).Distinct().Count());
        Assert.Equal(trailers.Length, trailers.Select(t => t.asset).Distinct().Count());
    }

    [Fact]
    public void The_shop_sells_each_general_upgrade_once_and_the_services_cost_something()
    {
        var upgrades = CatalogueFiles.LoadUpgrades(Content);
        var names = new[] { "pathsUpgradeName", "bonusMoneyName", "driveSkillsName", "fuelSavingName", "collisionMasterName" };
        // Both sides are sorted, so the order in the file is free, but a missing, extra or
        // repeated upgrade fails.
        Assert.Equal(names.Order(), upgrades.Select(u => u.Name).Order());
        Assert.All(upgrades, u => Assert.True(u.MaxUpgradeLevel > 0 && u.startPrice > 0 && u.Description.Length > 0, u.Name));
        // At the top level the effects must still make sense: some fuel burn, some collision damage.
        Assert.True(0.15f - 0.01f * upgrades.GetUpgradeByName("fuelSavingName")!.MaxUpgradeLevel > 0);
        // With a top level of 5 the two formulas give 0.10 and 0.95. A top level of 16 for fuel or
        // 25 for collisions would make them negative.
        Assert.True(1.2f - 0.05f * upgrades.GetUpgradeByName("collisionMasterName")!.MaxUpgradeLevel > 0);
        var prices = CatalogueFiles.LoadPrices(Content);
        // The 300 litres are fixed here and not read from the first truck, so a new tank size in
        // the content does not move this limit.
        Assert.True(prices.costOfGasolinePerLitre * 300 < prices.costOfEvacuation * 2, "a full starter tank should not cost a fortune");
    }

    /// <summary>
    /// Each row pairs a file with a piece of the message it must cause. Properties the loader does
    /// not know, such as fuelTankCapacty or bought, are errors and are not skipped. In the row with
    /// two Fuel trailers, y and z are reported as 1 and 2, so positions count from zero.
    /// </summary>
    [Theory]
    [InlineData("{ \"trucks\": [], \"trailers\": [] }", "no truck")]
    [InlineData("{ \"trucks\": [ { \"truckName\": \"a\", \"asset\": \"t\", \"fuelTankCapacity\": 0 } ], \"trailers\": [ { \"asset\": \"x\" } ] }", "no fuel tank")]
    [InlineData("{ \"trucks\": [ { \"truckName\": \"a\", \"asset\": \"t\", \"fuelTankCapacity\": 300, \"fuelTankCapacty\": 1 } ], \"trailers\": [] }", "fuelTankCapacty")]
    [InlineData("{ \"trucks\": [ { \"truckName\": \"a\", \"asset\": \"t\", \"fuelTankCapacity\": 300 } ], \"trailers\": [ { \"trailerType\": \"Tanker\", \"asset\": \"x\" } ] }", "trailerType")]
    [InlineData("{ \"trucks\": [ { \"truckName\": \"a\", \"asset\": \"t\", \"fuelTankCapacity\": 300, \"bought\": true } ], \"trailers\": [] }", "bought")]
    [InlineData("{ \"trucks\": [ { \"truckName\": \"a\", \"asset\": \"t\", \"fuelTankCapacity\": 300 } ], \"trailers\": [ { \"asset\": \"x\" }, { \"asset\": \"y\", \"trailerType\": \"Fuel\" }, { \"asset\": \"z\", \"trailerType\": \"Fuel\" } ] }", "trailer 2 is of the kind Fuel like trailer 1")]
    [InlineData("not json", "vehicles.json")]
    public void A_faulty_vehicles_file_fails_with_the_file_and_the_fault(string json, string mention)
    {
        using var folder = new TempDataFolder();
        File.WriteAllText(folder.File(CatalogueFiles.VehiclesFileName), json);
        // Throws accepts only this exact type, so for "not json" the parser's own exception must
        // not reach the caller.
        var error = Assert.Throws<ContentFileException>(() => CatalogueFiles.LoadVehicles(folder.Path));
        Assert.Contains("vehicles.json", error.Message);
        Assert.Contains(mention, error.Message);
    }

    /// <summary>
    /// The key is not simply the member name: Chemicals gives ChemicalsTrailer and FlatbedTrailer
    /// gives Flatbed.
    /// </summary>
    [Theory]
    [InlineData(TrailerType.DryFreight, 0, "DryFreight")]
    [InlineData(TrailerType.Refrigerated, 1, "Refrigerated")]
    [InlineData(TrailerType.Fuel, 2, "Fuel")]
    [InlineData(TrailerType.Chemicals, 3, "ChemicalsTrailer")]
    [InlineData(TrailerType.FlatbedTrailer, 4, "Flatbed")]
    [InlineData(TrailerType.Logging, 5, "Logging")]
    [InlineData(TrailerType.LowLoader, 6, "LowLoader")]
    [InlineData(TrailerType.LongRefrigerated, 7, "LongRefrigerated")]
    public void Trailer_kinds_have_fixed_numbers_and_their_text_keys(TrailerType type, int value, string key)
    {
        Assert.Equal(value, (int)type);
        Assert.Equal(key, type.GetStringValue());
    }

    [Fact]
    public void A_member_without_a_text_has_no_key()
    {
        Assert.Null(Cargo.Food.GetStringValue());
        // C# casts any int to an enum unchecked, so 42 is a value with no member behind it; the
        // lookup must answer null and not throw.
        Assert.Null(((TrailerType)42).GetStringValue());
    }

    /// <summary>
    /// Enum.Parse throws on an unknown name, so respelling a member such as Disel or
    /// ConstuctionMaterials fails its row, as does a changed number.
    /// </summary>
    [Theory]
    [InlineData("Food", 100)]
    [InlineData("Coal", 105)]
    [InlineData("Grain", 110)]
    [InlineData("Metal", 115)]
    [InlineData("FrozenFood", 120)]
    [InlineData("IceCream", 121)]
    [InlineData("Pharmaceuticals", 140)]
    [InlineData("Petrol", 150)]
    [InlineData("Disel", 155)]
    [InlineData("Oil", 160)]
    [InlineData("Chemicals", 180)]
    [InlineData("ConstuctionMaterials", 151)]
    [InlineData("FarmingEquipment", 152)]
    [InlineData("MilitaryEquipment", 190)]
    [InlineData("Logs", 122)]
    public void Cargo_names_are_the_text_keys_and_their_numbers_enter_the_price(string name, int value)
    {
        Assert.Equal(value, (int)Enum.Parse<Cargo>(name));
        // The rows alone would not notice an added cargo; this count does, and it must grow
        // together with the rows.
        Assert.Equal(15, Enum.GetNames<Cargo>().Length);
    }
}
