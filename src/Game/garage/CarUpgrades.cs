using System.Globalization;
using Tarnwick.Game;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Menu;

/// <summary>
/// The per-truck upgrade panel of the garage's trucks tab: engine, brake and steering levels of
/// the truck in use, whichever owned truck is on display. Prices rise with the level and with the
/// truck's place in the catalogue.
/// </summary>
public sealed class CarUpgrades : Behaviour
{
    public const string NeedMoreMoneyKey = "needMoreMoneyToBuyUpgrade";

    public GameObject? carUpgradesParent;
    public Text? enginePriceText;
    public Text? brakePriceText;
    public Text? steeringPriceText;
    public Button? engineUpgradeButton;
    public Button? brakeUpgradeButton;
    public Button? steeringUpgradeButton;
    public GameObject[] engineIndicatorGO = [];
    public GameObject[] brakeIndicatorGO = [];
    public GameObject[] steeringIndicatorGO = [];

    /// <summary>The garage, whose message line reports a purchase the money does not cover.</summary>
    public GarageController? controller;

    public Truck? truck;

    private bool started;

    /// <summary>Raised after every per-truck purchase (declared in core, so the truck hears it without the garage).</summary>
    public static event Action Upgraded
    {
        add => Game.CarUpgrades.Upgraded += value;
        remove => Game.CarUpgrades.Upgraded -= value;
    }

    private enum Kind
    {
        Engine,
        Brake,
        Steering,
    }

    public override void Start() => EnsureStarted();

    /// <summary>Shows the panel for the truck in use; the argument is the garage that asks.</summary>
    public void Open(GarageController? garage)
    {
        EnsureStarted();
        carUpgradesParent?.SetActive(true);
        truck = TruckInUse();
        FillIndicators();
    }

    public void Close() => carUpgradesParent?.SetActive(false);

    /// <summary>Price of the level after <paramref name="level"/>: 2000 more per level, 1000 more per place of the truck in the catalogue.</summary>
    public static int GetPrice(int level) => unchecked(CurrentTruckIndex() * 1000 + level * 2000 + 2000);

    public void UpgradeEngine() => Upgrade(Kind.Engine);

    public void UpgradeBrake() => Upgrade(Kind.Brake);

    public void UpgradeSteering() => Upgrade(Kind.Steering);

    /// <summary>Prices first, then the buttons, then the pips of the three kinds.</summary>
    public void FillIndicators()
    {
        if (truck is not { } t) return;
        SetPrice(enginePriceText, t.engineCurrentUpgrade);
        SetPrice(brakePriceText, t.brakeCurrentUpgrade);
        SetPrice(steeringPriceText, t.steeringCurrentUpgrade);
        engineUpgradeButton?.GameObject.SetActive(t.engineCurrentUpgrade < t.engineMaxUpgrade);
        brakeUpgradeButton?.GameObject.SetActive(t.brakeCurrentUpgrade < t.brakeMaxUpgrade);
        steeringUpgradeButton?.GameObject.SetActive(t.steeringCurrentUpgrade < t.steeringMaxUpgrade);
        SetPips(engineIndicatorGO, t.engineCurrentUpgrade, t.engineMaxUpgrade);
        SetPips(brakeIndicatorGO, t.brakeCurrentUpgrade, t.brakeMaxUpgrade);
        SetPips(steeringIndicatorGO, t.steeringCurrentUpgrade, t.steeringMaxUpgrade);
    }

    private void Upgrade(Kind kind)
    {
        truck ??= TruckInUse();
        var t = truck;
        var (current, max) = kind switch
        {
            Kind.Engine => (t.engineCurrentUpgrade, t.engineMaxUpgrade),
            Kind.Brake => (t.brakeCurrentUpgrade, t.brakeMaxUpgrade),
            _ => (t.steeringCurrentUpgrade, t.steeringMaxUpgrade),
        };
        var price = GetPrice(current);
        var general = SaveGameData.Instance?.general ?? throw new InvalidOperationException("The saved data must exist before the garage sells anything.");
        if (general.Money >= price && current < max)
        {
            switch (kind)
            {
                case Kind.Engine: t.engineCurrentUpgrade++; break;
                case Kind.Brake: t.brakeCurrentUpgrade++; break;
                default: t.steeringCurrentUpgrade++; break;
            }
            general.Money -= price;
            Game.CarUpgrades.RaiseUpgraded();
        }
        else
        {
            var text = TextLocalizer.Current.GetText(NeedMoreMoneyKey) + ": " + price.ToString(CultureInfo.InvariantCulture);
            controller?.message?.WriteRealtime(text, GarageController.MessageFadeStep, GarageController.MessageHold);
        }
        FillIndicators();
        SaveGameData.Instance?.upgrades.SetValuesFromKeptVariables();
    }

    private void EnsureStarted()
    {
        if (started) return;
        started = true;
        engineUpgradeButton?.OnClick.Add(UpgradeEngine);
        brakeUpgradeButton?.OnClick.Add(UpgradeBrake);
        steeringUpgradeButton?.OnClick.Add(UpgradeSteering);
    }

    private static void SetPrice(Text? label, int level)
    {
        if (label is not null) label.Content = GetPrice(level).ToString(CultureInfo.InvariantCulture);
    }

    // Pips past the truck's maximum stand for levels it does not have: they are hidden.
    private static void SetPips(GameObject[] pips, int current, int max)
    {
        for (var i = 0; i < pips.Length; i++)
        {
            if (pips[i] is not { } pip) continue;
            pip.SetActive(i < max);
            if (i < max) UpgradeElement.SetPip(pip, i < current);
        }
    }

    private static int CurrentTruckIndex() =>
        (SaveGameData.Instance ?? throw new InvalidOperationException("The saved data must exist before per-truck prices are known.")).carData.CurrentTruckIndex;

    private static Truck TruckInUse()
    {
        var trucks = (Data.Instance ?? throw new InvalidOperationException("The vehicle catalogue (Data) must exist before the garage opens.")).trucks;
        return trucks[Math.Clamp(CurrentTruckIndex(), 0, trucks.Length - 1)];
    }
}
