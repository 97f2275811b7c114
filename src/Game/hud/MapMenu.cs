using System.Numerics;
using Tarnwick.Game;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Tween;
using Tarnwick.Platform.UI;

/// <summary>
/// The world map of the menus: a marker and a choice button per city, where the city really lies
/// (North up, East right). On a new game the player picks the start city here; the mission menus
/// tint the markers of a haul's two cities.
/// </summary>
public class MapMenu : Behaviour
{
    /// <summary>One city on the map.</summary>
    public sealed class CityInfo
    {
        public Button buttonChooseStartCity = null!;

        /// <summary>The city's marker; the mission menus read its place on the panel.</summary>
        public Button button = null!;

        /// <summary>The marker image that is tinted.</summary>
        public Image image = null!;

        public City city = null!;
    }

    public const float FADE_SECONDS = 0.5f;

    private readonly GameEvent startCityChosen = new();

    public GameObject? menuObject;
    public CanvasGroup? menuPanelCanvas;
    public CityInfo[] cityInfo = Array.Empty<CityInfo>();
    public Color defaultColor = new(0.85f, 0.87f, 0.9f);
    public Color highlightColor = new(1f, 0.72f, 0.15f);

    /// <summary>Where the chosen city and the first-start flag are written.</summary>
    public GeneralData? generalData;

    /// <summary>Raised when a start city has been chosen.</summary>
    public event Action StartCityChosen
    {
        add => startCityChosen.Add(value);
        remove => startCityChosen.Remove(value);
    }

    public override void Awake()
    {
        for (var i = 0; i < cityInfo.Length; i++)
        {
            var index = i;
            cityInfo[i].button.OnClick.Clear();
            cityInfo[i].buttonChooseStartCity.OnClick.Add(() => Choose(index));
        }
    }

    private void Choose(int index)
    {
        if (generalData is not null)
        {
            generalData.CurrentCity = cityInfo[index].city.name;
            generalData.FirstStartOfGame = false;
        }
        Enable(false);
        startCityChosen.Raise();
    }

    public void Enable(bool x)
    {
        if (x)
        {
            menuObject?.SetActive(true);
            if (menuPanelCanvas is not null)
            {
                menuPanelCanvas.Alpha = 0f;
                menuPanelCanvas.FadeTo(1f, FADE_SECONDS).SetRealtime();
            }
            ColorDefaultColors();
            // Enter chooses at once: the focus starts on the current (on a first start, the default) city.
            if (FocusedCity() is { } city) UISystem.Current.Focus(city.buttonChooseStartCity);
            return;
        }
        if (menuPanelCanvas is null)
        {
            menuObject?.SetActive(false);
            return;
        }
        menuPanelCanvas.Alpha = 1f;
        menuPanelCanvas.FadeTo(0f, FADE_SECONDS).SetRealtime().OnComplete(() => menuObject?.SetActive(false));
    }

    private CityInfo? FocusedCity()
    {
        var name = generalData?.CurrentCity;
        foreach (var c in cityInfo)
        {
            if (string.Equals(c.city.name, name, StringComparison.Ordinal)) return c;
        }
        return cityInfo.Length > 0 ? cityInfo[0] : null;
    }

    public void ColorDefaultColors()
    {
        foreach (var c in cityInfo) c.image.Color = defaultColor;
    }

    public void HighlightColor(CityInfo? c)
    {
        if (c is not null) c.image.Color = highlightColor;
    }

    /// <summary>Size of the map area on the panel, in canvas units.</summary>
    public static readonly Vector2 MapSize = new(1500f, 860f);

    /// <summary>
    /// Builds the world map under <paramref name="parent"/>, hidden until <see cref="Enable"/>: a marker
    /// for each city at its ground position (x East, z North) and the city's name as its choice button.
    /// </summary>
    public static MapMenu Create(RectTransform parent, IReadOnlyList<(City city, Vector2 ground)> cities, GeneralData? data)
    {
        var holder = RectTransform.Create("World Map", parent).Stretch();
        holder.GameObject.SetActive(false);
        var menu = holder.GameObject.AddComponent<MapMenu>();
        // Full screen: the panel colour without a panel's corner, outline or shadow at the window's edge.
        var panel = UIFactory.Inset(holder, "World Map Panel", UITheme.Current.Panel, 0f);
        panel.RectTransform.Stretch();
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var title = UIFactory.Title(panel.RectTransform, string.Empty, 1200f);
        title.GameObject.AddComponent<LocalizedText>().Key = "chooseStartCity";
        var area = RectTransform.Create("Map Area", panel.RectTransform);
        area.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), MapSize);

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (_, ground) in cities)
        {
            min = Vector2.Min(min, ground);
            max = Vector2.Max(max, ground);
        }
        var infos = new CityInfo[cities.Count];
        for (var i = 0; i < cities.Count; i++)
        {
            var (city, ground) = cities[i];
            var at = MapPosition(ground, min, max, MapSize, 90f);
            var marker = UIFactory.Button(area, string.Empty, name: "Marker " + city.name);
            marker.RectTransform.Place(new Vector2(0.5f, 0.5f), at, new Vector2(28f, 28f));
            // The marker only shows where the city is; its name below is what is chosen.
            marker.Focusable = false;
            var image = marker.GetComponent<Image>()!;
            image.CornerRadius = 14f;
            var choose = UIFactory.Button(area, string.Empty, name: "Choose " + city.name);
            choose.RectTransform.Place(new Vector2(0.5f, 0.5f), at + new Vector2(0f, -44f), new Vector2(270f, 52f));
            var name = UIFactory.CaptionOf(choose)!;
            // Long names (Nizhny Novgorod, Нижний Новгород) stay on one line inside the button.
            name.FontSize = UITheme.Current.SmallSize + 4f;
            name.Wrap = false;
            name.RectTransform.Stretch(6, 2, 6, 2);
            name.GameObject.AddComponent<LocalizedText>().Key = city.localizationKeyName;
            infos[i] = new CityInfo { button = marker, buttonChooseStartCity = choose, image = image, city = city };
        }
        menu.cityInfo = infos;
        menu.menuObject = panel.GameObject;
        menu.menuPanelCanvas = group;
        menu.generalData = data;
        panel.GameObject.SetActive(false);
        holder.GameObject.SetActive(true);
        return menu;
    }

    /// <summary>
    /// Where a ground position (x East, z North) lies on a map of <paramref name="size"/> that shows
    /// the box from <paramref name="min"/> to <paramref name="max"/> with <paramref name="margin"/> round it,
    /// the same scale both ways: East to the right, North up (layout is y-up).
    /// </summary>
    public static Vector2 MapPosition(Vector2 ground, Vector2 min, Vector2 max, Vector2 size, float margin)
    {
        var span = Vector2.Max(max - min, new Vector2(1f));
        var inner = size - new Vector2(2f * margin);
        var scale = MathF.Min(inner.X / span.X, inner.Y / span.Y);
        var centre = (min + max) / 2f;
        return (ground - centre) * scale;
    }
}
