using System.Numerics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.UI;

/// <summary>
/// Root of a widget tree drawn over the scene. Laid out in canvas units of
/// <see cref="ReferenceResolution"/> and scaled uniformly to fit the window, so a 1920×1080 design
/// keeps its proportions in any window (the canvas grows along the longer side). Higher
/// <see cref="SortOrder"/> draws on top and gets the pointer first.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1920f, 1080f);

    private RectTransform? rect;

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    public int SortOrder { get; set; }

    /// <summary>
    /// Keys and the pad move the focus among this canvas's widgets. Off for the driving screen's
    /// buttons: while driving the arrows steer, and each of those buttons has its own key.
    /// </summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Window pixels per canvas unit, from the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>Size of the canvas in canvas units, from the last layout.</summary>
    public Vector2 Size { get; internal set; } = DefaultReferenceResolution;

    /// <summary>Active elements in drawing order (parents before children, earlier siblings first), from the last layout.</summary>
    public IReadOnlyList<RectTransform> Elements => elements;

    internal readonly List<RectTransform> elements = new();

    /// <summary>Registration order, to keep equal sort orders stable.</summary>
    internal long Sequence { get; set; }

    public RectTransform RectTransform => rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public override void Awake() => _ = RectTransform;

    public override void OnEnable() => UISystem.Current.Register(this);

    public override void OnDisable()
    {
        elements.Clear();
        UISystem.Existing?.Unregister(this);
    }

    /// <summary>Scale factor and canvas size for a window of the given pixel size.</summary>
    public static (float Scale, Vector2 Size) Fit(Vector2 reference, int width, int height)
    {
        if (width <= 0 || height <= 0 || reference.X <= 0 || reference.Y <= 0) return (1f, reference);
        var scale = MathF.Min(width / reference.X, height / reference.Y);
        return (scale, new Vector2(width / scale, height / scale));
    }

    /// <summary>A new canvas object with its rect transform.</summary>
    public static Canvas Create(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }
}
