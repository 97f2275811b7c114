using System.Numerics;
using Tarnwick.Game;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Tween;
using Tarnwick.Platform.UI;

namespace Tarnwick.Menu;

/// <summary>
/// The garage's upgrade shop: one row per general upgrade, in catalogue order, rebuilt from the
/// catalogue on every fill (so a row holds nothing but the upgrade it shows). A purchase takes the
/// price off the money and announces it through the class-wide notification the truck and the
/// garage's reward button hear.
/// </summary>
public sealed class UpgradeController : Behaviour
{
    public const float OpenSeconds = 0.5f;

    public RectTransform? upgradeRect;

    /// <summary>Template of one row; it carries an <see cref="UpgradeElement"/>.</summary>
    public string upgradePrefab = UpgradeTemplates.Row;

    /// <summary>Parent of the rows, which its layout stacks.</summary>
    public RectTransform? container;

    public GameObject? upgradeGameobject;
    public UpgradeSaveData? upgradesData;
    public readonly List<GameObject> upgradesElementList = new();

    private GeneralData? generalData;
    private bool started;

    /// <summary>Raised after every purchase with the money left (declared in core, so the truck hears it without the shop).</summary>
    public static event Action<int> Upgraded
    {
        add => Game.UpgradeController.Upgraded += value;
        remove => Game.UpgradeController.Upgraded -= value;
    }

    private static GeneralData General =>
        SaveGameData.Instance?.general ?? throw new InvalidOperationException("The saved data must exist before the upgrade shop sells anything.");

    public override void Start() => EnsureStarted();

    public override void OnDestroy()
    {
        if (!started) return;
        if (generalData is not null) generalData.MoneyChanged -= FillContainerWithData;
        Upgraded -= FillContainerWithData;
    }

    /// <summary>Shows the shop, fills it and scales it in on real time (the menus pause game time).</summary>
    public void Open()
    {
        EnsureStarted();
        upgradeGameobject?.SetActive(true);
        FillContainerWithData();
        if (upgradeRect is null) return;
        Tweens.Kill(upgradeRect);
        upgradeRect.LocalScale = Vector2.Zero;
        upgradeRect.ScaleTo(1f, OpenSeconds).SetRealtime();
    }

    public void Close() => upgradeGameobject?.SetActive(false);

    /// <summary>Handler of money changes and purchases; the argument is not needed.</summary>
    public void FillContainerWithData(int money) => FillContainerWithData();

    /// <summary>Rebuilds the rows while the shop is open; a closed shop has nothing to rebuild.</summary>
    public void FillContainerWithData()
    {
        if (container is null || !container.GameObject.ActiveInHierarchy || upgradesData is null) return;
        foreach (var row in upgradesElementList) Destroy(row);
        upgradesElementList.Clear();
        foreach (var info in upgradesData)
        {
            var row = Instantiate(upgradePrefab, container.Transform);
            upgradesElementList.Add(row);
            var element = row.GetComponent<UpgradeElement>() ?? throw new InvalidOperationException($"Upgrade row template '{upgradePrefab}' has no {nameof(UpgradeElement)}.");
            element.upgradeControllerRef = this;
            element.SetupUpgrade(info);
        }
    }

    /// <summary>Takes the price off the money, then tells every listener with the money left.</summary>
    public static void Buy(int price)
    {
        var general = General;
        general.Money -= price;
        Game.UpgradeController.RaiseUpgraded(general.Money);
    }

    public static bool CanPlayerBuyUpgrade(UpgradeSaveData.UpgradeInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        return General.Money >= info.Price;
    }

    /// <summary>Announces a purchase without buying anything.</summary>
    public void ForceUpgrade() => Game.UpgradeController.RaiseUpgraded(General.Money);

    // The garage may open the shop in the frame the menu scene starts, before Start has run.
    private void EnsureStarted()
    {
        if (started) return;
        started = true;
        var save = SaveGameData.Instance;
        upgradesData ??= save?.upgrades;
        generalData = save?.general;
        if (generalData is not null) generalData.MoneyChanged += FillContainerWithData;
        Upgraded += FillContainerWithData;
    }
}
