namespace Tarnwick.Platform.Rendering;

/// <summary>
/// An image for materials and interface images: either pixels made in code or a file the
/// backend reads. A file that cannot be read draws as plain white, with one line in the log.
/// </summary>
public sealed class Texture
{
    private Color[]? pixels;

    private Texture(string name) => Name = name;

    public string Name { get; }

    /// <summary>Image file to read (PNG); null for pixel textures.</summary>
    public string? SourcePath { get; private set; }

    /// <summary>Pixel size; 0 for a file texture until the backend has read it.</summary>
    public int Width { get; internal set; }

    public int Height { get; internal set; }

    /// <summary>Rows from the top, left to right; null for a file texture.</summary>
    public IReadOnlyList<Color>? Pixels => pixels;

    /// <summary>Smooth (bilinear) sampling when true, nearest pixel otherwise.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Repeat beyond 0–1 texture coordinates (road markings) rather than clamp.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Bumped whenever the pixels change so the backend uploads again.</summary>
    public int Version { get; private set; }

    internal object? GpuHandle { get; set; }

    public static Texture FromFile(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        return new Texture(Path.GetFileNameWithoutExtension(path)) { SourcePath = path };
    }

    public static Texture FromPixels(string name, int width, int height, Color[] pixels)
    {
        var t = new Texture(name);
        t.SetPixels(width, height, pixels);
        return t;
    }

    /// <summary>A two-colour checker board (useful placeholder, road markings, flags).</summary>
    public static Texture Checker(int size, int cells, Color a, Color b)
    {
        if (size < 1 || cells < 1) throw new ArgumentOutOfRangeException(nameof(size), "Checker size and cells must be positive.");
        var px = new Color[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var cx = x * cells / size;
                var cy = y * cells / size;
                px[y * size + x] = ((cx + cy) & 1) == 0 ? a : b;
            }
        }
        return FromPixels("checker", size, size, px);
    }

    public void SetPixels(int width, int height, Color[] newPixels)
    {
        ArgumentNullException.ThrowIfNull(newPixels);
        if (width < 1 || height < 1 || width > 8192 || height > 8192) throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{Name}': size {width}×{height} is outside 1–8192.");
        if (newPixels.Length != width * height) throw new ArgumentException($"Texture '{Name}': {newPixels.Length} pixels given for {width}×{height}.");
        pixels = newPixels;
        Width = width;
        Height = height;
        SourcePath = null;
        Version++;
    }
}
