using Tarnwick.Platform.Rendering;

namespace Tarnwick.Platform.UI;

/// <summary>Shows what a camera drew into a render texture (the minimap), or a plain texture.</summary>
public sealed class RawImage : Graphic
{
    public RenderTexture? RenderTexture { get; set; }

    public Texture? Texture { get; set; }

    /// <summary>Part of the texture shown, in 0–1 texture coordinates.</summary>
    public UIRect UVRect { get; set; } = new(0f, 0f, 1f, 1f);

    public RawImage() => RaycastTarget = false;
}
