using System.Numerics;
using Tarnwick.Game;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Menu;

/// <summary>
/// The city names on the small map beside the offer list. The map is larger than its view, so a
/// name at its usual place under the marker may be cut by the view's edge: each name whose marker
/// is in view is placed whole inside the view, near its marker and clear of the other names and
/// markers (the offer's two cities first); a name whose marker is out of view is not drawn.
/// </summary>
public sealed class MissionMapNames : Behaviour
{
    /// <summary>Free space kept round a name, in canvas units.</summary>
    public const float Gap = 4f;

    public MapMenu map = null!;
    public RectTransform viewport = null!;

    /// <summary>Where a name sits by default, from its marker.</summary>
    public Vector2 offset = new(0f, -44f);

    private MapMenu.CityInfo?[] first = [];
    private MapLabelLayout.Label[] labels = [];
    private UIRect[] placed = [];
    private UIRect[] markers = [];
    private MapMenu.CityInfo[] shown = [];
    private UIRect lastView;
    private Vector2 lastArea;
    private bool dirty = true;

    /// <summary>Places these cities' names first, so they keep the places nearest their markers.</summary>
    public void PlaceFirst(params MapMenu.CityInfo?[] cities)
    {
        first = cities;
        dirty = true;
    }

    public override void LateUpdate()
    {
        if (map.cityInfo.Length == 0 || map.cityInfo[0].button.RectTransform.ParentRect is not { } area) return;
        var view = viewport.Rect;
        var origin = area.Rect.Center;
        if (!dirty && view == lastView && origin == lastArea) return;
        (dirty, lastView, lastArea) = (false, view, origin);
        Place(new UIRect(view.X - origin.X, view.Y - origin.Y, view.Width, view.Height));
    }

    private void Place(UIRect bounds)
    {
        var count = map.cityInfo.Length;
        if (labels.Length != count)
        {
            labels = new MapLabelLayout.Label[count];
            placed = new UIRect[count];
            markers = new UIRect[count];
            shown = new MapMenu.CityInfo[count];
        }
        var n = 0;
        foreach (var c in first)
        {
            if (c is not null && Array.IndexOf(shown, c, 0, n) < 0 && InView(c, bounds)) shown[n++] = c;
        }
        foreach (var c in map.cityInfo)
        {
            var inView = InView(c, bounds);
            c.buttonChooseStartCity.GameObject.SetActive(inView);
            if (inView && Array.IndexOf(shown, c, 0, n) < 0) shown[n++] = c;
        }
        for (var i = 0; i < n; i++)
        {
            var marker = shown[i].button.RectTransform;
            var at = marker.AnchoredPosition;
            markers[i] = new UIRect(at.X - marker.SizeDelta.X / 2f, at.Y - marker.SizeDelta.Y / 2f, marker.SizeDelta.X, marker.SizeDelta.Y);
            labels[i] = new MapLabelLayout.Label(at + offset, shown[i].buttonChooseStartCity.RectTransform.SizeDelta, false);
        }
        MapLabelLayout.Place(labels.AsSpan(0, n), markers.AsSpan(0, n), bounds, Gap, placed.AsSpan(0, n));
        for (var i = 0; i < n; i++) shown[i].buttonChooseStartCity.RectTransform.AnchoredPosition = placed[i].Center;
    }

    // The marker's centre in view: a name beside a marker cut in half still says which city it is.
    private static bool InView(MapMenu.CityInfo c, UIRect bounds) => bounds.Contains(c.button.RectTransform.AnchoredPosition);
}
