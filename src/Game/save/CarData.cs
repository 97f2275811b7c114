using System.Globalization;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Storage;

namespace Tarnwick.Game;

/// <summary>
/// The player's vehicles: current truck, its condition, and per catalogue entry the fuel and the
/// ownership, kept on the catalogue's truck and trailer records and saved by index.
/// </summary>
public sealed class CarData : SaveDataAsset
{
    internal int currentTruckIndex;
    internal float carDamage;
    private bool fuelClampLogged;

    /// <summary>The truck's condition in percent; 100 is undamaged.</summary>
    public float CarDamage
    {
        get => initialized ? carDamage : SaveStore.GetFloat("carDamage", 100f);
        set { carDamage = value; SaveStore.SetFloat("carDamage", value); }
    }

    public int CurrentTruckIndex
    {
        get => initialized ? currentTruckIndex : SaveStore.GetInt("currentTruckIndex", 0);
        set { currentTruckIndex = value; SaveStore.SetInt("currentTruckIndex", value); }
    }

    internal static string FuelKey(int index) => "CarInfo" + index.ToString(CultureInfo.InvariantCulture) + "fuelTank";

    internal static string TruckBoughtKey(int index) => "CarInfo" + index.ToString(CultureInfo.InvariantCulture) + "bought";

    internal static string TrailerBoughtKey(int index) => "Trailer" + index.ToString(CultureInfo.InvariantCulture) + "bought";

    /// <summary>Stores a truck's fuel (the truck calls it when refuelled).</summary>
    public void SaveCarFuel(int index, float fuel) => SaveStore.SetFloat(FuelKey(index), fuel);

    /// <summary>A truck's stored fuel; a truck never saved has a full tank.</summary>
    public float LoadCarFuel(int index) => SaveStore.GetFloat(FuelKey(index), Trucks()[index].fuelTankCapacity);

    // Entry 0 is every player's own: it reads and writes as owned whatever the store says.
    private void SaveCarBoughtState(int index, bool bought) => SaveStore.SetBool(TruckBoughtKey(index), index == 0 || bought);

    private bool LoadCarBoughtState(int index) => index == 0 || SaveStore.GetBool(TruckBoughtKey(index), false);

    private void SaveTrailerBoughtState(int index, bool bought) => SaveStore.SetBool(TrailerBoughtKey(index), index == 0 || bought);

    private bool LoadTrailerBoughtState(int index) => index == 0 || SaveStore.GetBool(TrailerBoughtKey(index), false);

    public override void Init()
    {
        initialized = false;
        GetValuesFromSaveFile();
        initialized = true;
        GetValuesFromSaveFile();
        initialized = true;
    }

    public override void GetValuesFromSaveFile()
    {
        carDamage = CarDamage;
        currentTruckIndex = CurrentTruckIndex;
        var trucks = Trucks();
        for (var i = 0; i < trucks.Length; i++)
        {
            trucks[i].fuelTank = ClampedFuel(trucks[i], LoadCarFuel(i));
            trucks[i].bought = LoadCarBoughtState(i);
        }
        var trailers = Trailers();
        for (var i = 0; i < trailers.Length; i++) trailers[i].bought = LoadTrailerBoughtState(i);
    }

    // A tank resized in the catalogue, or an edited save, can hold more than the tank or less than
    // nothing: keep it within the tank (an unreadable level counts as full) and say so once.
    private float ClampedFuel(Truck truck, float fuel)
    {
        var capacity = truck.fuelTankCapacity;
        var clamped = float.IsFinite(fuel) ? Math.Clamp(fuel, 0f, capacity) : capacity;
        if (clamped != fuel && !fuelClampLogged)
        {
            fuelClampLogged = true;
            Log.Warning(FormattableString.Invariant($"Saved fuel {fuel} of truck '{truck.truckName}' is outside its tank of {capacity}; it is now {clamped}."));
        }
        return clamped;
    }

    public override void SetValuesFromKeptVariables()
    {
        CarDamage = carDamage;
        CurrentTruckIndex = currentTruckIndex;
        var trucks = Trucks();
        for (var i = 0; i < trucks.Length; i++)
        {
            SaveCarFuel(i, trucks[i].fuelTank);
            SaveCarBoughtState(i, trucks[i].bought);
        }
        var trailers = Trailers();
        for (var i = 0; i < trailers.Length; i++) SaveTrailerBoughtState(i, trailers[i].bought);
    }

    private static Truck[] Trucks() => Catalogue().trucks;

    private static Trailer[] Trailers() => Catalogue().trailers;

    private static Data Catalogue() =>
        Data.Instance ?? throw new InvalidOperationException("The vehicle catalogue (Data) must exist before the saved car data is read or written.");
}
