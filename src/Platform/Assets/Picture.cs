using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.UI;

namespace Tarnwick.Platform.Assets;

/// <summary>
/// A picture found by address (a truck's shop image, a cargo icon): a texture, or a render texture
/// something was drawn into once. Interface code puts it on an <see cref="Image"/> or a <see cref="RawImage"/>.
/// </summary>
public sealed class Picture
{
    private Picture(string address, Texture? texture, RenderTexture? renderTexture)
    {
        Address = address;
        Texture = texture;
        RenderTexture = renderTexture;
    }

    public string Address { get; }

    /// <summary>The texture; null when the picture is a render texture.</summary>
    public Texture? Texture { get; }

    public RenderTexture? RenderTexture { get; }

    public int Width => Texture?.Width ?? RenderTexture!.Width;

    public int Height => Texture?.Height ?? RenderTexture!.Height;

    internal static Picture Of(string address, Texture texture) => new(address, texture ?? throw NoImage(address), null);

    internal static Picture Of(string address, RenderTexture renderTexture) => new(address, null, renderTexture ?? throw NoImage(address));

    /// <summary>Shows the picture on a raw image (either kind).</summary>
    public void ShowOn(RawImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.Texture = Texture;
        image.RenderTexture = RenderTexture;
    }

    /// <summary>Shows the picture as an image's sprite; a render texture needs a <see cref="RawImage"/>.</summary>
    public void ShowOn(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.Sprite = Texture ?? throw new InvalidOperationException($"Picture '{Address}' is a render texture: show it with a RawImage.");
    }

    private static InvalidOperationException NoImage(string address) => new($"Picture '{address}' was drawn as nothing.");
}
