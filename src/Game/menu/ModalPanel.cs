using System.Numerics;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.UI;

namespace Tarnwick.Menu;

/// <summary>
/// A sub-panel of the menu: the shared dialog (a shade over the whole screen that keeps the menu
/// behind it in sight but out of reach, a panel in its middle with a title) and the back handler
/// Esc closes it with.
/// </summary>
public readonly record struct ModalPanel(RectTransform Holder, Image Shade, RectTransform Panel, BackHandler Back)
{
    public static ModalPanel Create(RectTransform parent, string name, Vector2 size, string titleKey)
    {
        var holder = RectTransform.Create(name, parent).Stretch();
        var dialog = UIFactory.Dialog(holder, name, size, string.Empty);
        dialog.Shade.GameObject.AddComponent<CanvasGroup>();
        var back = dialog.Shade.GameObject.AddComponent<BackHandler>();
        LocalizedText.Attach(dialog.Title!, titleKey);
        return new ModalPanel(holder, dialog.Shade, dialog.PanelRect, back);
    }
}
