/*
 * Runs the offer list from opening to the player's answer, and passes finished deliveries on.
 * InitializeWithRoutes opens the panel and builds one row per route; each row reports back through
 * PlayerChoosed, which stores the route that GetJob later sends out. Mouse and keyboard end on the
 * same path, because Update only chooses the focused row or presses the get-job button. The two
 * row lists and the chosen route are shared state and are reset together on each opening.
 * FinishMission must come before FinishMissionContinue, which needs the controller it stores.
 */
using System.Collections;
using System.Numerics;
using Tarnwick.Game;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Tween;
using Tarnwick.Platform.UI;
using HaulRoute = Tarnwick.Game.MissionController.HaulRoute;

namespace Tarnwick.Menu;

/// <summary>
/// The offer list of the city's mission zone: one row per offer, the chosen offer's cities on the
/// map beside it, a get-job and a back button. It tells the mission flow which offer was taken,
/// and relays the delivery to the results screen and its confirmation back.
/// </summary>
public sealed class MissionMenuController : Behaviour, IMissionMenu
{
    public const float FadeSeconds = 0.5f;

    public MapMissionMenuController? mapMissionMenuController;
    public FinishMissionMenuController? finishMissionMenuController;
    public GameObject missionMenuGameobject = null!;
    /// <summary>
    /// Address of the row template. What it builds must carry a MissionMenuEntry, or
    /// InitializeWithRoutes throws.
    /// </summary>
    public string missionEntryPrefab = MissionMenuEntry.TemplateAddress;
    public RectTransform missionEntryContainer = null!;
    public Button getJobButton = null!;
    public Button backButton = null!;
    /// <summary>
    /// Holds the row objects, to be destroyed on the next opening; the list below holds their
    /// components in the same order.
    /// </summary>
    public List<GameObject> missionEntryList = new();
    public List<MissionMenuEntry> missionEntryComponentsList = new();
    /// <summary>
    /// Null until a row is chosen, and null again at each opening. GetJob does nothing while it is
    /// null.
    /// </summary>
    public HaulRoute? choosenRoute;
    public MissionController? missionController;

    /// <summary>Shows the chosen offer's cities in words (beside the map, or instead of it).</summary>
    public Text? chosenRouteText;

    private readonly GameEvent<HaulRoute> missionChosen = new();
    private readonly GameEvent<bool> menuEnabled = new();
    private readonly GameEvent missionNotChosen = new();

    public event Action<HaulRoute> MissionChosen
    {
        add => missionChosen.Add(value);
        remove => missionChosen.Remove(value);
    }

    public event Action<bool> MenuEnabled
    {
        add => menuEnabled.Add(value);
        remove => menuEnabled.Remove(value);
    }

    public event Action MissionNotChosen
    {
        add => missionNotChosen.Add(value);
        remove => missionNotChosen.Remove(value);
    }

    /// <summary>
    /// Reads the panel's own active flag, so it turns false as soon as Enable(false) returns,
    /// without waiting for a fade.
    /// </summary>
    public bool IsOpen => missionMenuGameobject.ActiveSelf;

    public override void Start()
    {
        getJobButton.OnClick.Add(GetJob);
        backButton.OnClick.Add(Back);
    }

    /// <summary>
    /// Listeners receive the route while the panel is still active; the panel closes, and
    /// MenuEnabled reports false, only after they have run. Back works the other way round and
    /// closes first.
    /// </summary>
    private void GetJob()
    {
        if (choosenRoute is null) return;
        missionChosen.Raise(choosenRoute);
        Enable(false);
    }

    private void Back()
    {
        Enable(false);
        missionNotChosen.Raise();
    }

    /// <summary>
    /// Without a CanvasGroup on the panel this returns early: the panel keeps its state and
    /// MenuEnabled is not raised. Create adds the group for that reason.
    /// </summary>
    public void Enable(bool v)
    {
        if (missionMenuGameobject.GetComponent<CanvasGroup>() is not { } group) return;
        if (v)
        {
            missionMenuGameobject.SetActive(true);
            // Starts from fully transparent, whatever alpha the last fade left, so each opening
            // fades in over the full FadeSeconds.
            group.Alpha = 0f;
            group.FadeTo(1f, FadeSeconds).SetRealtime();
            menuEnabled.Raise(true);
        }
        else
        {
            group.FadeTo(0f, FadeSeconds).SetRealtime();
            missionMenuGameobject.SetActive(false);
            menuEnabled.Raise(false);
        }
    }

    public void InitializeWithRoutes(IReadOnlyList<HaulRoute> routes)
    {
        ArgumentNullException.ThrowIfNull(routes);
        Enable(true);
        // A choice from an earlier visit (another city, maybe) must not be taken by get-job.
        choosenRoute = null;
        ShowChosen(null);
        // Both lists are emptied together; a component left behind would still be reached by
        // PlayerChoosed and the keyboard search after its row was destroyed.
        missionEntryComponentsList.Clear();
        foreach (var row in missionEntryList) Destroy(row);
        missionEntryList.Clear();
        foreach (var offer in routes)
        {
            var row = Instantiate(missionEntryPrefab, missionEntryContainer.Transform);
            // Checked before the row enters either list, so the lists stay the same length and
            // index i means the same row in both.
            var entry = row.GetComponent<MissionMenuEntry>()
                ?? throw new InvalidOperationException($"Row template '{missionEntryPrefab}' has no MissionMenuEntry.");
            missionEntryList.Add(row);
            missionEntryComponentsList.Add(entry);
            entry.Initialize(this, offer, Data.GetTrailerSprite(offer.trailerType, offer.cargo));
        }
    }

    /// <summary>
    /// Called by the row's Choose, which has already set its highlight colour. Every row is unlit
    /// first and the given one lit last, so one row at most stays lit, whichever was chosen before.
    /// </summary>
    public void PlayerChoosed(MissionMenuEntry entry, HaulRoute route)
    {
        choosenRoute = route;
        foreach (var row in missionEntryComponentsList) row.Highlight(false);
        entry.Highlight(true);
        mapMissionMenuController?.HighlightRoute(route);
        ShowChosen(route);
    }

    private void ShowChosen(HaulRoute? route)
    {
        if (chosenRouteText is null) return;
        // For cities shown as A and B this gives "A → B" with the distance on a second line; null
        // empties the text.
        chosenRouteText.Content = route is null
            ? string.Empty
            : TextLocalizer.Current.GetText(route.city1.localizationKeyName) + " → " + TextLocalizer.Current.GetText(route.city2.localizationKeyName) + "\n" + route.GetDistanceString();
    }

    /// <summary>
    /// The controller is stored first, so it is already in place if the results screen calls
    /// FinishMissionContinue. The results screen is told before the mission controller finishes the
    /// route, and is passed over when none is assigned.
    /// </summary>
    public void FinishMission(MissionController controller, HaulRoute route)
    {
        missionController = controller;
        finishMissionMenuController?.Finish(this, route);
        controller.FinishMission(route);
    }

    /// <summary>
    /// Yields the mission controller's own routine as a nested step; ends at once if FinishMission
    /// has not yet supplied a controller.
    /// </summary>
    public IEnumerator FinishMissionContinue(HaulRoute route)
    {
        if (missionController is null) yield break;
        yield return missionController.FinishMissionContinue(route);
    }

    public override void Update()
    {
        if (!IsOpen) return;
        var ui = UISystem.Current;
        // By keyboard: the first arrow press reaches the rows, focusing a row chooses it, Enter on a row takes it.
        if (ui.Focused is null && missionEntryComponentsList.Count > 0 && (Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.Up)))
            ui.Focus(missionEntryComponentsList[0].buttonChooseEntry);
        // When the back or get-job button has the focus no row matches, so Update returns without
        // acting on Enter.
        var focusedRow = FocusedRow(ui.Focused);
        if (focusedRow is null) return;
        // Compared by reference, so two offers between the same cities stay distinct. Choosing
        // stores this very route, which keeps the row from being chosen again on every later
        // frame.
        if (!ReferenceEquals(focusedRow.route, choosenRoute)) focusedRow.Choose();
        // Comes after the choice above, so Enter takes the focused row's offer even if it was
        // focused in this same frame. Pressing the button reuses GetJob.
        if (Input.GetKeyDown(Key.Enter)) getJobButton.Press();
    }

    private MissionMenuEntry? FocusedRow(Selectable? focused)
    {
        if (focused is null) return null;
        foreach (var row in missionEntryComponentsList)
        {
            if (ReferenceEquals(row.buttonChooseEntry, focused)) return row;
        }
        return null;
    }

    /// <summary>Builds the offer list, hidden, on a canvas of the menu scene, with the map of <paramref name="mapCities"/> beside it.</summary>
    public static MissionMenuController Create(RectTransform canvas, IReadOnlyList<(Tarnwick.Pathfinding.City city, Vector2 ground)>? mapCities = null)
    {
        var theme = UITheme.Current;
        var root = RectTransform.Create("mission menu", canvas);
        root.Stretch();
        var panel = RectTransform.Create("offer list", root);
        panel.Stretch();
        panel.GameObject.AddComponent<CanvasGroup>();
        var backdrop = panel.GameObject.AddComponent<Image>();
        backdrop.Color = theme.Backdrop;

        var title = UIFactory.Label(panel, string.Empty, theme.TitleSize, TextAnchor.MiddleLeft, "title");
        LocalizedText.Attach(title, "missionsTitle");
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(60f, -40f), new Vector2(1000f, 70f));

        var list = UIFactory.ScrollView(panel, vertical: true, "offers");
        list.RectTransform.Place(new Vector2(0f, 1f), new Vector2(60f, -130f), new Vector2(1040f, 790f));

        var side = UIFactory.Panel(panel, "map side");
        side.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-60f, -130f), new Vector2(700f, 790f));
        var chosen = UIFactory.Label(side.RectTransform, string.Empty, theme.BodySize, TextAnchor.LowerCenter, "chosen route");
        chosen.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(660f, 100f));

        var back = UIFactory.Button(panel, string.Empty, name: "back");
        LocalizedText.Attach(UIFactory.CaptionOf(back)!, "back");
        back.RectTransform.Place(new Vector2(0f, 0f), new Vector2(60f, 50f), new Vector2(360f, theme.ButtonHeight));
        var take = UIFactory.Button(panel, string.Empty, primary: true, name: "get job");
        LocalizedText.Attach(UIFactory.CaptionOf(take)!, "missionTake");
        take.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-60f, 50f), new Vector2(420f, theme.ButtonHeight));
        panel.GameObject.AddComponent<BackHandler>().Target = back;

        // The controller sits above the panel, so it hears the mission flow while the list is hidden.
        var controller = root.GameObject.AddComponent<MissionMenuController>();
        // Start hooks up both buttons, so they have to be assigned before it runs.
        // finishMissionMenuController is not set here.
        controller.missionMenuGameobject = panel.GameObject;
        controller.missionEntryContainer = list.Content!;
        controller.getJobButton = take;
        controller.backButton = back;
        controller.chosenRouteText = chosen;
        // With null or empty mapCities the map controller stays null; PlayerChoosed then skips the
        // highlight and the side panel shows only the chosen route's text.
        if (mapCities is { Count: > 0 }) controller.mapMissionMenuController = MapMissionMenuController.Create(side.RectTransform, mapCities);
        // Hidden directly rather than through Enable(false), so building the menu starts no fade
        // and raises no MenuEnabled.
        panel.GameObject.SetActive(false);
        return controller;
    }
}
