using System.Numerics;
using Tarnwick.Platform.Physics;
using Tarnwick.Vehicles;

namespace Tarnwick.Game;

/// <summary>
/// The game's truck on the vehicle package: it burns fuel in every physics step and reports it in
/// batches, loses condition in collisions, keeps the asset's values from before the upgrades, and
/// stops its engine when the tank is empty.
/// </summary>
public sealed class TruckController : VehicleController
{
    /// <summary>Fuel burnt between two reports to the player.</summary>
    public const float FuelReportBatch = 0.3f;

    /// <summary>Impacts up to this do no damage.</summary>
    public const float HarmlessImpact = 4f;

    /// <summary>The largest damage one impact can do before the collision upgrade.</summary>
    public const float MaxImpact = 10f;

    public float baseEngineTorque;
    public float baseBrakeTorque;
    public float baseHighspeedsteerAngle;
    public float baseMaxSpeed;

    /// <summary>Multiplier of collision damage, set from the collision upgrade.</summary>
    public float damageUpgradeMultiplier = 1f;

    /// <summary>The controller's copy of the truck's condition (100 intact).</summary>
    public float carDamage = Player.CAR_DAMAGE_FULL;

    /// <summary>Fuel burnt since the last report.</summary>
    public float consumptionChange;

    /// <summary>True when a <see cref="Player"/> was found among the truck's parents.</summary>
    public bool playerCar;

    public Player? player;

    /// <summary>Keeps the values the asset came with, which the upgrades scale.</summary>
    public void CaptureBaseValues()
    {
        baseMaxSpeed = maxspeed;
        baseEngineTorque = engineTorque;
        baseBrakeTorque = brakeTorque;
        baseHighspeedsteerAngle = highspeedsteerAngle;
    }

    /// <summary>Takes the tank and the stored fuel from the catalogue entry and the consumption from the upgrade.</summary>
    public void InitFuelState(Truck truck, float consumption)
    {
        ArgumentNullException.ThrowIfNull(truck);
        fuelTankCapacity = truck.fuelTankCapacity;
        fuelTank = truck.fuelTank;
        fuelConsumptionRate = consumption;
    }

    /// <summary>Binds to a <see cref="Player"/> among the parents and takes the saved condition; without one the truck is nobody's.</summary>
    public void InitRepairState()
    {
        player = GameObject.GetComponentInParent<Player>();
        playerCar = player is not null;
        if (player is null) return;
        carDamage = SaveGameData.Instance?.carData.CarDamage ?? Player.CAR_DAMAGE_FULL;
        player.CarRepairState = carDamage;
    }

    protected override void OnPhysicsStep(float dt)
    {
        if (useFuelConsumption) BurnFuel(dt);
    }

    /// <summary>One step of fuel burn: RPM / 10 000 × rate × step, reported once 0.3 has gone.</summary>
    public void BurnFuel(float dt)
    {
        var burn = engineRPM / 10000f * fuelConsumptionRate * dt;
        fuelTank = Math.Clamp(fuelTank - burn, 0f, MathF.Max(0f, fuelTankCapacity));
        consumptionChange += burn;
        if (consumptionChange > FuelReportBatch && playerCar)
        {
            player?.UpdateFuel(fuelTank);
            consumptionChange = 0f;
        }
        if (fuelTank <= 0f && engineRunning) KillEngine();
    }

    protected override void OnVehicleCollision(Collision collision)
    {
        if (collision.Contacts.Count == 0) return;
        var relative = collision.RelativeVelocity;
        if (relative.Length() < minimumCollisionForce) return;
        var contact = collision.Contacts[0];
        OnCrash(contact.Point, relative.Length());
        if (!useDamage || !damageFilter.Contains(collision.GameObject.Layer)) return;
        var impact = TakeImpact(ImpactOf(relative, contact.Normal, Transform.Up));
        if (impact >= minimumCollisionForce) DeformMesh(contact.Point, contact.Normal, impact * damageMultiplier);
    }

    /// <summary>The part of the relative velocity along the contact normal, without what points along the truck's up.</summary>
    public static float ImpactOf(Vector3 relativeVelocity, Vector3 normal, Vector3 up)
    {
        var v = relativeVelocity * (1f - MathF.Abs(Vector3.Dot(up, normal)));
        var m = v.Length();
        var direction = m > 0.00001f ? v / m : Vector3.Zero;
        return m * MathF.Abs(Vector3.Dot(normal, direction));
    }

    /// <summary>
    /// Applies an impact: above 4 it is clamped to 10 and lowers the condition by it times the
    /// collision multiplier, and counts an accident. Returns the impact as it applied.
    /// </summary>
    public float TakeImpact(float impact)
    {
        if (!(impact > HarmlessImpact)) return impact;
        impact = MathF.Min(impact, MaxImpact);
        carDamage -= impact * damageUpgradeMultiplier;
        if (playerCar && player is not null) player.CarRepairState = carDamage;
        if (SaveGameData.Instance?.general is { } general) general.CarAccident++;
        return impact;
    }
}
