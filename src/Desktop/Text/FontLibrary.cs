using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Desktop.Text;

/// <summary>
/// The interface font: a TTF with Latin and Cyrillic glyphs (plus arrows, dashes, the no-break
/// space and the rouble sign), from <c>--font</c> or found through fontconfig. Glyph atlases are
/// made per pixel size on first use. Measuring and drawing go through cached UTF-8 buffers, so
/// steady frames do not allocate. raylib's built-in font is the last resort (one warning).
/// </summary>
public sealed unsafe class FontLibrary : IDisposable
{
    /// <summary>Sizes above this are rasterised at multiples of 4 px and scaled, to bound the number of atlases.</summary>
    private const int ExactSizeLimit = 32;
    private const int MaxSize = 256;

    private static readonly int[] Codepoints = BuildCodepoints();

    /// <summary>Most atlases kept at once.</summary>
    public const int MaxAtlases = 24;

    private readonly Dictionary<int, Font> fonts = new();
    private readonly Dictionary<int, long> lastUsed = new();
    private long frame;
    private readonly Utf8TextCache cache = new();
    private byte[] scratch = new byte[256];
    private bool warnedBuiltIn;
    private bool disposed;

    public FontLibrary(string? fontPath)
    {
        FontPath = Resolve(fontPath);
        if (FontPath is null) WarnBuiltIn("no TTF font with Cyrillic glyphs was found (install fonts-dejavu-core or pass --font PATH)");
        Current = this;
    }

    // The atlases live in the window's GL context: a runtime without that window sees none.
    private static readonly RuntimeLocal<StrongBox<FontLibrary?>> Local = new(static _ => new StrongBox<FontLibrary?>());

    /// <summary>The library of the current runtime's window (null without one).</summary>
    public static FontLibrary? Current
    {
        get => Local.Value.Value;
        private set => Local.Value.Value = value;
    }

    /// <summary>The TTF in use, or null when drawing with the built-in font.</summary>
    public string? FontPath { get; private set; }

    public bool UsesBuiltInFont => FontPath is null;

    /// <summary>Glyphs every atlas holds.</summary>
    public static IReadOnlyList<int> Glyphs => Codepoints;

    /// <summary>The font atlas for a pixel size (made now if needed).</summary>
    public Font GetFont(float pixelSize)
    {
        var size = AtlasSize(pixelSize);
        lastUsed[size] = frame;
        if (fonts.TryGetValue(size, out var font)) return font;
        if (fonts.Count >= MaxAtlases) EvictOldest();
        font = Load(size);
        fonts[size] = font;
        return font;
    }

    /// <summary>Atlases alive now (bounded by <see cref="MaxAtlases"/>).</summary>
    public int AtlasCount => fonts.Count;

    /// <summary>The host calls this once a frame, so atlases can be retired once nothing has drawn with them for a while.</summary>
    public void BeginFrame() => frame++;

    // A window resize walks the interface through many sizes; keep the atlases of recent frames only.
    // Never one used this frame or the last: raylib may not have drawn its text yet.
    private void EvictOldest()
    {
        var oldest = -1;
        var oldestFrame = long.MaxValue;
        foreach (var (size, used) in lastUsed)
        {
            if (used < oldestFrame && used < frame - 1 && fonts.ContainsKey(size))
            {
                oldest = size;
                oldestFrame = used;
            }
        }
        if (oldest < 0) return;
        var font = fonts[oldest];
        if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
        fonts.Remove(oldest);
        lastUsed.Remove(oldest);
    }

    /// <summary>Size in pixels of <paramref name="text"/> drawn at <paramref name="pixelSize"/>.</summary>
    public Vector2 Measure(string text, float pixelSize, float spacing = 0f)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0f, pixelSize);
        var font = GetFont(pixelSize);
        var bytes = cache.Get(text);
        fixed (byte* p = bytes) return Raylib.MeasureTextEx(font, (sbyte*)p, pixelSize, spacing);
    }

    /// <summary>Draws text with its top-left corner at <paramref name="position"/>.</summary>
    public void Draw(string text, Vector2 position, float pixelSize, Color color, float spacing = 0f)
    {
        if (string.IsNullOrEmpty(text)) return;
        var font = GetFont(pixelSize);
        var bytes = cache.Get(text);
        fixed (byte* p = bytes) Raylib.DrawTextEx(font, (sbyte*)p, position, pixelSize, spacing, color);
    }

    /// <summary>Draws text held in a span (counters formatted into a buffer) without allocating.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float pixelSize, Color color, float spacing = 0f)
    {
        if (text.IsEmpty) return;
        var font = GetFont(pixelSize);
        var bytes = Encode(text);
        fixed (byte* p = bytes) Raylib.DrawTextEx(font, (sbyte*)p, position, pixelSize, spacing, color);
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float pixelSize, float spacing = 0f)
    {
        if (text.IsEmpty) return new Vector2(0f, pixelSize);
        var font = GetFont(pixelSize);
        var bytes = Encode(text);
        fixed (byte* p = bytes) return Raylib.MeasureTextEx(font, (sbyte*)p, pixelSize, spacing);
    }

    private byte[] Encode(ReadOnlySpan<char> text)
    {
        var needed = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (scratch.Length < needed) scratch = new byte[Math.Max(needed, scratch.Length * 2)];
        var n = System.Text.Encoding.UTF8.GetBytes(text, scratch);
        scratch[n] = 0;
        return scratch;
    }

    /// <summary>Width of one codepoint's advance at a size (caret placement in text fields).</summary>
    public float Advance(int codepoint, float pixelSize)
    {
        var font = GetFont(pixelSize);
        var glyph = Raylib.GetGlyphInfo(font, codepoint);
        var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : Raylib.GetGlyphAtlasRec(font, codepoint).Width;
        return advance * pixelSize / font.BaseSize;
    }

    internal static int AtlasSize(float pixelSize)
    {
        if (!float.IsFinite(pixelSize) || pixelSize < 1f) pixelSize = 1f;
        var size = (int)MathF.Ceiling(pixelSize);
        if (size > ExactSizeLimit) size = (size + 3) / 4 * 4;
        return Math.Clamp(size, 6, MaxSize);
    }

    private Font Load(int size)
    {
        if (FontPath is not null)
        {
            var font = Raylib.LoadFontEx(FontPath, size, Codepoints, Codepoints.Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return font;
            }
            Log.Warning($"Font '{Path.GetFileName(FontPath)}' could not be loaded.");
            FontPath = null;
            WarnBuiltIn("the font file could not be read");
        }
        return Raylib.GetFontDefault();
    }

    private void WarnBuiltIn(string why)
    {
        if (warnedBuiltIn) return;
        warnedBuiltIn = true;
        Log.Warning($"Using the built-in font: {why}. Cyrillic text will not show.");
    }

    /// <summary>The explicit font if it exists, else fontconfig's best sans-serif font for Russian.</summary>
    internal static string? Resolve(string? explicitPath)
    {
        if (!string.IsNullOrWhiteSpace(explicitPath))
        {
            if (File.Exists(explicitPath)) return Path.GetFullPath(explicitPath);
            Log.Warning($"Font file '{explicitPath}' not found; looking for a system font instead.");
        }
        var found = FindWithFontconfig("sans-serif:lang=ru");
        return found is not null && File.Exists(found) ? found : null;
    }

    /// <summary>Asks fc-match for a font file; the pattern goes in as one argument, never through a shell.</summary>
    internal static string? FindWithFontconfig(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            info.ArgumentList.Add("--format=%{file}");
            info.ArgumentList.Add(pattern);
            using var process = Process.Start(info);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }
            var path = output.Trim();
            if (process.ExitCode != 0 || path.Length == 0) return null;
            var ext = Path.GetExtension(path).ToLowerInvariant();
            return ext is ".ttf" or ".otf" ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) list.Add(c);
        for (var c = 0x400; c <= 0x45F; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2039, 0x203A,
            0x20AC, 0x20BD, 0x2116, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x25B2, 0x25BC, 0x25C0, 0x25B6]);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        var builtIn = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in fonts.Values)
        {
            if (f.Texture.Id != builtIn) Raylib.UnloadFont(f);
        }
        fonts.Clear();
        if (ReferenceEquals(Current, this)) Current = null;
    }
}
