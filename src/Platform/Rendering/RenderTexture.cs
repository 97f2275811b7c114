namespace Tarnwick.Platform.Rendering;

/// <summary>
/// An off-screen image a camera draws into (the minimap); interface images can show it. The
/// backend creates the GPU target on first use and again after a resize.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, string name = "render texture")
    {
        Name = name;
        Resize(width, height);
    }

    public string Name { get; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Bumped on resize so the backend recreates the target.</summary>
    public int Version { get; private set; }

    /// <summary>Frame count of the last time a camera drew into it (−1 = never).</summary>
    public long LastRenderedFrame { get; internal set; } = -1;

    internal object? GpuHandle { get; set; }

    /// <summary>Changes the pixel size; sizes are clamped to 1–4096 so a zero-size window never makes an empty target.</summary>
    public void Resize(int width, int height)
    {
        width = Math.Clamp(width, 1, 4096);
        height = Math.Clamp(height, 1, 4096);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Version++;
    }
}
