using System.Text;

namespace Tarnwick.Desktop.Text;

/// <summary>
/// Zero-terminated UTF-8 copies of the strings drawn, so that drawing the same text every frame
/// does not allocate. Bounded: when full it starts over (texts that change every frame, such as
/// counters, are the only ones that ever cost an allocation).
/// </summary>
internal sealed class Utf8TextCache
{
    private readonly Dictionary<string, byte[]> entries = new(StringComparer.Ordinal);
    private readonly int capacity;

    private const char NoBreakSpace = '\u00A0';

    public Utf8TextCache(int capacity = 4096) => this.capacity = capacity;

    public int Count => entries.Count;

    public byte[] Get(string text)
    {
        if (entries.TryGetValue(text, out var bytes)) return bytes;
        if (entries.Count >= capacity) entries.Clear();
        // The font's no-break space has no advance: it is drawn as a plain space (lines still never break at it).
        var drawn = text.Contains(NoBreakSpace, StringComparison.Ordinal) ? text.Replace(NoBreakSpace, ' ') : text;
        bytes = new byte[Encoding.UTF8.GetByteCount(drawn) + 1];
        Encoding.UTF8.GetBytes(drawn, 0, drawn.Length, bytes, 0);
        entries[text] = bytes;
        return bytes;
    }
}
