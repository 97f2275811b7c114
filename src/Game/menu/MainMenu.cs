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
        garage?.OnClick.Add(OpenGarage);
        TextLocalizer.Current.LanguageChanged.Add(SetStartButtonText);
        SetStartButtonText();
        startButton?.OnClick.Add(StartHandler);
        general = SaveGameData.Instance?.general;
        if (general is not null)
        {
            general.MoneyChanged += General_MoneyChanged;
            General_MoneyChanged(general.Money);
        }
        exitButton?.OnClick.Add(Application.Quit);
        // The mission list and the results screen announce themselves here once they exist.
    }

    public override void OnDestroy()
    {
        TextLocalizer.Current.LanguageChanged.Remove(SetStartButtonText);
        if (general is not null) general.MoneyChanged -= General_MoneyChanged;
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
        _ = SceneLoader.Instance?.Load(SceneLoader.Instance.gameSceneStr);
        EnableMenu(false);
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
        EnableMainMenu(enabled);
        mainPanelCanvas?.GameObject.SetActive(false);
    }

    /// <summary>Esc on the main panel: back to the road when there is one to go back to.</summary>
    public void Back()
    {
        if (SceneLoader.Instance is { IsMainSceneLoaded: true }) StartGame();
    }

    private void StartHandler()
    {
        StartupTimeline.Process.Mark(StartPressedMark);
        // A first start goes through the start-city choice on the map once the map exists; until then it starts at once.
        StartGame();
        SoundController.Instance?.Play(ButtonOnClickSound.CLICK_SOUND, 1f, 1f);
    }

    private void OpenGarage()
    {
        _ = SceneLoader.Instance?.LoadGarage();
        if (mainPanelCanvas is not null) mainPanelCanvas.Interactable = false;
        GarageOpened.Raise();
    }

    private static void Fade(CanvasGroup group, float to, Action? done)
    {
        Tweens.Kill(group);
        var tween = group.FadeTo(to, FadeSeconds);
        tween.SetRealtime();
        if (done is not null) tween.OnComplete(done);
    }
}
