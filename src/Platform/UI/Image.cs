using System.Numerics;
using Tarnwick.Platform.Rendering;

namespace Tarnwick.Platform.UI;

/// <summary>A filled rectangle (optionally rounded) or a picture tinted by its colour.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    /// <summary>The picture; null draws a plain (rounded) rectangle in the colour.</summary>
    public Texture? Sprite { get; set; }

    /// <summary>Corner radius in canvas units; 0 is square.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Fits the picture inside the rectangle keeping its proportions (centred).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Outline width in canvas units (0 = none), drawn in <see cref="OutlineColor"/>.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Colour of the drop shadow drawn under the image; fully transparent (the default) draws none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Where the shadow lies from the image, in canvas units (y up: a negative y drops it below).</summary>
    public Vector2 ShadowOffset { get; set; }

    /// <summary>How far the shadow's soft edge reaches beyond the image, in canvas units.</summary>
    public float ShadowSoftness { get; set; }

    /// <summary>Share of the rectangle drawn, from the left (bars and gauges).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>The part of <paramref name="rect"/> the picture covers when its proportions are kept.</summary>
    public static UIRect FitPreservingAspect(UIRect rect, float pictureWidth, float pictureHeight)
    {
        if (pictureWidth <= 0 || pictureHeight <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        var scale = MathF.Min(rect.Width / pictureWidth, rect.Height / pictureHeight);
        var w = pictureWidth * scale;
        var h = pictureHeight * scale;
        return new UIRect(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
    }
}
