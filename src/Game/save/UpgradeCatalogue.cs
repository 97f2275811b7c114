namespace Tarnwick.Game;

/// <summary>The general upgrades as the content file "upgrades.json" holds them.</summary>
public sealed class UpgradeCatalogue
{
    public UpgradeSaveData.UpgradeInfo[] elements = Array.Empty<UpgradeSaveData.UpgradeInfo>();

    public UpgradeSaveData ToSaveData() => new() { elements = elements };
}
