using System.Numerics;
using System.Runtime.InteropServices;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Game;

/// <summary>
/// The cities' names on the full map. A city on the picture is named over its north-west block,
/// a city beyond it on the picture's edge where the way there leaves the picture, with an arrow
/// that way. The names keep clear of each other, of the map's icons, the close button, the route
/// line and the streets of the cities on the picture, and are written again when the language changes. Lives on the full map's picture, so it works only
/// while the full map is open.
/// </summary>
public sealed class MapCityLabels : Behaviour
{
    /// <summary>Free space round a name plate, in canvas units.</summary>
    public const float Gap = 6f;

    public const float PlateHeight = 40f;

    // A plate's width per letter at the theme's small size (a shade wider than the font's average), and its side padding.
    private const float LetterWidth = 0.62f;
    private const float PlatePadding = 14f;

    /// <summary>One city and its plate.</summary>
    public sealed class Entry
    {
        public City city = null!;
        public Vector2 centre;
        public Vector2 size;
        public RectTransform plate = null!;
        public Text text = null!;

        // The plate's texts in the current language: the name alone, and on each edge (right, top, left, bottom) with its arrow.
        internal string plain = string.Empty;
        internal readonly string[] onEdge = new string[4];
        internal Vector2 plainSize;
        internal Vector2 edgeSize;
    }

    public Map? map;
    public MapIcons? icons;
    public RectTransform? closeButton;

    /// <summary>Side of a map icon in metres at the minimap's scale (the full map draws them bigger).</summary>
    public float iconSide = 18f;

    /// <summary>The route line in the world, which no name may cover.</summary>
    public LineRenderer? route;

    private Entry[] entries = [];
    private MapLabelLayout.Label[] labels = [];
    private UIRect[] placed = [];
    private int[] order = [];
    private float[] orderKey = [];
    private readonly List<UIRect> obstacles = new();
    private readonly List<MapLabelLayout.Line> lines = new();
    private string language = string.Empty;

    public IReadOnlyList<Entry> Entries => entries;

    /// <summary>The picture's rectangle the names stay inside, centred on the picture (canvas units, y-up).</summary>
    public UIRect Bounds { get; private set; }

    /// <summary>The icons' and the close button's rectangles, as the last placement kept clear of them.</summary>
    public IReadOnlyList<UIRect> Obstacles => obstacles;

    /// <summary>The route's and the streets' lines the last placement kept clear of.</summary>
    public IReadOnlyList<MapLabelLayout.Line> Lines => lines;

    public override void LateUpdate()
    {
        if (map?.radarCamera is not { } camera || entries.Length == 0) return;
        var rt = GetComponent<RectTransform>()!;
        var picture = rt.Rect;
        if (picture.Width <= 0f || picture.Height <= 0f || camera.OrthographicSize <= 0f) return;
        var texts = TextLocalizer.Current;
        if (texts.CurrentLanguage != language) Rewrite(texts);

        // The camera's picture is stretched over this one: metres to canvas units along each axis.
        var aspect = camera.TargetTexture is { Height: > 0 } target ? (float)target.Width / target.Height : picture.Width / picture.Height;
        var scale = new Vector2(picture.Width / (2f * camera.OrthographicSize * aspect), picture.Height / (2f * camera.OrthographicSize));
        var eye = camera.Transform.Position;
        Vector2 OnPicture(Vector3 world) => new Vector2(world.X - eye.X, world.Z - eye.Z) * scale;

        var bounds = new UIRect(-picture.Width / 2f, -picture.Height / 2f, picture.Width, picture.Height);
        Bounds = bounds;
        obstacles.Clear();
        if (icons is not null)
        {
            var side = iconSide * icons.fullMapIconScale * scale.Y;
            if (icons.truckMarker is { } truck) obstacles.Add(Square(OnPicture(truck.Position), side));
            if (icons.TargetIcon is { ActiveSelf: true } goal) obstacles.Add(Square(OnPicture(goal.Transform.Position), side));
            var stations = icons.StationIcons;
            // Indexed: a foreach over the list interface would box an enumerator every frame.
            for (var i = 0; i < stations.Count; i++) obstacles.Add(Square(OnPicture(stations[i].Transform.Position), side));
        }
        if (closeButton is not null && closeButton.GameObject.ActiveInHierarchy)
        {
            var c = closeButton.Rect;
            obstacles.Add(new UIRect(c.X - picture.Center.X, c.Y - picture.Center.Y, c.Width, c.Height));
        }

        lines.Clear();
        if (route is { } line)
        {
            for (var i = 1; i < line.PositionCount; i++) lines.Add(new MapLabelLayout.Line(OnPicture(line.GetPosition(i - 1)), OnPicture(line.GetPosition(i))));
        }

        for (var i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            var at = OnPicture(new Vector3(e.centre.X, 0f, e.centre.Y));
            var inside = bounds.Contains(at);
            if (inside)
            {
                // The city's two streets cross at its centre and run out to its edges.
                var half = e.size / 2f;
                lines.Add(new MapLabelLayout.Line(OnPicture(new Vector3(e.centre.X - half.X, 0f, e.centre.Y)), OnPicture(new Vector3(e.centre.X + half.X, 0f, e.centre.Y))));
                lines.Add(new MapLabelLayout.Line(OnPicture(new Vector3(e.centre.X, 0f, e.centre.Y - half.Y)), OnPicture(new Vector3(e.centre.X, 0f, e.centre.Y + half.Y))));
            }
            // Over the north-west block: clear of the crossing in the middle, where the truck base and the stations are.
            var spot = inside ? OnPicture(new Vector3(e.centre.X - e.size.X / 4f, 0f, e.centre.Y + e.size.Y / 4f)) : at;
            labels[i] = new MapLabelLayout.Label(spot, inside ? e.plainSize : e.edgeSize, !inside);
            order[i] = i;
            orderKey[i] = at.LengthSquared();
        }
        // Cities on the picture first, then the others from the nearest out: the nearer, the truer its place.
        for (var i = 1; i < order.Length; i++)
        {
            var k = order[i];
            var j = i - 1;
            while (j >= 0 && PlacedAfter(order[j], k))
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = k;
        }
        Span<MapLabelLayout.Label> sorted = stackalloc MapLabelLayout.Label[labels.Length];
        for (var i = 0; i < order.Length; i++) sorted[i] = labels[order[i]];
        Span<UIRect> result = stackalloc UIRect[labels.Length];
        MapLabelLayout.Place(sorted, CollectionsMarshal.AsSpan(obstacles), CollectionsMarshal.AsSpan(lines), Inset(bounds, Gap), Gap, result);
        for (var i = 0; i < order.Length; i++)
        {
            var e = entries[order[i]];
            var r = result[i];
            placed[order[i]] = r;
            var content = sorted[i].OnEdge ? e.onEdge[MapLabelLayout.NearestEdge(bounds, r)] : e.plain;
            if (!ReferenceEquals(e.text.Content, content)) e.text.Content = content;
            e.plate.AnchoredPosition = r.Center;
            e.plate.SizeDelta = r.Size;
        }
    }

    /// <summary>Where each city's plate was placed in the last frame, in the order of <see cref="Entries"/> (the picture's centre is the origin).</summary>
    public IReadOnlyList<UIRect> Placed => placed;

    private bool PlacedAfter(int a, int b) =>
        labels[a].OnEdge != labels[b].OnEdge ? labels[a].OnEdge : orderKey[a] > orderKey[b];

    private void Rewrite(TextLocalizer texts)
    {
        language = texts.CurrentLanguage;
        var font = texts.GetFont();
        var fontSize = UITheme.Current.SmallSize;
        foreach (var e in entries)
        {
            var name = texts.GetText(e.city.localizationKeyName);
            e.plain = name;
            e.onEdge[0] = name + " →";
            e.onEdge[1] = "↑ " + name;
            e.onEdge[2] = "← " + name;
            e.onEdge[3] = "↓ " + name;
            e.plainSize = new Vector2(name.Length * fontSize * LetterWidth + 2f * PlatePadding, PlateHeight);
            e.edgeSize = new Vector2((name.Length + 2) * fontSize * LetterWidth + 2f * PlatePadding, PlateHeight);
            e.text.Font = font;
            // The first placement writes the text that fits where the plate goes.
            e.text.Content = string.Empty;
        }
    }

    private static UIRect Square(Vector2 centre, float side) => new(centre.X - side / 2f, centre.Y - side / 2f, side, side);

    private static UIRect Inset(UIRect r, float by) => new(r.X + by, r.Y + by, MathF.Max(0f, r.Width - 2f * by), MathF.Max(0f, r.Height - 2f * by));

    /// <summary>Adds a plate per city (centre on the ground, and length along x by width along z) over <paramref name="picture"/>.</summary>
    public static MapCityLabels Create(RectTransform picture, Map map, MapIcons icons, float iconSide, RectTransform? closeButton, LineRenderer? route, IReadOnlyList<(City City, Vector3 Centre, Vector2 Size)> cities)
    {
        var theme = UITheme.Current;
        var labels = picture.GameObject.AddComponent<MapCityLabels>();
        labels.map = map;
        labels.icons = icons;
        labels.closeButton = closeButton;
        labels.route = route;
        labels.iconSide = iconSide;
        var entries = new Entry[cities.Count];
        for (var i = 0; i < cities.Count; i++)
        {
            var (city, centre, size) = cities[i];
            var plate = UIFactory.Inset(picture, "city name " + city.name, theme.Backdrop);
            plate.RaycastTarget = false;
            plate.CornerRadius = theme.SmallCornerRadius;
            plate.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, PlateHeight));
            var text = UIFactory.Label(plate.RectTransform, string.Empty, theme.SmallSize, TextAnchor.MiddleCenter, "name");
            text.Wrap = false;
            text.RaycastTarget = false;
            text.RectTransform.Stretch();
            entries[i] = new Entry { city = city, centre = new Vector2(centre.X, centre.Z), size = size, plate = plate.RectTransform, text = text };
        }
        labels.entries = entries;
        labels.labels = new MapLabelLayout.Label[entries.Length];
        labels.placed = new UIRect[entries.Length];
        labels.order = new int[entries.Length];
        labels.orderKey = new float[entries.Length];
        return labels;
    }
}
