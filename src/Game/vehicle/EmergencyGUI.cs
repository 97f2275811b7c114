using System.Globalization;
using System.Numerics;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Tween;
using Tarnwick.Platform.UI;
using Tarnwick.Sound;

namespace Tarnwick.Game;

/// <summary>
/// The emergency panel of the driving screen: the fuel and condition warnings (icons that change
/// colour, pulse and sound once), the paid rescues of a truck that can no longer move (to the
/// nearest repair or gas station, serviced there) and the evacuation, after a confirmation, to the
/// nearest repair station or road piece. Each rescue may show an ad and recycles the traffic.
/// </summary>
public sealed class EmergencyGUI : Behaviour
{
    /// <summary>How far above a road piece an evacuated truck is put down.</summary>
    public static readonly Vector3 SegmentOffset = new(0f, 0.7f, 0f);

    public ITrafficRecycling? carSpawner;
    public PathController? pathController;
    public GameObject? repairEmergencyButtonGO;
    public Text? costText;
    public GameObject? fuelEmergencyButtonGUI;
    public Text? fuelCostText;
    public GameObject? callEvacuationButtonGO;
    public GameObject? areYouSureMenu;
    public Text? callEvacuatorCostText;
    public Text? callEvacuatorToClosestSegmentCostText;
    public Button? buttonEvacuationYes;
    public Button? buttonEvacuationNo;
    public Button? buttonEvacuationYesToClosestSegment;
    public Image? repairUI;
    public Image? fuelUI;
    public Color warningColor = new(0.9f, 0.28f, 0.3f);
    public Color normalColor = new(0.93f, 0.95f, 0.97f);

    /// <summary>Plays the alert of a new warning; the interface sound "warning" when not set.</summary>
    public Action? warningSound;

    /// <summary>Offers an interstitial after a rescue.</summary>
    public Action? showInterstitial;

    /// <summary>The player's truck; set by the scene.</summary>
    public Player? player;
    public int repairCost;
    public int fuelCost;
    public int emergencyCallPrice;
    public int emergencyCallPriceToClosestSegment;
    private bool warningFuel;
    private bool warningRepair;

    public bool WarningFuel
    {
        get => warningFuel;
        set => warningFuel = SetWarning(fuelUI, warningFuel, value);
    }

    public bool WarningRepair
    {
        get => warningRepair;
        set => warningRepair = SetWarning(repairUI, warningRepair, value);
    }

    public void WarningNeedRefuel()
    {
        if (!WarningFuel) WarningFuel = true;
    }

    public void WarningNeedRepair()
    {
        if (!WarningRepair) WarningRepair = true;
    }

    public override void Start()
    {
        Listen(repairEmergencyButtonGO?.GetComponent<Button>(), OnEmergencyRepairClicked);
        Listen(fuelEmergencyButtonGUI?.GetComponent<Button>(), OnEmergencyRefuelClicked);
        Listen(callEvacuationButtonGO?.GetComponent<Button>(), OnEvacuationClicked);
        Listen(buttonEvacuationYes, OnEvacuationToRepairConfirmed);
        Listen(buttonEvacuationYesToClosestSegment, OnEvacuationToSegmentConfirmed);
        Listen(buttonEvacuationNo, OnEvacuationCancelled);
    }

    private static void Listen(Button? button, Action handler) => button?.OnClick.Add(handler);

    private bool SetWarning(Image? icon, bool was, bool value)
    {
        if (value && !was)
        {
            if (warningSound is not null) warningSound();
            else SoundController.Instance?.Play(InterfaceSounds.Warning, 1f, 1f);
            if (icon is not null)
            {
                Pulse(icon.RectTransform);
                icon.Color = warningColor;
            }
        }
        else if (icon is not null)
        {
            icon.Color = normalColor;
        }
        return value;
    }

    /// <summary>Two swells to 1.12 × and back in 0.8 s each, eased over the whole, on real time; then back to the start in 1 s.</summary>
    public static Sequence Pulse(RectTransform icon)
    {
        ArgumentNullException.ThrowIfNull(icon);
        var scale = icon.LocalScale;
        var sequence = Tweens.Sequence();
        sequence.Append(icon.ScaleTo(scale * 1.12f, 0.8f)).Append(icon.ScaleTo(scale, 0.8f));
        sequence.SetLoops(2).SetEase(Ease.InOutExpo).SetRealtime().SetTarget(icon);
        sequence.OnComplete(() => icon.ScaleTo(scale, 1f).SetRealtime().SetTarget(icon));
        return sequence;
    }

    private static int Money => SaveGameData.Instance?.general.Money ?? 0;

    private static void Pay(int price)
    {
        if (SaveGameData.Instance?.general is { } general) general.Money = general.Money - price;
    }

    /// <summary>The label of a price: the smaller of it and the player's money.</summary>
    public static string PriceLabel(int price) => Math.Min(price, Money).ToString(CultureInfo.InvariantCulture);

    private static Data? Prices => Data.Instance;

    public void ActivateRepairButton()
    {
        repairCost = Prices?.costOfEmergencyRepair ?? 0;
        if (costText is not null) costText.Content = PriceLabel(repairCost);
        repairEmergencyButtonGO?.SetActive(true);
    }

    public void ActivateRefuelButton()
    {
        fuelCost = Prices?.costOfEmergencyRefuel ?? 0;
        if (fuelCostText is not null) fuelCostText.Content = PriceLabel(fuelCost);
        fuelEmergencyButtonGUI?.SetActive(true);
    }

    public void OnEmergencyRepairClicked()
    {
        MoveTruckTo(pathController?.FindClosestRepairStation(TruckPosition), Vector3.Zero);
        Pay(repairCost);
        WarningRepair = false;
        player?.Repair();
        repairEmergencyButtonGO?.SetActive(false);
        AfterRescue();
    }

    public void OnEmergencyRefuelClicked()
    {
        MoveTruckTo(pathController?.FindClosestGasStation(TruckPosition), Vector3.Zero);
        Pay(fuelCost);
        WarningFuel = false;
        player?.Refuel();
        fuelEmergencyButtonGUI?.SetActive(false);
        AfterRescue();
    }

    public void OnEvacuationClicked()
    {
        areYouSureMenu?.SetActive(true);
        emergencyCallPrice = Prices?.costOfEvacuation ?? 0;
        emergencyCallPriceToClosestSegment = Prices?.costOfEvacuationToClosestSegment ?? 0;
        if (callEvacuatorCostText is not null) callEvacuatorCostText.Content = PriceLabel(emergencyCallPrice);
        if (callEvacuatorToClosestSegmentCostText is not null) callEvacuatorToClosestSegmentCostText.Content = PriceLabel(emergencyCallPriceToClosestSegment);
    }

    /// <summary>The truck goes to the nearest repair station unrepaired: the station's own offer does the rest.</summary>
    public void OnEvacuationToRepairConfirmed()
    {
        MoveTruckTo(pathController?.FindClosestRepairStation(TruckPosition), Vector3.Zero);
        Pay(emergencyCallPrice);
        areYouSureMenu?.SetActive(false);
        AfterRescue();
    }

    public void OnEvacuationToSegmentConfirmed()
    {
        MoveTruckTo(pathController?.FindClosestSegment(TruckPosition), SegmentOffset);
        Pay(emergencyCallPriceToClosestSegment);
        areYouSureMenu?.SetActive(false);
        AfterRescue();
    }

    public void OnEvacuationCancelled() => areYouSureMenu?.SetActive(false);

    /// <summary>True while the confirmation dialog is open.</summary>
    public bool IsAskingToEvacuate => areYouSureMenu is { ActiveSelf: true };

    private Vector3 TruckPosition => player?.PlayerTransform?.Position ?? Vector3.Zero;

    private void MoveTruckTo(Transform? target, Vector3 offset)
    {
        if (target is null || player?.CarController is not { } truck) return;
        var (position, rotation) = LaneLanding.Pose(target, offset);
        truck.TeleportTo(position, rotation);
    }

    private void AfterRescue()
    {
        showInterstitial?.Invoke();
        carSpawner?.ReturnAllCarsInPull();
    }
}
