using System.Numerics;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Vehicles;

namespace Tarnwick.Game;

/// <summary>
/// Spawns the player's current truck as the only child of the player object, hands it to the
/// chase camera and announces it; a new spawn removes the old truck first.
/// </summary>
public sealed class CarController : Behaviour
{
    public VehicleCamera? chaseCamera;
    public EventDispatcher? eventDispatcher;

    /// <summary>The current truck at the origin, unturned.</summary>
    public GameObject SpawnPlayerCar(Transform parent) => SpawnPlayerCar(parent, Vector3.Zero, Quaternion.Identity);

    public GameObject SpawnPlayerCar(Transform parent, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(parent);
        DeleteSpawned(parent);
        var entry = Data.Instance!.trucks[CurrentTruckIndex()];
        // The registered truck comes dressed, tagged as the player's and with its sound sets.
        var truck = GameRuntime.Current.Templates.Instantiate(entry.asset ?? throw new InvalidOperationException($"Truck {entry.truckName} has no template."), position, rotation, parent);
        chaseCamera?.SetTarget(truck);
        eventDispatcher?.NewCarSpawned(truck);
        return truck;
    }

    /// <summary>Removes every truck under <paramref name="parent"/> (detached at once, destroyed at the end of the frame).</summary>
    public void DeleteSpawned(Transform parent)
    {
        for (var i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i).GameObject;
            child.Transform.SetParent(null);
            Destroy(child);
        }
    }

    /// <summary>
    /// The saved current truck's index; one beyond the catalogue (a save from a larger catalogue, an
    /// edited file) drives truck 0 instead and is repaired in the save.
    /// </summary>
    public static int CurrentTruckIndex()
    {
        var save = SaveGameData.Instance ?? throw new InvalidOperationException("The saved data must exist before the player's truck is spawned.");
        var trucks = Data.Instance?.trucks ?? throw new InvalidOperationException("The vehicle catalogue must exist before the player's truck is spawned.");
        if (trucks.Length == 0) throw new InvalidOperationException("The vehicle catalogue lists no truck to drive.");
        var index = save.carData.CurrentTruckIndex;
        if (index >= 0 && index < trucks.Length) return index;
        Log.Warning($"The saved truck {index} is not in the catalogue of {trucks.Length} trucks; driving truck 0.");
        save.carData.CurrentTruckIndex = 0;
        return 0;
    }
}
