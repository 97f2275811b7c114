using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Desktop.Text;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;
using ModelColor = Tarnwick.Platform.Rendering.Color;
using UIImage = Tarnwick.Platform.UI.Image;
using UIText = Tarnwick.Platform.UI.Text;

namespace Tarnwick.Desktop.UI;

/// <summary>
/// Draws every canvas of the interface model over the 3-D scene, in the order the layout left them:
/// images (rounded rectangles, pictures, fill bars, outlines), render-texture images and text with
/// colour runs, clipped to scroll views, with a ring around the widget that has keyboard focus.
/// It only reads the model. Line breaks of a label are cached until its text, size or width change.
/// </summary>
public sealed class WidgetRenderer : IOverlayRenderer
{
    private const int CornerSegments = 8;
    private const float LineSpacing = 1.18f;
    private const int ShadowLayers = 3;

    private readonly GameRuntime runtime;
    private readonly FontLibrary fonts;
    private readonly ConditionalWeakTable<UIText, LineCache> lineCaches = new();
    private readonly Func<string, float> measureAtCurrentSize;
    private float measureSize;
    private UIRect? scissor;

    public WidgetRenderer(FontLibrary fonts, GameRuntime runtime)
    {
        this.fonts = fonts ?? throw new ArgumentNullException(nameof(fonts));
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        measureAtCurrentSize = s => this.fonts.Measure(s, measureSize).X;
    }

    /// <summary>Elements drawn in the last frame (a cheap sanity figure for the debug overlay and tests).</summary>
    public int LastDrawnElements { get; private set; }

    public void Draw(int width, int height)
    {
        LastDrawnElements = 0;
        if (runtime.GetService<UISystem>() is not { } ui) return;
        var focused = ui.Focused;
        scissor = null;
        // Indexed loops: a foreach over the read-only list interfaces would box an enumerator every frame.
        var canvases = ui.Canvases;
        for (var c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled) continue;
            var elements = canvas.Elements;
            for (var i = 0; i < elements.Count; i++)
            {
                var e = elements[i];
                if (e.IsDestroyed || !e.GameObject.ActiveInHierarchy || e.GroupAlpha <= 0.002f) continue;
                SetScissor(e.ClipRect);
                var scale = Scale(e, canvas);
                if (e.GetComponent<UIImage>() is { Enabled: true } image) DrawImage(e, image, scale);
                if (e.GetComponent<RawImage>() is { Enabled: true } raw) DrawRaw(e, raw);
                if (e.GetComponent<UIText>() is { Enabled: true } text) DrawText(e, text, scale);
                if (focused is not null && ReferenceEquals(focused.RectTransform, e)) DrawFocus(e, scale);
                LastDrawnElements++;
            }
        }
        SetScissor(null);
    }

    /// <summary>Window pixels per canvas unit for this element (canvas scale times the element's own and its parents' scale).</summary>
    private static float Scale(RectTransform e, Canvas canvas)
    {
        var m = e.LocalToScreen;
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        return sx > 0 ? sx : canvas.ScaleFactor;
    }

    private static bool IsAxisAligned(RectTransform e) => MathF.Abs(e.LocalToScreen.M12) < 1e-4f && MathF.Abs(e.LocalToScreen.M21) < 1e-4f;

    private void SetScissor(UIRect? clip)
    {
        if (clip == scissor) return;
        if (scissor is not null) Raylib.EndScissorMode();
        scissor = clip;
        if (clip is { } c) Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
    }

    private static Rectangle ToRectangle(UIRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>The pixel rectangle of a part of the element's layout rectangle (axis-aligned elements).</summary>
    private static UIRect ScreenOf(RectTransform e, UIRect layout)
    {
        var m = e.LocalToScreen;
        var a = Vector2.Transform(new Vector2(layout.X, layout.Y), m);
        var b = Vector2.Transform(new Vector2(layout.Right, layout.Top), m);
        return UIRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static float Roundness(float radiusPx, UIRect r)
    {
        var shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0 ? 0 : Math.Clamp(2f * radiusPx / shorter, 0f, 1f);
    }

    private void DrawImage(RectTransform e, UIImage image, float scale)
    {
        var color = image.DrawColor;
        if (color.A <= 0.002f) return;
        var tint = color.ToRaylib();
        var layout = e.Rect;
        if (image.FillAmount < 1f) layout = layout with { Width = layout.Width * image.FillAmount };
        if (layout.Width <= 0 || layout.Height <= 0) return;

        if (!IsAxisAligned(e))
        {
            DrawRotated(e, image, layout, tint);
            return;
        }
        if (image.ShadowColor.A > 0.002f && image.Sprite is null) DrawShadow(e, image, layout, scale, color.A);
        var rect = ScreenOf(e, layout);
        if (image.Sprite is { } sprite)
        {
            var texture = GpuResources.GetTexture(sprite);
            var dest = image.PreserveAspect ? UIImage.FitPreservingAspect(rect, texture.Width, texture.Height) : rect;
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), ToRectangle(dest), Vector2.Zero, 0f, tint);
        }
        else if (image.CornerRadius > 0f)
        {
            Raylib.DrawRectangleRounded(ToRectangle(rect), Roundness(image.CornerRadius * scale, rect), CornerSegments, tint);
        }
        else
        {
            Raylib.DrawRectangleRec(ToRectangle(rect), tint);
        }
        if (image.OutlineWidth > 0f)
        {
            var outline = image.OutlineColor;
            outline = outline with { A = outline.A * e.GroupAlpha };
            var thickness = MathF.Max(1f, image.OutlineWidth * scale);
            Raylib.DrawRectangleRoundedLinesEx(ToRectangle(rect), Roundness(image.CornerRadius * scale, rect), CornerSegments, thickness, outline.ToRaylib());
        }
    }

    /// <summary>
    /// The drop shadow: the image's shape moved by its offset, drawn in a few widening layers of low
    /// opacity so its edge fades over the softness instead of ending in a hard line.
    /// </summary>
    private static void DrawShadow(RectTransform e, UIImage image, UIRect layout, float scale, float alpha)
    {

        var shadow = image.ShadowColor;
        var a = shadow.A * alpha / ShadowLayers;
        var colour = (shadow with { A = a }).ToRaylib();
        var moved = layout with { X = layout.X + image.ShadowOffset.X, Y = layout.Y + image.ShadowOffset.Y };
        for (var i = ShadowLayers - 1; i >= 0; i--)
        {
            var grow = image.ShadowSoftness * i / (ShadowLayers - 1);
            var r = ScreenOf(e, new UIRect(moved.X - grow, moved.Y - grow, moved.Width + 2f * grow, moved.Height + 2f * grow));
            Raylib.DrawRectangleRounded(ToRectangle(r), Roundness((image.CornerRadius + grow) * scale, r), CornerSegments, colour);
        }
    }

    /// <summary>Rotated or skewed elements: a plain (square-cornered) quad, textured when the image has a picture.</summary>
    private static void DrawRotated(RectTransform e, UIImage image, UIRect layout, Raylib_cs.Color tint)
    {
        var m = e.LocalToScreen;
        var pivot = new Vector2(e.Rect.X + e.Rect.Width * e.Pivot.X, e.Rect.Y + e.Rect.Height * e.Pivot.Y);
        var pivotPx = Vector2.Transform(pivot, m);
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        // Screen angle of the element's x axis (raylib turns clockwise in window pixels).
        var angle = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        var w = layout.Width * sx;
        var h = layout.Height * sy;
        // The pivot's place inside the quad, from its top-left corner in pixels.
        var origin = new Vector2((pivot.X - layout.X) * sx, (layout.Top - pivot.Y) * sy);
        var dest = new Rectangle(pivotPx.X, pivotPx.Y, w, h);
        if (image.Sprite is { } sprite)
        {
            var texture = GpuResources.GetTexture(sprite);
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, origin, angle, tint);
        }
        else
        {
            Raylib.DrawRectanglePro(dest, origin, angle, tint);
        }
    }

    private static void DrawRaw(RectTransform e, RawImage raw)
    {
        var color = raw.DrawColor;
        if (color.A <= 0.002f) return;
        var rect = e.ScreenRect;
        if (raw.RenderTexture is { } target)
        {
            GpuResources.DrawRenderTexture(target, ToRectangle(rect), color.ToRaylib());
        }
        else if (raw.Texture is { } picture)
        {
            var texture = GpuResources.GetTexture(picture);
            var uv = raw.UVRect;
            var source = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
            Raylib.DrawTexturePro(texture, source, ToRectangle(rect), Vector2.Zero, 0f, color.ToRaylib());
        }
    }

    private void DrawText(RectTransform e, UIText text, float scale)
    {
        if (text.Content.Length == 0) return;
        var own = text.DrawColor;
        if (own.A <= 0.002f) return;
        var rect = e.ScreenRect;
        var size = MathF.Max(4f, text.FontSize * text.Font.SizeScale * scale);
        var cache = LinesOf(text, size, rect.Width);
        var lines = cache.Lines!;
        var lineHeight = size * LineSpacing;
        var total = lineHeight * (lines.Count - 1) + size;
        var (alignX, alignY) = text.Alignment.ToFraction();
        var y = rect.Y + (rect.Height - total) * alignY;
        for (var l = 0; l < lines.Count; l++)
        {
            var x = rect.X + (rect.Width - cache.Widths[l]) * alignX;
            var runs = lines[l].Runs;
            for (var r = 0; r < runs.Count; r++)
            {
                var run = runs[r];
                if (run.Text.Length == 0) continue;
                fonts.Draw(run.Text, new Vector2(MathF.Round(x), MathF.Round(y)), size, text.RunColor(run).ToRaylib());
                x += fonts.Measure(run.Text, size).X;
            }
            y += lineHeight;
        }
    }

    private LineCache LinesOf(UIText text, float size, float width)
    {
        var cache = lineCaches.GetOrCreateValue(text);
        var w = MathF.Round(width);
        if (cache.Lines is not null && cache.Version == text.Version && cache.Wrap == text.Wrap && (cache.Size != size || cache.Width != w))
        {
            // A pulsing or resizing label: when no line was broken for width, the breaks stay the same
            // as long as every line still fits, so only the widths are measured again (no new layout).
            if (cache.Unbroken && Remeasure(cache, size, w, text.Wrap)) return cache;
        }
        if (cache.Lines is null || cache.Version != text.Version || cache.Size != size || cache.Width != w || cache.Wrap != text.Wrap)
        {
            measureSize = size;
            var lines = TextLayout.Layout(text.Runs, w, text.Wrap, measureAtCurrentSize);
            cache.Lines = lines;
            cache.LineTexts = new string[lines.Count];
            cache.Widths = new float[lines.Count];
            for (var i = 0; i < lines.Count; i++)
            {
                cache.LineTexts[i] = lines[i].PlainText;
                cache.Widths[i] = lines[i].Width;
            }
            cache.Unbroken = lines.Count == ParagraphCount(text.Runs);
            cache.Version = text.Version;
            cache.Size = size;
            cache.Width = w;
            cache.Wrap = text.Wrap;
        }
        return cache;
    }

    /// <summary>New widths of unbroken lines at another size or width; false when a line no longer fits (a new layout follows).</summary>
    private bool Remeasure(LineCache cache, float size, float w, bool wrap)
    {
        var texts = cache.LineTexts;
        var breaks = wrap && w > 0;
        for (var i = 0; i < texts.Length; i++)
        {
            var lineWidth = texts[i].Length == 0 ? 0f : fonts.Measure(texts[i], size).X;
            if (breaks && lineWidth > w) return false;
            cache.Widths[i] = lineWidth;
        }
        cache.Size = size;
        cache.Width = w;
        return true;
    }

    private static int ParagraphCount(IReadOnlyList<TextRun> runs)
    {
        var count = 1;
        for (var i = 0; i < runs.Count; i++)
        {
            var t = runs[i].Text;
            for (var k = 0; k < t.Length; k++) if (t[k] == '\n') count++;
        }
        return count;
    }

    private static void DrawFocus(RectTransform e, float scale)
    {
        var theme = UITheme.Current;
        var r = e.ScreenRect;
        var pad = MathF.Max(2f, theme.FocusRingGap * scale);
        var ring = new UIRect(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        var colour = theme.Focus with { A = theme.Focus.A * e.GroupAlpha };
        Raylib.DrawRectangleRoundedLinesEx(ToRectangle(ring), Roundness((theme.CornerRadius + theme.FocusRingGap) * scale, ring), CornerSegments, MathF.Max(2f, theme.FocusRingWidth * scale), colour.ToRaylib());
    }

    private sealed class LineCache
    {
        public List<TextLine>? Lines;
        public string[] LineTexts = [];
        public float[] Widths = [];
        /// <summary>One line per paragraph: no line was broken to fit the width.</summary>
        public bool Unbroken;
        public int Version = -1;
        public float Size;
        public float Width;
        public bool Wrap;
    }
}
