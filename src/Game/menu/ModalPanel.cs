using System.Numerics;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.UI;

namespace Tarnwick.Menu;

/// <summary>
/// A sub-panel of the menu: a shade over the whole screen that keeps the menu behind it in sight
/// but out of reach, a panel in its middle with a title, and the back handler Esc closes it with.
/// </summary>
public readonly record struct ModalPanel(RectTransform Holder, Image Shade, RectTransform Panel, BackHandler Back)
{
    public static ModalPanel Create(RectTransform parent, string name, Vector2 size, string titleKey, float titleTop, float titleWidth)
    {
        var theme = UITheme.Current;
        var holder = RectTransform.Create(name, parent).Stretch();
        var shade = UIFactory.Panel(holder, name + " Shade", theme.Backdrop);
        shade.CornerRadius = 0f;
        shade.RectTransform.Stretch();
        var panel = UIFactory.Panel(shade.RectTransform, name + " Panel");
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        shade.GameObject.AddComponent<CanvasGroup>();
        var back = shade.GameObject.AddComponent<BackHandler>();
        var title = UIFactory.Label(panel.RectTransform, string.Empty, theme.TitleSize, TextAnchor.MiddleCenter, "Title");
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -titleTop), new Vector2(titleWidth, 80f));
        LocalizedText.Attach(title, titleKey);
        return new ModalPanel(holder, shade, panel.RectTransform, back);
    }
}
