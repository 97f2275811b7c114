using System.Globalization;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Game;

/// <summary>
/// The refuel and repair buttons of the driving screen: shown with the price of a full tank or a
/// full repair while the truck stands in a station's zone; pressing one charges and services.
/// The price is fixed when the truck drives in.
/// </summary>
public sealed class ServicesGUI : Behaviour, IStationServices, IServiceButtons
{
    /// <summary>A tank this full needs no fuel.</summary>
    public const float FULL_ENOUGH = 0.98f;

    /// <summary>A truck this intact needs no repair.</summary>
    public const float INTACT_ENOUGH = 98f;

    public GameObject? repairButtonGUI;
    public Text? costText;
    public GameObject? fuelButtonGUI;
    public Text? fuelCostText;

    /// <summary>The player's truck; set by the scene.</summary>
    public Player? player;
    public EmergencyGUI? emergencyGUI;
    public int repairCost;
    public int fuelCost;

    /// <summary>Offers an interstitial after a service.</summary>
    public Action? showInterstitial;

    /// <summary>Answers the station zones until a game controller forwards them here.</summary>
    public override void Awake()
    {
        if (IStationServices.Current is null or Component { IsDestroyed: true }) GameRuntime.Current.SetService<IStationServices>(this);
    }

    public override void Start()
    {
        emergencyGUI ??= GetComponent<EmergencyGUI>();
        repairButtonGUI?.GetComponent<Button>()?.OnClick.Add(OnRepairClicked);
        fuelButtonGUI?.GetComponent<Button>()?.OnClick.Add(OnRefuelClicked);
    }

    private IMessageLine? Message => player?.message;

    public void ActivateGasStationButton()
    {
        var truck = Player.CurrentTruck;
        if (truck is null) return;
        if (truck.fuelTank >= FULL_ENOUGH * truck.fuelTankCapacity)
        {
            Message?.Write(TextLocalizer.Current.GetText("truckNoNeedToGas"));
            return;
        }
        fuelCost = (int)MathF.Ceiling((truck.fuelTankCapacity - truck.fuelTank) * (Data.Instance?.costOfGasolinePerLitre ?? 0));
        if (fuelCostText is not null) fuelCostText.Content = EmergencyGUI.PriceLabel(fuelCost);
        fuelButtonGUI?.SetActive(true);
    }

    public void ActivateRepairButton()
    {
        var condition = player?.carDamage ?? Player.CAR_DAMAGE_FULL;
        if (condition >= INTACT_ENOUGH)
        {
            Message?.Write(TextLocalizer.Current.GetText("truckNoNeedToRepair"));
            return;
        }
        repairCost = (int)MathF.Ceiling((100f - condition) * (Data.Instance?.costOfEmergencyRepair ?? 0) / 100f);
        if (costText is not null) costText.Content = EmergencyGUI.PriceLabel(repairCost);
        repairButtonGUI?.SetActive(true);
    }

    public void DeactivateGasStationButton() => fuelButtonGUI?.SetActive(false);

    public void DeactivateRepairButton() => repairButtonGUI?.SetActive(false);

    void IStationServices.PlayerEnterGasStation() => ActivateGasStationButton();

    void IStationServices.PlayerExitGasStation() => DeactivateGasStationButton();

    void IStationServices.PlayerEnterRepairStation() => ActivateRepairButton();

    void IStationServices.PlayerExitRepairStation() => DeactivateRepairButton();

    public void OnRefuelClicked()
    {
        if (SaveGameData.Instance?.general is { } general) general.Money -= fuelCost;
        if (emergencyGUI is not null) emergencyGUI.WarningFuel = false;
        player?.Refuel();
        fuelButtonGUI?.SetActive(false);
        showInterstitial?.Invoke();
    }

    public void OnRepairClicked()
    {
        if (SaveGameData.Instance?.general is { } general) general.Money -= repairCost;
        if (emergencyGUI is not null) emergencyGUI.WarningRepair = false;
        player?.Repair();
        repairButtonGUI?.SetActive(false);
        showInterstitial?.Invoke();
    }
}
