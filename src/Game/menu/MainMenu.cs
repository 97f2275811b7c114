using Tarnwick.Game;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Tween;
using Tarnwick.Platform.UI;
using Tarnwick.Sound;
using Application = Tarnwick.Platform.Runtime.Application;

namespace Tarnwick.Menu;

/// <summary>
/// The main menu of the menu scene: the start screen and, during play, the pause screen. Showing
/// or hiding it announces it through the driving scene's dispatcher once the first pause has
/// handed that over, so the driving view switches off and game time stops while it is shown.
/// </summary>
public sealed class MainMenu : Behaviour
{
    public const float FadeSeconds = 0.5f;

    /// <summary>Start-up milestones of the log.</summary>
    public const string FirstFrameMark = "first menu frame";
    public const string StartPressedMark = "start pressed";

    public Text? startText;
    public GameObject? mainMenuParentObject;
    public CanvasGroup? mainPanelCanvas;
    public Button? startButton;
    public Button? garage;
    public GameObject? menuCamera;
    public Text? coinText;
    public Button? exitButton;
    public Button? stats;
    public StatsController? statsController;
    public Button? settings;
    public SettingsController? settingsController;
    public ButtonToMenu[] buttonToMenuCollection = Array.Empty<ButtonToMenu>();
    public MapMenu? mapMenu;

    /// <summary>A button and the panel it brings up in place of the main panel.</summary>
    public sealed class ButtonToMenu
    {
        public Button? button;
        public GameObject? menu;
    }

    /// <summary>The offer list and the results screen, shown with the menu's root in place of the main panel.</summary>
    public MissionMenuController? missionMenuController;
    public FinishMissionMenuController? finishMissionMenuController;

    /// <summary>The driving scene's event hub; empty until the first pause hands it over.</summary>
    public EventDispatcher? EventDispatcher { get; set; }

    /// <summary>Raised when the garage button is pressed, after the garage scene was asked for.</summary>
    public GameEvent GarageOpened { get; } = new();

    private GeneralData? general;

    public override void Start()
    {
        StartupTimeline.Process.Mark(FirstFrameMark);
        if (SceneLoader.Instance is { IsMainSceneLoaded: true }) EnableMainMenu(false);
        else
        {
            if (mainPanelCanvas is not null)
            {
                mainPanelCanvas.Alpha = 0f;
                Fade(mainPanelCanvas, 1f, null);
            }
            if (startButton is not null) UISystem.Current.Focus(startButton);
        }
        for (var i = 0; i < buttonToMenuCollection.Length; i++)
        {
            var index = i;
            buttonToMenuCollection[i].button?.OnClick.Clear();
            buttonToMenuCollection[i].button?.OnClick.Add(() => OpenPanel(index));
        }
        garage?.OnClick.Add(OpenGarage);
        stats?.OnClick.Add(OpenStatistics);
        settings?.OnClick.Add(OpenSettings);
        TextLocalizer.Current.LanguageChanged.Add(SetStartButtonText);
        SetStartButtonText();
        startButton?.OnClick.Add(StartHandler);
        general = SaveGameData.Instance?.general;
        // The scene is built before the saved data wakes: the map learns where to write the city here.
        if (mapMenu is not null) mapMenu.generalData ??= general;
        if (general is not null)
        {
            general.MoneyChanged += General_MoneyChanged;
            General_MoneyChanged(general.Money);
        }
        exitButton?.OnClick.Add(Application.Quit);
        if (missionMenuController is not null) missionMenuController.MenuEnabled += MissionMenuController_MenuEnabled;
        if (finishMissionMenuController is not null) finishMissionMenuController.MenuEnabled += MissionMenuController_MenuEnabled;
    }

    public override void OnDestroy()
    {
        TextLocalizer.Current.LanguageChanged.Remove(SetStartButtonText);
        if (general is not null) general.MoneyChanged -= General_MoneyChanged;
        if (mapMenu is not null) mapMenu.StartCityChosen -= StartGame;
        if (missionMenuController is not null) missionMenuController.MenuEnabled -= MissionMenuController_MenuEnabled;
        if (finishMissionMenuController is not null) finishMissionMenuController.MenuEnabled -= MissionMenuController_MenuEnabled;
    }

    /// <summary>Shows or hides the whole menu and announces it.</summary>
    public void EnableMenu(bool enable)
    {
        if (mainPanelCanvas is not null)
        {
            mainPanelCanvas.Interactable = true;
            EnableMenu(mainPanelCanvas.GameObject, enable);
        }
        EnableMainMenu(enable);
        EventDispatcher?.MainMenuEnabled(enable);
    }

    /// <summary>The menu's root and its camera on or off together.</summary>
    public void EnableMainMenu(bool x)
    {
        mainMenuParentObject?.SetActive(x);
        menuCamera?.SetActive(x);
        // Enter starts or continues at once; the arrows and Tab move on from there.
        if (x && startButton is not null) UISystem.Current.Focus(startButton);
    }

    /// <summary>Fades one panel in (activating it first) or out (deactivating it at the end); a panel without a group-opacity component is left alone.</summary>
    public void EnableMenu(GameObject menu, bool v)
    {
        if (menu.GetComponent<CanvasGroup>() is not { } group) return;
        if (v)
        {
            menu.SetActive(true);
            group.Alpha = 0f;
            Fade(group, 1f, null);
        }
        else Fade(group, 0f, () => menu.SetActive(false));
    }

    /// <summary>Leaves the menu for the driving scene, loading it unless it is loaded.</summary>
    public void StartGame()
    {
        SetStartButtonText();
        if (mapMenu is not null) mapMenu.StartCityChosen -= StartGame;
        _ = SceneLoader.Instance?.Load(SceneLoader.Instance.gameSceneStr);
        EnableMenu(false);
    }

    /// <summary>Esc on the map of a first start: back to the main panel, nothing chosen.</summary>
    public void CancelStartCityChoice()
    {
        if (mapMenu is null) return;
        mapMenu.StartCityChosen -= StartGame;
        mapMenu.Enable(false);
        if (mainPanelCanvas is not null) EnableMenu(mainPanelCanvas.GameObject, true);
        if (startButton is not null) UISystem.Current.Focus(startButton);
    }

    public void SetStartButtonText()
    {
        if (startText is null) return;
        var firstStart = SaveGameData.Instance?.general.FirstStartOfGame ?? true;
        startText.Content = TextLocalizer.Current.GetText(firstStart ? "startText" : "continueText");
        startText.Font = TextLocalizer.Current.GetFont();
    }

    public void General_MoneyChanged(int newValue)
    {
        if (coinText is not null) coinText.Content = newValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The mission list or the results screen opened or closed: they show with the menu's root, without its main panel.</summary>
    public void MissionMenuController_MenuEnabled(bool enabled)
    {
        // The results close a frame after the truck is free again, so the next list may already be
        // open: the root stays while either shows, or that list would hold the game still unseen.
        EnableMainMenu(enabled || missionMenuController is { IsOpen: true } || finishMissionMenuController is { IsOpen: true });
        mainPanelCanvas?.GameObject.SetActive(false);
        // The start button is hidden with the panel: the list's own keys take over from nothing focused.
        if (ReferenceEquals(UISystem.Current.Focused, startButton)) UISystem.Current.Focus(null);
    }

    /// <summary>Esc on the main panel: back to the road when there is one to go back to.</summary>
    public void Back()
    {
        if (SceneLoader.Instance is { IsMainSceneLoaded: true }) StartGame();
    }

    private void StartHandler()
    {
        StartupTimeline.Process.Mark(StartPressedMark);
        if (SaveGameData.Instance?.general is { FirstStartOfGame: true } && mapMenu is not null)
        {
            // A first start chooses the start city on the map; the choice starts the game.
            mapMenu.Enable(true);
            if (mainPanelCanvas is not null) EnableMenu(mainPanelCanvas.GameObject, false);
            mapMenu.StartCityChosen -= StartGame;
            mapMenu.StartCityChosen += StartGame;
        }
        else StartGame();
        SoundController.Instance?.Play(ButtonOnClickSound.CLICK_SOUND, 1f, 1f);
    }

    private void OpenGarage()
    {
        _ = SceneLoader.Instance?.LoadGarage();
        if (mainPanelCanvas is not null) mainPanelCanvas.Interactable = false;
        GarageOpened.Raise();
    }

    private void OpenStatistics()
    {
        statsController?.Activate(this);
        if (mainPanelCanvas is not null) mainPanelCanvas.Interactable = false;
    }

    private void OpenSettings()
    {
        settingsController?.Activate(this);
        if (mainPanelCanvas is not null) mainPanelCanvas.Interactable = false;
    }

    /// <summary>The main panel fades (it stays up, behind) and only the chosen entry's panel fades in.</summary>
    private void OpenPanel(int index)
    {
        if (mainPanelCanvas is not null) Fade(mainPanelCanvas, 0f, null);
        for (var j = 0; j < buttonToMenuCollection.Length; j++)
        {
            if (buttonToMenuCollection[j].menu is { } panel) EnableMenu(panel, j == index);
        }
        SoundController.Instance?.Play(ButtonOnClickSound.CLICK_SOUND, 1f, 1f);
    }

    private static void Fade(CanvasGroup group, float to, Action? done)
    {
        Tweens.Kill(group);
        var tween = group.FadeTo(to, FadeSeconds);
        tween.SetRealtime();
        if (done is not null) tween.OnComplete(done);
    }
}
