/*
 * Fills and runs the panel shown when a haul is delivered. Create builds the panel hidden and
 * wires its fields; Finish must run before the panel is of use, since it stores the route that
 * Reward and the continue routine work from, then opens the panel and fills in the figures.
 * Continue waits for the mission menu to end that route and only then closes the panel. Enable
 * does both opening and closing and raises MenuEnabled, from which MainMenu decides whether its
 * root stays visible.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tarnwick.Ad;
using Tarnwick.Game;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Tween;
using Tarnwick.Platform.UI;
using Tarnwick.Sound;
using Tarnwick.Utils;
using HaulRoute = Tarnwick.Game.MissionController.HaulRoute;

namespace Tarnwick.Menu;

/// <summary>
/// The results of a delivery: the haul and its money, a doubling of the total for a rewarded
/// video, now and then the rate prompt, and continue, which ends the mission before the screen closes.
/// </summary>
public sealed class FinishMissionMenuController : Behaviour
{
    public const float FadeSeconds = 0.5f;

    /// <summary>Real seconds continue stays blocked when the rate prompt comes up.</summary>
    public const float RatingDelaySeconds = 0.4f;

    public GameObject targetGameobject = null!;
    public GameObject? menuCamera;
    public Text startAndDestinationCity = null!;
    public Text distanceValue = null!;
    public Text cargoValue = null!;
    public Text trailerTypeVal = null!;
    public Text rewardValue = null!;
    public Text damageValue = null!;
    public Text bonusValue = null!;
    public Text totalValue = null!;
    public GameObject? opaqueBackground;
    public Button continueButton = null!;
    public RewardVideoButton doubleRewardButton = null!;
    public string panelAppRatingAndroid = RateAppPanel.TemplateAddress;
    public MissionMenuController? missionMenuController;
    public HaulRoute? route;
    public bool finishingProcessStarted;

    /// <summary>
    /// Holds the listeners behind MenuEnabled; Enable raises it with true on opening and false on
    /// closing.
    /// </summary>
    private readonly GameEvent<bool> menuEnabled = new();
    private readonly WaitForSecondsRealtime ratingDelay = new(RatingDelaySeconds);

    public event Action<bool> MenuEnabled
    {
        add => menuEnabled.Add(value);
        remove => menuEnabled.Remove(value);
    }

    /// <summary>The rate prompt this screen opened, while it is up.</summary>
    public GameObject? RatePanel { get; private set; }

    /// <summary>
    /// Reads the panel's own active flag, so it turns false inside Enable before the closing event
    /// goes out; MainMenu relies on that.
    /// </summary>
    public bool IsOpen => targetGameobject.ActiveSelf;

    public override void Start() => continueButton.OnClick.Add(Continue);

    private static string Text(string key) => TextLocalizer.Current.GetText(key);

    /// <summary>
    /// Invariant culture keeps the digits the same whatever the system's regional settings.
    /// </summary>
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    public void Finish(MissionMenuController menu, HaulRoute delivered)
    {
        // Checked first, so a null route throws before the screen's state changes.
        ArgumentNullException.ThrowIfNull(delivered);
        missionMenuController = menu;
        route = delivered;
        // Opens before the labels are filled, so a MenuEnabled listener can't yet read this
        // delivery's figures from them.
        Enable(true);
        startAndDestinationCity.Content = (Text(delivered.city1.localizationKeyName) + "→" + Text(delivered.city2.localizationKeyName)).Replace('\r', ' ');
        distanceValue.Content = delivered.GetDistanceString();
        cargoValue.Content = Text(delivered.cargo.ToString());
        // A trailer type without a string value uses its enum name as the text key.
        trailerTypeVal.Content = Text(delivered.trailerType.GetStringValue() ?? delivered.trailerType.ToString());
        rewardValue.Content = Number(delivered.price);
        damageValue.Content = Number(delivered.damageFine);
        bonusValue.Content = Number(delivered.BonusMoney);
        totalValue.Content = Number(delivered.TotalReward());
        doubleRewardButton.GameObject.SetActive(true);
        // Create wired the button with an amount of 0; the real total is known only here.
        doubleRewardButton.SetReward(Reward, delivered.TotalReward());
        // Outside development builds the button can be pressed only if a rewarded video is loaded
        // at this moment; a missing controller or ad counts as not loaded.
        if (doubleRewardButton.GetComponent<Button>() is { } twice)
            twice.Interactable = Application.IsDevelopmentBuild || (AdController.Instance?.ad?.IncentivizedLoaded ?? false);
        SoundController.Instance?.Play(InterfaceSounds.WinJingle, 1f, 1f);
        if (SaveGameData.Instance?.general is { } general && RateAppPanel.ShouldShow(general))
        {
            // OfferRating unblocks it after the delay, so a hasty press on continue can't close
            // the screen just before the prompt appears.
            continueButton.Interactable = false;
            StartCoroutine(OfferRating());
        }
    }

    private IEnumerator OfferRating()
    {
        yield return ratingDelay;
        // Released before the prompt is created, so continue works even if creating it fails.
        continueButton.Interactable = true;
        RatePanel = Instantiate(panelAppRatingAndroid, targetGameobject.Transform);
    }

    public void Enable(bool v)
    {
        // Without a CanvasGroup nothing happens at all: no switching and no event. Create adds one
        // to the panel.
        if (targetGameobject.GetComponent<CanvasGroup>() is not { } group) return;
        if (v)
        {
            targetGameobject.SetActive(true);
            group.Alpha = 0f;
            group.FadeTo(1f, FadeSeconds).SetRealtime();
            opaqueBackground?.SetActive(false);
            menuEnabled.Raise(true);
            // Comes after the event because MainMenu's listener switches its own menu camera on;
            // if both fields hold the same object, it ends up off.
            menuCamera?.SetActive(false);
        }
        else
        {
            group.FadeTo(0f, FadeSeconds).SetRealtime();
            // Must precede the event: MainMenu's listener reads IsOpen, and a panel still active
            // would keep the menu's root on screen.
            targetGameobject.SetActive(false);
            opaqueBackground?.SetActive(true);
            menuCamera?.SetActive(true);
            menuEnabled.Raise(false);
        }
    }

    /// <summary>After a rewarded video watched to the end: the total once more, on the screen as well.</summary>
    public void Reward()
    {
        if (route is null) return;
        var amount = route.TotalReward();
        if (SaveGameData.Instance?.general is { } general)
        {
            general.Money += amount;
            general.TotalMoney += amount;
        }
        // The extra payment is shown as bonus: a total of 1200 with a bonus of 200 becomes 2400
        // and 1400. The route itself keeps its figures.
        totalValue.Content = Number(2 * amount);
        bonusValue.Content = Number(amount + route.BonusMoney);
        // Hidden so the doubling can't be taken again for this delivery; Finish shows it for the
        // next.
        doubleRewardButton.GameObject.SetActive(false);
    }

    private void Continue() => StartCoroutine(ContinueRoutine());

    private IEnumerator ContinueRoutine()
    {
        // A second press while the mission is still ending stops here, so the route isn't finished
        // twice.
        if (finishingProcessStarted) yield break;
        finishingProcessStarted = true;
        // The panel stays open during this wait. With no menu or route, it simply closes.
        if (missionMenuController is not null && route is not null) yield return missionMenuController.FinishMissionContinue(route);
        Enable(false);
        // Cleared because the same controller serves later deliveries.
        finishingProcessStarted = false;
    }

    /// <summary>Builds the results screen, hidden, on a canvas of the menu scene.</summary>
    public static FinishMissionMenuController Create(RectTransform canvas)
    {
        var theme = UITheme.Current;
        var root = RectTransform.Create("delivery results", canvas);
        root.Stretch();
        var panel = RectTransform.Create("results", root);
        panel.Stretch();
        panel.GameObject.AddComponent<CanvasGroup>();
        var dialog = UIFactory.Dialog(panel, "card", new Vector2(980f, 860f), string.Empty, new Vector2(0f, 20f));
        var card = dialog.PanelRect;
        LocalizedText.Attach(dialog.Title!, "deliveredTitle");

        // Sits on the root, not on the panel that Enable switches, so closing the panel leaves
        // this component's own object active.
        var controller = root.GameObject.AddComponent<FinishMissionMenuController>();
        controller.targetGameobject = panel.GameObject;
        controller.startAndDestinationCity = UIFactory.Label(card, string.Empty, theme.BodySize, TextAnchor.MiddleCenter, "cities");
        controller.startAndDestinationCity.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(900f, 50f));
        // Offset from the card's top, negative downwards. Line lowers it: the first three rows
        // land at -190, -252 and -314, and the extra gap of 20 puts the reward at -396.
        var y = -190f;
        controller.distanceValue = Line(card, "missionDistance", ref y, theme.TextColor);
        controller.cargoValue = Line(card, "missionCargo", ref y, theme.TextColor);
        controller.trailerTypeVal = Line(card, "missionTrailer", ref y, theme.TextColor);
        y -= 20f;
        controller.rewardValue = Line(card, "deliveredReward", ref y, theme.Money);
        controller.damageValue = Line(card, "deliveredDamage", ref y, theme.Danger);
        controller.bonusValue = Line(card, "deliveredBonus", ref y, theme.Money);
        controller.totalValue = Line(card, "deliveredTotal", ref y, theme.Accent, theme.NumberSize);

        var twice = RewardVideoButton.Create(card, controller.Reward, 0, "double reward");
        twice.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(40f, 36f), new Vector2(470f, theme.ButtonHeight));
        var next = UIFactory.Button(card, string.Empty, primary: true, name: "continue");
        LocalizedText.Attach(UIFactory.CaptionOf(next)!, "continue");
        next.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-40f, 36f), new Vector2(400f, theme.ButtonHeight));
        panel.GameObject.AddComponent<BackHandler>().Target = next;
        controller.doubleRewardButton = twice;
        twice.GetComponent<Button>()!.Focusable = true;
        controller.continueButton = next;
        // Hidden directly, not through Enable, so no closing event is raised while building.
        panel.GameObject.SetActive(false);
        return controller;
    }

    private static Text Line(RectTransform card, string key, ref float y, Tarnwick.Platform.Rendering.Color valueColor, float? size = null)
    {
        var theme = UITheme.Current;
        var name = UIFactory.Label(card, string.Empty, theme.BodySize, TextAnchor.MiddleLeft, key);
        LocalizedText.Attach(name, key);
        name.Color = theme.TextDim;
        name.RectTransform.Place(new Vector2(0f, 1f), new Vector2(60f, y), new Vector2(480f, 56f));
        var value = UIFactory.Label(card, string.Empty, size ?? theme.BodySize, TextAnchor.MiddleRight, key + " value");
        value.Color = valueColor;
        value.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-60f, y), new Vector2(400f, 56f));
        // Moves the caller's y to the next row; a row with its own text size takes 80 instead of
        // 62.
        y -= size is null ? 62f : 80f;
        return value;
    }
}
