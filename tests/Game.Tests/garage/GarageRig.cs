using Tarnwick.Menu;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Storage;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.garage;

/// <summary>
/// The game composed on the headless host with the real catalogue and a fresh save in a temp
/// folder, the garage's panel built on a 1920×1080 screen, and helpers that feed keys frame by frame.
/// </summary>
public sealed class GarageRig : IDisposable
{
    private readonly TempDataFolder folder = new();

    public GarageRig()
    {
        Fx = new SceneFixture();
        DataPaths.Current = new DataPaths(folder.Path, folder.ConfigPath);
        Screen.SetSize(1920, 1080);
        GameScenes.Register(Fx.Runtime, WorldRig.RealCatalogue);
        Fx.Runtime.Templates.Instantiate(SaveGameTemplate.Name);
        Dispatcher = new GameObject("EventDispatcher").AddComponent<EventDispatcher>();
        Controller = GaragePanel.Build();
        Fx.Frame();
    }

    public SceneFixture Fx { get; }

    public EventDispatcher Dispatcher { get; }

    /// <summary>Opens the garage as the main menu's button does and waits until the showroom is up.</summary>
    public void Open()
    {
        Controller.Activate(Dispatcher);
        Fx.RunUntil(() => Controller.garageSceneLoaded, 600, "the showroom loading");
        Frame();
    }

    public Garage Showroom => Controller.garage!;

    /// <summary>The model template on display: the one whose copy stands on the turntable.</summary>
    public GameObject? Shown => Showroom.currentSpawnedObj;

    public static bool Visible(Component? c) => c is not null && c.GameObject.ActiveSelf;

    public static bool Visible(GameObject? go) => go is not null && go.ActiveSelf;

    public GarageController Controller { get; }

    public SaveGameData Save => SaveGameData.Instance!;

    public Data Data => Data.Instance!;

    public GeneralData General => Save.general;

    public int Money
    {
        get => General.Money;
        set => General.Money = value;
    }

    public Menu.CarUpgrades CarUpgrades => Controller.carUpgrades!;

    public Menu.UpgradeController Shop => Controller.upgradeController!;

    public UpgradeSaveData.UpgradeInfo Upgrade(string name) => Save.upgrades.GetUpgradeByName(name)!;

    /// <summary>The rows of the open shop, in catalogue order.</summary>
    public IReadOnlyList<UpgradeElement> Rows => Shop.upgradesElementList.Select(r => r.GetComponent<UpgradeElement>()!).ToList();

    public UpgradeElement Row(string name) => Rows.Single(r => r.element!.name == name);

    /// <summary>Live pips under a row's pip container, with which of them show as bought.</summary>
    public static bool[] Pips(UpgradeElement row) =>
        row.indicatorContainer!.Transform.Children.Select(t => t.GameObject).Where(EngineObject.IsAlive)
            .Select(p => p.Transform.Find(UpgradeElement.EnabledChild)!.GameObject.ActiveSelf).ToArray();

    /// <summary>One frame with <paramref name="key"/> going down, one with it up.</summary>
    public void Tap(Key key)
    {
        Frame(s => s.SetKey(key, true));
        Frame(s => s.SetKey(key, false));
    }

    public void Frame(Action<InputState>? set = null)
    {
        Input.State.BeginFrame();
        set?.Invoke(Input.State);
        Fx.Frame();
    }

    public void Dispose()
    {
        Fx.Dispose();
        folder.Dispose();
    }
}
