using System.Collections;
using System.Globalization;
using System.Text.Json.Serialization;
using Tarnwick.Platform.Storage;

namespace Tarnwick.Game;

/// <summary>
/// The general upgrades with their levels, and the loading and saving of every upgrade level
/// (general ones by position, per-truck ones on the catalogue's truck records). Positions in
/// <see cref="elements"/> are part of the saved progress: entries are only appended.
/// </summary>
public sealed class UpgradeSaveData : SaveDataAsset, IEnumerable<UpgradeSaveData.UpgradeInfo>
{
    public const string PathsUpgradeName = "pathsUpgradeName";
    public const string BonusMoneyName = "bonusMoneyName";
    public const string DriveSkillsName = "driveSkillsName";
    public const string FuelSavingName = "fuelSavingName";
    public const string CollisionMasterName = "collisionMasterName";

    public UpgradeInfo[] elements = Array.Empty<UpgradeInfo>();

    public UpgradeInfo this[int index]
    {
        get => elements[index];
        set => elements[index] = value;
    }

    public int Count => elements.Length;

    /// <summary>The first upgrade with exactly this name, or null.</summary>
    public UpgradeInfo? GetUpgradeByName(string name)
    {
        foreach (var element in elements)
        {
            if (element is not null && string.Equals(element.name, name, StringComparison.Ordinal)) return element;
        }
        return null;
    }

    public IEnumerator<UpgradeInfo> GetEnumerator() => ((IEnumerable<UpgradeInfo>)elements).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal static string LevelKey(int index) => "CurrentUpgradeLevel" + index.ToString(CultureInfo.InvariantCulture);

    internal static string EngineKey(int truck) => "CarUpgrE" + truck.ToString(CultureInfo.InvariantCulture);

    internal static string BrakeKey(int truck) => "CarUpgrB" + truck.ToString(CultureInfo.InvariantCulture);

    internal static string SteeringKey(int truck) => "CarUpgrS" + truck.ToString(CultureInfo.InvariantCulture);

    public override void GetValuesFromSaveFile()
    {
        for (var i = 0; i < elements.Length; i++) elements[i].currentUpgradeLevel = SaveStore.GetInt(LevelKey(i), 0);
        var trucks = Trucks();
        for (var t = 0; t < trucks.Length; t++)
        {
            trucks[t].engineCurrentUpgrade = SaveStore.GetInt(EngineKey(t), 0);
            trucks[t].brakeCurrentUpgrade = SaveStore.GetInt(BrakeKey(t), 0);
            trucks[t].steeringCurrentUpgrade = SaveStore.GetInt(SteeringKey(t), 0);
        }
    }

    public override void SetValuesFromKeptVariables()
    {
        for (var i = 0; i < elements.Length; i++) SaveStore.SetInt(LevelKey(i), elements[i].currentUpgradeLevel);
        var trucks = Trucks();
        for (var t = 0; t < trucks.Length; t++)
        {
            SaveStore.SetInt(EngineKey(t), trucks[t].engineCurrentUpgrade);
            SaveStore.SetInt(BrakeKey(t), trucks[t].brakeCurrentUpgrade);
            SaveStore.SetInt(SteeringKey(t), trucks[t].steeringCurrentUpgrade);
        }
    }

    public override void Init()
    {
        initialized = false;
        GetValuesFromSaveFile();
        initialized = true;
    }

    private static Truck[] Trucks() =>
        (Data.Instance ?? throw new InvalidOperationException("The vehicle catalogue (Data) must exist before the upgrade levels are read or written.")).trucks;

    /// <summary>One general upgrade: its authored name, icon, price and maximum, and the level bought.</summary>
    public sealed class UpgradeInfo
    {
        /// <summary>Address of the shop icon.</summary>
        public string? elementSprite;
        public int maxUpgradeLevel;
        [JsonIgnore] public int currentUpgradeLevel;
        public int startPrice;
        /// <summary>Identity of the upgrade and the localization key of its title.</summary>
        public string name = "";
        /// <summary>Localization key of its description.</summary>
        public string description = "";

        public string? Sprite => elementSprite;

        public int MaxUpgradeLevel => maxUpgradeLevel;

        public string Description => description;

        public string Name => name;

        [JsonIgnore]
        public int CurrentUpgradeLevel
        {
            get => currentUpgradeLevel;
            set => currentUpgradeLevel = value;
        }

        /// <summary>
        /// Price of the next level: S + L·S + ⌈S·0.6·L·L⌉, the product in 32-bit floating point
        /// step by step (so 0.6's single-precision error shows: 3901 rather than 3900 for S = 1500, L = 1).
        /// </summary>
        public int Price
        {
            get
            {
                var s = startPrice;
                var level = currentUpgradeLevel;
                float x = s * 0.6f;
                x *= level;
                x *= level;
                var c = (int)MathF.Ceiling(x);
                return unchecked(s + level * s + c);
            }
        }
    }
}
