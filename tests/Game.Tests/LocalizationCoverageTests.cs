/*
 * Gathers the text keys the game needs and checks them against the shipped language tables.
 * RequiredKeys pulls them from a fixed list, enum members, input bindings, quality levels, two
 * content files and a regex scan of the sources, pairing each key with where it was found so a
 * failure can name the user. The first test looks every pair up in each table; the others read the
 * tables alone and compare key sets, empty texts and the reward placeholder. The sources and
 * content come from Repository.Root, while the tables come from the localizer's default directory.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tarnwick.Ad;
using Tarnwick.Menu;
using Tarnwick.Platform.Ads;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Localization;
using Tarnwick.Utils;
using Tarnwick.Vehicles;

namespace Tarnwick.Game.Tests;

/// <summary>Every text key the game asks for exists in every shipped language table.</summary>
public partial class LocalizationCoverageTests
{
    // Keys that screens and messages of the game's design look up.
    private static readonly string[] DesignKeys =
    {
        "takeMissionMessage", "takeMissionTooFarWarning", "trailerInitialMessage", "trailerTooFarFrom", "followRouteMessage",
        "distKM", "longHaul", "truckRefueled", "truckRepaired", "truckNoNeedToRepair", "truckNoNeedToGas",
        "youCantChangeTruckInMission", "youBoughtButCantSelectTruck", "nowYouCanTakeHaulsWithThisTrailer", "needMoreMoney",
        "needMoreMoneyToBuyUpgrade", "startText", "continueText", "hoursShort", "minutesShort", "secondsShort", "languageN",
        "showAdWarningText", "getReward", "Settings_ConsentStatus",
        "tutStep1GeneralText", "tutStep1Turn", "tutStep1TurnGyro", "tutStep1TurnWheel", "tutStep1TurnJoystick", "tutStep2GeneralText",
    };

    // Quality level names double as keys; used when the rendering settings do not list them.
    private static readonly string[] QualityNames = { "VeryLow", "Low", "Medium", "High", "VeryHigh", "Ultra" };

    /// <summary>
    /// Group 1 is a literal key passed to GetText, to a Current indexer, or as the second argument
    /// of LocalizedText.Attach. The closing quote must be followed by a bracket or comma, so
    /// GetText("distKM") yields distKM but GetText("dist" + unit) yields nothing. Keys built at run
    /// time therefore have to be listed in RequiredKeys by other means.
    /// </summary>
    [GeneratedRegex("""(?:GetText\(\s*|\.Current\[\s*|LocalizedText\.Attach\([^,;]+,\s*)"([^"\\]+)"\s*[\)\],]""")]
    private static partial Regex KeyInCode();

    /// <summary>
    /// A lazy iterator: files are read while the caller enumerates, and a new enumeration reads
    /// them again.
    /// </summary>
    private static IEnumerable<(string Key, string Where)> RequiredKeys()
    {
        foreach (var key in DesignKeys) yield return (key, "design");
        foreach (var name in Enum.GetNames<Cargo>()) yield return (name, "Cargo");
        // The string value attached to the member is the key; a member without one falls back to
        // its own name.
        foreach (var type in Enum.GetValues<TrailerType>()) yield return (type.GetStringValue() ?? type.ToString(), "TrailerType");
        foreach (var name in Enum.GetNames<SteeringMode>()) yield return (name, "SteeringMode");
        foreach (var status in Enum.GetValues<ConsentStatus>()) yield return (SettingRevokeConsentOnMobile.StatusNameKey(status), "ConsentStatus");
        foreach (var action in Enum.GetValues<InputAction>())
        {
            // Only keys shown by a word need a translation, so the rest are filtered out before a
            // text key is asked for.
            foreach (var key in InputBindings.Keys(action).Where(KeyNames.IsNamedByWord)) yield return (KeyNames.TextKey(key), "key of " + action);
        }
        // Looked up by reflection, so a missing type, a missing property or a value of another
        // type gives null instead of an error, and the fixed QualityNames are used.
        var quality = Type.GetType("Tarnwick.Platform.Rendering.QualitySettings, Tarnwick.Platform")?
            .GetProperty("Names", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) as IEnumerable<string>;
        foreach (var name in quality ?? QualityNames) yield return (name, "quality levels");

        var root = Repository.Root;
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var world = Path.Combine(root, "content", "world.json");
        // An absent content file adds no keys, but a present one without its expected array makes
        // GetProperty throw and fails the test.
        if (File.Exists(world))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(world), options);
            foreach (var city in doc.RootElement.GetProperty("cities").EnumerateArray())
            {
                // The key is optional for a city; one without it is skipped.
                if (city.TryGetProperty("localizationKey", out var key)) yield return (key.GetString()!, "world.json");
            }
        }
        var upgrades = Path.Combine(root, "content", "upgrades.json");
        if (File.Exists(upgrades))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(upgrades), options);
            foreach (var element in doc.RootElement.GetProperty("elements").EnumerateArray())
            {
                yield return (element.GetProperty("name").GetString()!, "upgrades.json");
                yield return (element.GetProperty("description").GetString()!, "upgrades.json");
            }
        }
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            // Separators on both sides make this match a directory called exactly obj, not a name
            // that merely contains those letters.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            foreach (Match m in KeyInCode().Matches(File.ReadAllText(file))) yield return (m.Groups[1].Value, Path.GetFileName(file));
        }
    }

    [Fact]
    public void Every_key_used_by_code_and_content_is_in_every_table()
    {
        var localizer = TextLocalizer.Load(TextLocalizer.DefaultDirectory);
        // Sorting makes the load order irrelevant. Adding a language fails here until the expected
        // list is extended.
        Assert.Equal(new[] { "English", "Russian" }, localizer.Languages.Order());
        var missing = new List<string>();
        foreach (var language in localizer.Languages)
        {
            var table = localizer.GetTable(language)!;
            // Distinct works on the pair, so a key used in two places is reported once for each
            // place.
            foreach (var (key, where) in RequiredKeys().Distinct())
            {
                if (!table.Contains(key)) missing.Add($"{language}: '{key}' (used in {where})");
            }
        }
        // Missing keys are collected first so that one run lists them all.
        Assert.True(missing.Count == 0, "Missing localization keys:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void The_tables_have_the_same_keys_and_no_empty_text()
    {
        var localizer = TextLocalizer.Load(TextLocalizer.DefaultDirectory);
        var english = localizer.GetTable("English")!;
        var russian = localizer.GetTable("Russian")!;
        // Except finds extras on one side only, hence the check in both directions.
        Assert.Empty(english.Keys.Except(russian.Keys));
        Assert.Empty(russian.Keys.Except(english.Keys));
        foreach (var table in new[] { english, russian })
        {
            // A failed lookup is turned into null, which counts as empty and fails like a blank
            // text.
            Assert.All(table.Keys, key => Assert.False(string.IsNullOrWhiteSpace(table.TryGet(key, out var t) ? t : null), $"{table.Language}: '{key}' is empty"));
        }
        // Russian texts are written in Cyrillic (city names included), not left in English.
        Assert.True(russian.TryGet("takeMissionMessage", out var text) && text.Any(c => c is >= 'А' and <= 'я'));
    }

    [Fact]
    public void The_reward_caption_keeps_its_amount_placeholder_in_every_language()
    {
        var localizer = TextLocalizer.Load(TextLocalizer.DefaultDirectory);
        foreach (var language in localizer.Languages)
        {
            Assert.True(localizer.GetTable(language)!.TryGet("getReward", out var caption));
            // The reward button replaces these marks with the amount, so a translation that drops
            // them would show no number.
            Assert.Contains("???", caption);
        }
    }
}
