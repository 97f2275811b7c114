/*
 * Builds the whole driving setup that the vehicle tests share and takes it down again. The
 * constructor works in a fixed order: runtime, data folder, save, panels, player with truck,
 * wiring, and finally one frame, so a test receives components that have already started. Tests
 * then change the public parts and advance time with Frames. Messages, Traffic and the warning
 * counter stand in for real outputs and record what reached them.
 */
using System.Numerics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;
using Tarnwick.Testing;
using Tarnwick.Vehicles;

namespace Tarnwick.Game.Tests.vehicle;

/// <summary>
/// The game composed on the headless host with the real catalogue and a fresh save, a
/// <see cref="Player"/> with its truck ("truck/kestrel" unless another) as its only child, the
/// emergency panel and the service buttons wired to it, a message line and traffic that count.
/// </summary>
public sealed class TruckRig : IDisposable
{
    /// <summary>
    /// Holds the save data of this rig; it must outlive World, which Dispose takes down first.
    /// </summary>
    private readonly TempDataFolder folder;

    public sealed class Messages : IMessageLine
    {
        public readonly List<string> Written = new();

        public void Write(string text) => Written.Add(text);
    }

    public sealed class Traffic : ITrafficRecycling
    {
        public int Recycled;

        public void ReturnAllCarsInPull() => Recycled++;
    }

    /// <summary>
    /// The beforeStart callback is the one chance to change the save before the player sees it;
    /// changes made after construction need a call or an event to take effect.
    /// </summary>
    public TruckRig(string truck = "truck/kestrel", Vector3 at = default, Action<SaveGameData>? beforeStart = null)
    {
        World = new WorldRig();
        // The runtime first: the folder then becomes this runtime's, not the process's, which runtimes
        // of tests running beside this one copy when they start (they would save into this folder).
        folder = TempDataFolder.AsGameData();
        World.Host.Templates.Instantiate(SaveGameTemplate.Name);
        Save = SaveGameData.Instance!;
        // FindIndex gives -1 for an asset that is not in the catalogue, so the truck name must be
        // one of its entries.
        Save.carData.CurrentTruckIndex = Array.FindIndex(Data.Instance!.trucks, t => t.asset == truck);
        // Runs after the truck is chosen and before the two Init calls, so they already work on
        // the changed save.
        beforeStart?.Invoke(Save);
        Save.carData.Init();
        Save.upgrades.Init();

        var screenRect = RectTransform.Create("screen");
        var screen = screenRect.GameObject;
        Emergency = screen.AddComponent<EmergencyGUI>();
        Services = screen.AddComponent<ServicesGUI>();
        Emergency.repairEmergencyButtonGO = ButtonObject(screen, "emergency repair", out var repairText);
        Emergency.costText = repairText;
        Emergency.fuelEmergencyButtonGUI = ButtonObject(screen, "emergency refuel", out var fuelText);
        Emergency.fuelCostText = fuelText;
        Emergency.callEvacuationButtonGO = ButtonObject(screen, "evacuate", out _);
        Emergency.areYouSureMenu = RectTransform.Create("are you sure", screenRect).GameObject;
        // The menu is hidden as a whole while its buttons are created as shown, so opening the
        // menu is enough to reveal them.
        Emergency.areYouSureMenu.SetActive(false);
        Emergency.buttonEvacuationYes = ButtonObject(Emergency.areYouSureMenu, "yes", out var evacuateText, shown: true).GetComponent<Button>();
        Emergency.callEvacuatorCostText = evacuateText;
        Emergency.buttonEvacuationYesToClosestSegment = ButtonObject(Emergency.areYouSureMenu, "yes road", out var roadText, shown: true).GetComponent<Button>();
        Emergency.callEvacuatorToClosestSegmentCostText = roadText;
        Emergency.buttonEvacuationNo = ButtonObject(Emergency.areYouSureMenu, "no", out _, shown: true).GetComponent<Button>();
        Emergency.fuelUI = RectTransform.Create("fuel icon", screenRect).GameObject.AddComponent<Image>();
        Emergency.repairUI = RectTransform.Create("repair icon", screenRect).GameObject.AddComponent<Image>();
        Emergency.warningSound = CountWarning;
        Emergency.carSpawner = TrafficCars;
        Emergency.pathController = World.Controller;
        Services.repairButtonGUI = ButtonObject(screen, "repair", out var serviceRepairText);
        Services.costText = serviceRepairText;
        Services.fuelButtonGUI = ButtonObject(screen, "refuel", out var serviceFuelText);
        Services.fuelCostText = serviceFuelText;

        Dispatcher = new GameObject("EventDispatcher").AddComponent<EventDispatcher>();
        var playerObject = new GameObject("Player");
        // The truck is placed under the player object before the Player component is added, so the
        // player finds it as its child.
        Truck = World.Host.Templates.Instantiate(truck, at, Quaternion.Identity, playerObject.Transform).GetComponent<TruckController>()!;
        Player = playerObject.AddComponent<Player>();
        Player.eventDispatcher = Dispatcher;
        Player.emergencyGUI = Emergency;
        Player.message = Message;
        Emergency.player = Player;
        Services.player = Player;
        // Comes after all wiring, because components that start on this frame need their
        // references set.
        World.Frame();
    }

    public WorldRig World { get; }
    public SaveGameData Save { get; }
    public Data Catalogue => Data.Instance!;
    /// <summary>
    /// Taken from the player on each access, so it follows the current truck and is usable only
    /// once Player is assigned.
    /// </summary>
    public Truck Entry => Player.CurrentTruck!;
    public EventDispatcher Dispatcher { get; }
    public Player Player { get; }
    public TruckController Truck { get; }
    public EmergencyGUI Emergency { get; }
    public ServicesGUI Services { get; }
    /// <summary>
    /// Property initialisers run before the constructor body, so this and the traffic counter exist
    /// when the constructor wires them in.
    /// </summary>
    public Messages Message { get; } = new();
    public Traffic TrafficCars { get; } = new();
    public int WarningSounds { get; private set; }

    private void CountWarning() => WarningSounds++;

    /// <summary>
    /// Reads and writes the save directly, so a price label already on screen does not change with
    /// it.
    /// </summary>
    public int Money
    {
        get => Save.general.Money;
        set => Save.general.Money = value;
    }

    public void Frames(int count) => World.Frames(count);

    /// <summary>
    /// Builds a button with a price text as its child and hands the text out for the caller to
    /// wire. It is hidden unless shown is set, so a test can tell that an offer was made from its
    /// becoming active. The parent must have a RectTransform.
    /// </summary>
    private static GameObject ButtonObject(GameObject parent, string name, out Text label, bool shown = false)
    {
        var rect = RectTransform.Create(name, parent.GetComponent<RectTransform>());
        rect.GameObject.AddComponent<Button>();
        label = RectTransform.Create("price", rect).GameObject.AddComponent<Text>();
        rect.GameObject.SetActive(shown);
        return rect.GameObject;
    }

    public void Dispose()
    {
        // The world goes first, so the runtime is gone before the folder it saves into.
        World.Dispose();
        folder.Dispose();
    }
}
