/*
 * Builds the widget tree that a frame benchmark then steps: a canvas holds one stretched panel,
 * whose column layout stacks the buttons, the sliders and a scroll view of offer rows. Its size
 * grows only with the row count, so timings at different counts compare the list's cost.
 */
using System.Numerics;
using Tarnwick.Platform.Tween;
using Tarnwick.Platform.UI;

namespace Tarnwick.Benchmarks.UI;

/// <summary>A menu-sized widget tree: a panel of buttons and sliders and a list of offer rows in a scroll view, with a few tweens running.</summary>
internal static class MenuScreen
{
    public static Canvas Build(int rows)
    {
        var canvas = Canvas.Create("menu");
        var panel = UIFactory.Panel(canvas.RectTransform);
        panel.RectTransform.Stretch(100, 100, 100, 100);
        var column = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = Padding.All(24);
        column.Spacing = 12;
        column.ChildControlsWidth = true;
        for (var i = 0; i < 6; i++) UIFactory.Button(panel.RectTransform, $"Button {i}", primary: i == 0);
        for (var i = 0; i < 3; i++) UIFactory.Slider(panel.RectTransform, 0, 1, 0.5f);
        var list = UIFactory.ScrollView(panel.RectTransform);
        list.RectTransform.SizeDelta = new Vector2(0, 400);
        for (var i = 0; i < rows; i++)
        {
            // Each row's text carries a colour tag and its price is a second label inside the row,
            // so one row brings markup as well as nested layout.
            var row = UIFactory.Button(list.Content!, $"Moscow→Kazan<color=\"red\"> long haul</color> {i}");
            row.RectTransform.SizeDelta = new Vector2(0, 80);
            var price = UIFactory.Label(row.RectTransform, "12 500", alignment: TextAnchor.MiddleRight);
            price.RectTransform.Stretch(0, 0, 20, 0);
        }
        panel.RectTransform.ScaleTo(1.02f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetRealtime();
        return canvas;
    }
}
