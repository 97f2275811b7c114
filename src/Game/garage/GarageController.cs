using System.Collections;
using System.Globalization;
using Tarnwick.Ad;
using Tarnwick.Game;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Tween;
using Tarnwick.Platform.UI;
using Tarnwick.Utils;

namespace Tarnwick.Menu;

/// <summary>
/// The garage's menu panel in the menu scene: money, the three tabs, browsing the catalogue's
/// trucks or trailers one at a time on the showroom's turntable, buying them, choosing the truck
/// to drive, the upgrade shop and a rewarded video that pays a bonus. The showroom's scene is
/// loaded the first time the garage opens and stays loaded.
/// </summary>
public sealed class GarageController : Behaviour
{
    /// <summary>The garage's messages stay fully visible this long (real seconds), then fade in steps of this length.</summary>
    public const float MessageHold = 2.5f;
    public const float MessageFadeStep = 0.02f;

    public const string CantChangeTruckInMission = "youCantChangeTruckInMission";
    public const string BoughtButCantSelectTruck = "youBoughtButCantSelectTruck";
    public const string TrailerBought = "nowYouCanTakeHaulsWithThisTrailer";
    public const string NeedMoreMoney = "needMoreMoney";

    /// <summary>How far left of centre a model stands while the per-truck panel is open (share of the camera distance).</summary>
    public const float SideShift = 0.16f;

    /// <summary>The garage's tabs.</summary>
    public enum Category
    {
        Trucks = 0,
        Trailers = 1,
        Upgrades = 2,
    }

    public UpgradeController? upgradeController;
    public CarUpgrades? carUpgrades;
    public GameObject? garageMenu;
    public Text? money;
    public Text? price;

    /// <summary>Name of the truck or the kind of trailer on display.</summary>
    public Text? modelName;

    public GUITextFadeOut? message;
    public GameObject? opaqueBackground;
    public Button? backButton;
    public Button? trucksCategoryButton;
    public Button? trailersCategoryButton;
    public Button? upgradesCategoryButton;
    public Color activeColorCategory = UITheme.Current.Accent;
    public Color defaultColorCategory = UITheme.Current.Secondary;
    public Button? selectCurrent;
    public GameObject? selected;
    public Button? buyCurrent;
    public Button? next;
    public Button? previous;

    /// <summary>A rewarded video that pays the bonus.</summary>
    public RewardVideoButton? rewardVideoButton;

    public Garage? garage;
    public bool garageSceneLoaded;
    public Category currentCategory = Category.Trucks;
    public int collectionLength;
    public int currentIndex;

    /// <summary>The haul flow of the driving scene, once found (see <see cref="MissionController"/>).</summary>
    public MissionController? missionContorller;

    private GeneralData? subscribedMoney;
    private bool handlersRegistered;

    /// <summary>Starts loading the showroom's scene (behind the loading screen) and hands back the load, or null when there is nothing to wait for.</summary>
    public Func<SceneLoadOperation?>? loadShowroomScene;

    /// <summary>Raised when the player leaves the garage; whoever opened it takes the screen back.</summary>
    public GameEvent Closed { get; } = new();

    /// <summary>The haul flow, searched in the loaded scenes until one is found (the driving scene may load later).</summary>
    public MissionController? MissionController => missionContorller ??= FindObjectOfType<MissionController>(includeInactive: true);

    public EventDispatcher? EventDispatcher { get; set; }

    /// <summary>True while the garage's panel is on screen.</summary>
    public bool IsOpen => garageMenu is { ActiveInHierarchy: true };

    private static Data Catalogue => Data.Instance ?? throw new InvalidOperationException("The vehicle catalogue (Data) must exist before the garage opens.");

    private static SaveGameData Save => SaveGameData.Instance ?? throw new InvalidOperationException("The saved data must exist before the garage opens.");

    public override void Start() => UpgradeController.Upgraded += UpdateRewardButton;

    public override void OnDestroy()
    {
        UpgradeController.Upgraded -= UpdateRewardButton;
        if (subscribedMoney is not null) subscribedMoney.MoneyChanged -= ChangeMoneyText;
        subscribedMoney = null;
    }

    /// <summary>Q/E or PageUp/PageDown switch tabs while the garage has the screen.</summary>
    public override void Update()
    {
        if (!IsOpen || !garageSceneLoaded || garageMenu!.GetComponent<CanvasGroup>() is { Interactable: false }) return;
        var step = Input.GetKeyDown(Key.Q) || Input.GetKeyDown(Key.PageUp) ? -1
            : Input.GetKeyDown(Key.E) || Input.GetKeyDown(Key.PageDown) ? 1
            : 0;
        if (step != 0) SwitchTab(step);
    }

    /// <summary>Opens the garage; the first time, its showroom scene loads behind the loading screen first.</summary>
    public void Activate(EventDispatcher? eventDispatcher)
    {
        EventDispatcher = eventDispatcher;
        DisableAllGUI();
        EnableMenu(garageMenu, true);
        var general = Save.general;
        if (subscribedMoney is not null) subscribedMoney.MoneyChanged -= ChangeMoneyText;
        general.MoneyChanged += ChangeMoneyText;
        subscribedMoney = general;
        ChangeMoneyText(general.Money);
        if (garage is not null && garageSceneLoaded)
        {
            ShowGarage();
            return;
        }
        garageSceneLoaded = false;
        StartCoroutine(DefferedInitialization(LoadShowroom()));
    }

    /// <summary>Shows <paramref name="value"/> and flashes the label green.</summary>
    public void ChangeMoneyText(int value)
    {
        if (money is null) return;
        money.Content = value.ToString(CultureInfo.InvariantCulture);
        if (!money.IsActiveAndEnabled) return;
        Tweens.Kill(money);
        var flash = Tweens.Sequence();
        flash.Append(money.ColorTo(Color.Green, 0.4f));
        flash.Append(money.ColorTo(Color.White, 0.2f));
        flash.SetRealtime();
        flash.SetTarget(money);
    }

    /// <summary>A general upgrade was bought: the reward follows the bonus level.</summary>
    public void UpdateRewardButton(int newMoney) => SetRewardButton();

    /// <summary>The video's bonus: ⌈1500 · max(1, 1 + 0.2 · bonus level)⌉, in single precision.</summary>
    public static int RewardFor(int bonusLevel)
    {
        float x = bonusLevel * 0.2f;
        x += 1f;
        x = MathF.Max(x, 1f);
        x *= 1500f;
        return (int)MathF.Ceiling(x);
    }

    /// <summary>The bonus the video pays now.</summary>
    public int CurrentReward => RewardFor(Save.upgrades.GetUpgradeByName(UpgradeSaveData.BonusMoneyName)?.currentUpgradeLevel ?? 0);

    /// <summary>Shows the bonus the video pays now on its button; called on every opening and every general purchase.</summary>
    public void SetRewardButton() => rewardVideoButton?.SetReward(PayReward, CurrentReward);

    /// <summary>The bonus of the video, paid when it was watched to the end.</summary>
    public void PayReward()
    {
        var general = Save.general;
        var reward = CurrentReward;
        general.Money += reward;
        general.TotalMoney += reward;
    }

    // ---- showroom ----

    // A showroom already standing (the sandbox builds its own) is used as it is.
    private IEnumerator LoadShowroom()
    {
        if (FindObjectOfType<Garage>(includeInactive: true) is not null) yield break;
        var operation = loadShowroomScene?.Invoke();
        while (operation is { IsDone: false }) yield return null;
    }

    private IEnumerator DefferedInitialization(IEnumerator load)
    {
        while (load.MoveNext()) yield return load.Current;
        garageSceneLoaded = true;
        garage = FindObjectOfType<Garage>(includeInactive: true) ?? throw new InvalidOperationException("The garage scene has no showroom.");
        garage.garageController = this;
        if (carUpgrades is not null) carUpgrades.controller = this;
        RegisterHandlers();
        ShowGarage();
    }

    private void RegisterHandlers()
    {
        // Registered once: a later opening finds them in force.
        if (handlersRegistered) return;
        handlersRegistered = true;
        backButton?.OnClick.Add(Back);
        trucksCategoryButton?.OnClick.Add(TrucksTab);
        trailersCategoryButton?.OnClick.Add(TrailersTab);
        upgradesCategoryButton?.OnClick.Add(UpgradesTab);
        next?.OnClick.Add(Next);
        previous?.OnClick.Add(Previous);
        buyCurrent?.OnClick.Add(Buy);
        selectCurrent?.OnClick.Add(Select);
    }

    private void ShowGarage()
    {
        garage?.Show(true);
        opaqueBackground?.SetActive(false);
        currentCategory = Category.Trucks;
        MakeActiveCategory(Category.Trucks);
        // As if the player had pressed the tab: every handler of the button runs.
        trucksCategoryButton?.OnClick.Raise();
        SetRewardButton();
        if (next is not null) UISystem.Current.Focus(next);
    }

    // ---- tabs ----

    public void MakeActiveCategory(Category category)
    {
        currentCategory = category;
        switch (category)
        {
            case Category.Upgrades:
                Tint(Category.Upgrades);
                upgradeController?.Open();
                break;
            case Category.Trailers:
                Tint(Category.Trailers);
                upgradeController?.Close();
                break;
            case Category.Trucks:
                Tint(Category.Trucks);
                upgradeController?.Close();
                break;
        }
    }

    private void Tint(Category active)
    {
        SetTint(trucksCategoryButton, active == Category.Trucks);
        SetTint(trailersCategoryButton, active == Category.Trailers);
        SetTint(upgradesCategoryButton, active == Category.Upgrades);
    }

    private void SetTint(Button? tab, bool active)
    {
        if (tab?.GetComponent<Image>() is { } image) image.Color = active ? activeColorCategory : defaultColorCategory;
    }

    public void TrucksTab()
    {
        collectionLength = Catalogue.trucks.Length;
        MakeActiveCategory(Category.Trucks);
        currentIndex = Save.carData.CurrentTruckIndex;
        ChangeCurrentIndex(currentIndex);
        if (IsInMission) Message(CantChangeTruckInMission);
    }

    public void TrailersTab()
    {
        collectionLength = Catalogue.trailers.Length;
        MakeActiveCategory(Category.Trailers);
        currentIndex = 0;
        ChangeCurrentIndex(0);
    }

    /// <summary>The shop: the model last shown stays on the turntable.</summary>
    public void UpgradesTab()
    {
        DisableAllGUI();
        MakeActiveCategory(Category.Upgrades);
    }

    // The tabs in order, from the keyboard; the focus moves to what the new tab offers first.
    private void SwitchTab(int step)
    {
        var tabs = new[] { trucksCategoryButton, trailersCategoryButton, upgradesCategoryButton };
        var target = ((int)currentCategory + step + tabs.Length) % tabs.Length;
        tabs[target]?.Press();
        Selectable? focus = currentCategory == Category.Upgrades
            ? upgradeController?.upgradesElementList.Select(r => r.GetComponent<UpgradeElement>()?.buyButton).FirstOrDefault(b => b is { Interactable: true })
            : next;
        UISystem.Current.Focus(focus is { IsInteractableInHierarchy: true } ? focus : tabs[target]);
    }

    // ---- browsing ----

    public void ChangeCurrentIndex(int index)
    {
        switch (currentCategory)
        {
            case Category.Trucks: ShowTruck(index); break;
            case Category.Trailers: ShowTrailer(index); break;
            case Category.Upgrades:
                selected?.SetActive(false);
                Show(selectCurrent, false);
                Show(buyCurrent, false);
                Show(next, false);
                Show(previous, false);
                carUpgrades?.Close();
                break;
        }
    }

    private void ShowTruck(int index)
    {
        var t = Catalogue.trucks[index];
        // An owned truck shows with the upgrade panel at the side: the model makes room for it.
        if (garage is not null) garage.sideShift = t.bought ? SideShift : 0f;
        garage?.Spawn(t.model);
        if (index == Save.carData.CurrentTruckIndex)
        {
            Show(selectCurrent, false);
            selected?.SetActive(true);
        }
        else
        {
            selected?.SetActive(false);
            Show(selectCurrent, !IsInMission && t.bought);
        }
        Show(buyCurrent, !t.bought);
        SetPrice(t.price);
        if (modelName is not null) modelName.Content = t.truckName;
        Show(next, true);
        Show(previous, true);
        // The per-truck panel always upgrades the truck in use, whichever owned truck is on display.
        if (t.bought) carUpgrades?.Open(this);
        else carUpgrades?.Close();
    }

    // Trailers are not chosen: every owned one can be offered for hauls.
    private void ShowTrailer(int index)
    {
        var r = Catalogue.trailers[index];
        if (garage is not null) garage.sideShift = 0f;
        garage?.Spawn(r.model);
        Show(selectCurrent, false);
        selected?.SetActive(false);
        Show(buyCurrent, !r.bought);
        SetPrice(r.price);
        if (modelName is not null) modelName.Content = TextLocalizer.Current.GetText(r.trailerType.GetStringValue() ?? r.trailerType.ToString());
        Show(next, true);
        Show(previous, true);
        carUpgrades?.Close();
    }

    /// <summary>The next entry; after the last comes the first.</summary>
    public void Next()
    {
        currentIndex = currentIndex + 1 == collectionLength ? 0 : currentIndex + 1;
        ChangeCurrentIndex(currentIndex);
    }

    /// <summary>The entry before; before the first comes the last.</summary>
    public void Previous()
    {
        currentIndex--;
        if (currentIndex < 0) currentIndex = collectionLength - 1;
        ChangeCurrentIndex(currentIndex);
    }

    // ---- buying and choosing ----

    /// <summary>Buys the entry on display when the money covers its price (exactly equal is enough).</summary>
    public void Buy()
    {
        switch (currentCategory)
        {
            case Category.Trailers: BuyTrailer(Catalogue.trailers[currentIndex]); break;
            case Category.Trucks: BuyTruck(Catalogue.trucks[currentIndex]); break;
        }
    }

    private void BuyTrailer(Trailer r)
    {
        var general = Save.general;
        if (general.Money < r.price)
        {
            Message(NeedMoreMoney);
            return;
        }
        r.bought = true;
        general.Money -= r.price;
        Show(buyCurrent, false);
        Message(TrailerBought);
    }

    // The display is not redrawn: a truck bought now can be chosen when it is shown again.
    private void BuyTruck(Truck t)
    {
        var general = Save.general;
        if (general.Money < t.price)
        {
            Message(NeedMoreMoney);
            return;
        }
        t.bought = true;
        general.Money -= t.price;
        Show(buyCurrent, false);
        if (IsInMission) Message(BoughtButCantSelectTruck);
    }

    /// <summary>Makes the truck on display the one in use (trucks tab only) and has the driving scene swap it in.</summary>
    public void Select()
    {
        if (currentCategory != Category.Trucks) return;
        Save.carData.CurrentTruckIndex = currentIndex;
        EventDispatcher?.PlayerSelectedNewTruck();
        Show(selectCurrent, false);
        selected?.SetActive(true);
    }

    /// <summary>Leaves the garage for the main menu; the showroom goes dark until the next opening.</summary>
    public void Back()
    {
        if (subscribedMoney is not null) subscribedMoney.MoneyChanged -= ChangeMoneyText;
        subscribedMoney = null;
        opaqueBackground?.SetActive(true);
        EnableMenu(garageMenu, false);
        garage?.Show(false);
        Closed.Raise();
    }

    // ---- helpers ----

    /// <summary>In a haul: the mission controller says the player is in one. Without one, never.</summary>
    public bool IsInMission => MissionController is { currentlyPlayerInMission: true };

    private void DisableAllGUI()
    {
        selected?.SetActive(false);
        Show(selectCurrent, false);
        Show(buyCurrent, false);
        Show(next, false);
        Show(previous, false);
        upgradeController?.Close();
        carUpgrades?.Close();
    }

    /// <summary>Shows a panel at full opacity and interactable, or hides it; an object without a group opacity is left alone.</summary>
    public static void EnableMenu(GameObject? menu, bool v)
    {
        if (menu?.GetComponent<CanvasGroup>() is not { } group) return;
        if (v)
        {
            menu.SetActive(true);
            group.Alpha = 1f;
        }
        else menu.SetActive(false);
        group.Interactable = v;
    }

    private void Message(string key) =>
        message?.WriteRealtime(TextLocalizer.Current.GetText(key), MessageFadeStep, MessageHold);

    private void SetPrice(int value)
    {
        if (price is not null) price.Content = value.ToString(CultureInfo.InvariantCulture);
    }

    private static void Show(Button? button, bool on) => button?.GameObject.SetActive(on);
}
