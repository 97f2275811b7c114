namespace Tarnwick.Platform.UI;

/// <summary>
/// Up and Down step through rows of controls in the order given, whatever their widths: a row with
/// nothing to focus (hidden, disabled) is passed over, and in a row of several the one nearest across
/// is taken; Left and Right move along the row. Past the ends of a row and of the rows the geometry
/// decides.
/// </summary>
public static class FocusRows
{
    public static void Link(params IReadOnlyList<Selectable?>[] rows)
    {
        for (var i = 0; i < rows.Length; i++)
        {
            var row = i;
            foreach (var control in rows[i])
            {
                if (control is null) continue;
                control.Neighbour = direction => direction switch
                {
                    MoveDirection.Down => Next(rows, row, 1, control),
                    MoveDirection.Up => Next(rows, row, -1, control),
                    MoveDirection.Left => Along(rows[row], control, -1),
                    _ => Along(rows[row], control, 1),
                };
            }
        }
    }

    private static Selectable? Along(IReadOnlyList<Selectable?> row, Selectable at, int side)
    {
        var x = at.RectTransform.ScreenRect.Center.X;
        Selectable? best = null;
        var bestGap = float.MaxValue;
        foreach (var s in row)
        {
            if (s is null || ReferenceEquals(s, at) || !CanFocus(s)) continue;
            var gap = (s.RectTransform.ScreenRect.Center.X - x) * side;
            if (gap > 1f && gap < bestGap) (best, bestGap) = (s, gap);
        }
        return best;
    }

    private static bool CanFocus(Selectable s) => s.Focusable && s.IsInteractableInHierarchy;

    private static Selectable? Next(IReadOnlyList<Selectable?>[] rows, int from, int step, Selectable at)
    {
        var x = at.RectTransform.ScreenRect.Center.X;
        for (var i = from + step; i >= 0 && i < rows.Length; i += step)
        {
            Selectable? best = null;
            foreach (var s in rows[i])
            {
                if (s is null || !CanFocus(s)) continue;
                if (best is null || MathF.Abs(s.RectTransform.ScreenRect.Center.X - x) < MathF.Abs(best.RectTransform.ScreenRect.Center.X - x)) best = s;
            }
            if (best is not null) return best;
        }
        return null;
    }
}
