using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Storage;
using Tarnwick.Settings;
using Tarnwick.Vehicles;

namespace Tarnwick.Game;

/// <summary>
/// The player's truck in the driving scene: binds the truck under this object to the saved fuel and
/// condition and to the upgrades, raises the low-fuel and damage warnings and the rescue offers,
/// holds the truck still while a delivery is settled, and carries out refuels and repairs.
/// </summary>
public sealed class Player : Behaviour
{
    public const float CAR_DAMAGE_FULL = 100f;

    /// <summary>Below this condition the truck cannot move.</summary>
    public const float WRECKED = 0.1f;

    /// <summary>Below this condition the repair warning comes on.</summary>
    public const float DAMAGE_WARNING = 20f;

    /// <summary>Below this reported fuel the truck cannot move.</summary>
    public const float FUEL_EMPTY = 1f;

    /// <summary>Below this reported fuel the fuel warning comes on.</summary>
    public const float FUEL_WARNING = 10f;

    public EventDispatcher? eventDispatcher;
    public EmergencyGUI? emergencyGUI;

    /// <summary>The driving screen's message line.</summary>
    public IMessageLine? message;

    private Transform? playerTransform;
    private Rigidbody? playerRigidbody;
    private TruckController? playerCarController;
    private GameObject? soundsControllerObject;

    /// <summary>The truck's condition; 100 is intact.</summary>
    public float carDamage = CAR_DAMAGE_FULL;

    public Transform? PlayerTransform => playerTransform is { IsDestroyed: false } t ? t : playerTransform = CarController?.Transform;

    public Rigidbody? PlayerRigidbody => playerRigidbody is { IsDestroyed: false } r ? r : playerRigidbody = GameObject.GetComponentInChildren<Rigidbody>();

    public TruckController? CarController => playerCarController is { IsDestroyed: false } c ? c : playerCarController = GameObject.GetComponentInChildren<TruckController>();

    /// <summary>The truck's condition; writing stores it and raises the warning or the rescue offer.</summary>
    public float CarRepairState
    {
        get => carDamage;
        set
        {
            carDamage = value;
            if (SaveGameData.Instance?.carData is { } cars) cars.CarDamage = value;
            if (value < WRECKED)
            {
                if (CarController is { } c) c.canControl = false;
                emergencyGUI?.ActivateRepairButton();
            }
            else if (value < DAMAGE_WARNING && emergencyGUI is { WarningRepair: false } panel)
            {
                panel.WarningRepair = true;
            }
        }
    }

    /// <summary>Whether the truck's sounds play (off while paused); ignored without a sound set.</summary>
    public bool EngineSound
    {
        get => SoundSet?.ActiveSelf ?? false;
        set => SoundSet?.SetActive(value);
    }

    private GameObject? SoundSet => soundsControllerObject is { IsDestroyed: false } s ? s : soundsControllerObject = GameObject.GetComponentInChildren<CabSoundSwitcher>(includeInactive: true)?.GameObject;

    /// <summary>The current truck's catalogue entry, or null without a catalogue.</summary>
    public static Truck? CurrentTruck
    {
        get
        {
            var trucks = Data.Instance?.trucks;
            var cars = SaveGameData.Instance?.carData;
            if (trucks is null || cars is null) return null;
            var index = cars.CurrentTruckIndex;
            return index >= 0 && index < trucks.Length ? trucks[index] : null;
        }
    }

    public override void Start()
    {
        if (eventDispatcher is not null)
        {
            eventDispatcher.NewCarSpawnedEvent += RebuildReferences;
            eventDispatcher.PlayerDeliveredFreightEvent += StopTruck;
            eventDispatcher.PlayerFinishedMissionAfterCityLoadedEvent += UnstopTruck;
        }
        UpgradeController.Upgraded += RebuildUpgrades;
        CarUpgrades.Upgraded += RebuildUpgrades;
        SteeringSensitivitySettings.Changed += ChangeSensitivity;
        RebuildReferences(PlayerTransform?.GameObject);
        GraphicSettingsController.OnChangedQuality += ChangeDeltaTime;
        ChangeDeltaTime(QualitySettings.Level);
        ChangeSensitivity();
    }

    public override void OnDestroy()
    {
        if (eventDispatcher is { IsDestroyed: false } d)
        {
            d.NewCarSpawnedEvent -= RebuildReferences;
            d.PlayerDeliveredFreightEvent -= StopTruck;
            d.PlayerFinishedMissionAfterCityLoadedEvent -= UnstopTruck;
        }
        if (!GameRuntime.HasCurrent) return;
        UpgradeController.Upgraded -= RebuildUpgrades;
        CarUpgrades.Upgraded -= RebuildUpgrades;
        SteeringSensitivitySettings.Changed -= ChangeSensitivity;
        GraphicSettingsController.OnChangedQuality -= ChangeDeltaTime;
    }

    /// <summary>Rebinds to the truck now under this object (the argument is not needed: the truck is found among the children).</summary>
    public void RebuildReferences(GameObject? truck)
    {
        playerTransform = null;
        playerRigidbody = null;
        playerCarController = null;
        soundsControllerObject = null;
        var controller = CarController;
        if (controller is null) return;
        playerTransform = controller.Transform;
        controller.InitRepairState();
        _ = SoundSet;
        controller.CaptureBaseValues();
        RebuildUpgrades();
        ChangeSensitivity();
    }

    public void RebuildUpgrades(int money) => RebuildUpgrades();

    /// <summary>Applies the upgrade levels to the truck's drivetrain from its base values, so applying twice changes nothing.</summary>
    public void RebuildUpgrades()
    {
        var controller = CarController;
        var truck = CurrentTruck;
        if (controller is null) return;
        if (truck is not null) controller.InitFuelState(truck, GetFuelConsumption());
        else controller.fuelConsumptionRate = GetFuelConsumption();
        controller.damageUpgradeMultiplier = GetCollisionMultiplier();
        controller.maxspeed = GetSpeedUpgrade(controller.baseMaxSpeed);
        float engine = truck?.engineCurrentUpgrade ?? 0, brake = truck?.brakeCurrentUpgrade ?? 0, steering = truck?.steeringCurrentUpgrade ?? 0;
        controller.engineTorque = controller.baseEngineTorque + controller.baseEngineTorque * engine * 0.05f;
        controller.brakeTorque = controller.baseBrakeTorque + controller.baseBrakeTorque * brake * 0.05f;
        controller.highspeedsteerAngle = controller.baseHighspeedsteerAngle + controller.baseHighspeedsteerAngle * steering * 0.05f;
    }

    private static float Level(string name) => SaveGameData.Instance?.upgrades.GetUpgradeByName(name)?.currentUpgradeLevel ?? 0;

    public float GetSpeedUpgrade(float baseSpeed) => baseSpeed + 5f * Level(UpgradeSaveData.DriveSkillsName);

    public float GetFuelConsumption() => 0.15f - 0.01f * Level(UpgradeSaveData.FuelSavingName);

    public float GetCollisionMultiplier() => 1.2f - 0.05f * Level(UpgradeSaveData.CollisionMasterName);

    /// <summary>Physics step by quality level: 0.025 s at 0, 0.023 s at 1, otherwise 0.02 s.</summary>
    public void ChangeDeltaTime(int quality)
    {
        var step = quality switch
        {
            0 => 0.025f,
            1 => 0.023f,
            _ => 0.02f,
        };
        VehicleSettings.Current.fixedTimeStep = step;
        Time.FixedDeltaTime = step;
    }

    public void ChangeSensitivity()
    {
        if (CarController is { } c) c.steeringSensitivity = Preferences.GetFloat(SteeringSensitivitySettings.PreferenceKey, SteeringSensitivitySettings.DefaultSensitivity);
    }

    /// <summary>Takes a fuel level the truck reported: stores it and raises the warning or the rescue offer.</summary>
    public void UpdateFuel(float fuelTank)
    {
        if (CurrentTruck is { } truck) truck.fuelTank = fuelTank;
        if (fuelTank < FUEL_EMPTY)
        {
            if (CarController is { } c)
            {
                c.canControl = false;
                c.KillEngine();
            }
            emergencyGUI?.ActivateRefuelButton();
        }
        else if (fuelTank < FUEL_WARNING && emergencyGUI is { WarningFuel: false } panel)
        {
            panel.WarningFuel = true;
        }
    }

    /// <summary>Fills the tank, restarts the engine and gives the controls back.</summary>
    public void Refuel()
    {
        var controller = CarController;
        var truck = CurrentTruck;
        var full = truck?.fuelTankCapacity ?? controller?.fuelTankCapacity ?? 0f;
        if (truck is not null)
        {
            truck.fuelTank = full;
            if (SaveGameData.Instance?.carData is { } cars) cars.SaveCarFuel(cars.CurrentTruckIndex, full);
        }
        if (controller is not null)
        {
            controller.fuelTank = full;
            controller.consumptionChange = 0f;
            if (!controller.engineRunning) controller.StartEngine();
            controller.canControl = true;
        }
        message?.Write(TextLocalizer.Current.GetText("truckRefueled"));
    }

    /// <summary>Restores the condition and the body and gives the controls back.</summary>
    public void Repair()
    {
        var controller = CarController;
        if (controller is not null) controller.carDamage = CAR_DAMAGE_FULL;
        CarRepairState = CAR_DAMAGE_FULL;
        if (controller is not null)
        {
            controller.canControl = true;
            controller.repairNow = true;
            controller.Repair();
        }
        message?.Write(TextLocalizer.Current.GetText("truckRepaired"));
    }

    /// <summary>Holds the truck still (a delivery is being settled).</summary>
    public void StopTruck()
    {
        if (PlayerRigidbody is not { } body) return;
        body.Velocity = System.Numerics.Vector3.Zero;
        body.AngularVelocity = System.Numerics.Vector3.Zero;
        body.IsKinematic = true;
    }

    public void UnstopTruck()
    {
        if (PlayerRigidbody is { } body) body.IsKinematic = false;
    }
}
