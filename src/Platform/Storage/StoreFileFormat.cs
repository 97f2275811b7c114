/*
 * Turns the entries of a KeyValueFile into the bytes of one store file and back. Serialize goes
 * over the sorted keys twice, first to measure and then to write into a buffer of exactly that
 * size, so both passes must agree on the size of each entry. TryParse leaves the work to Check,
 * which tests the header, length and checksum before it walks the entries, and hands out a
 * dictionary only when all of them passed. Serialize reports trouble by throwing, TryParse by an
 * error text.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tarnwick.Platform.Storage;

/// <summary>
/// The binary layout of a key-value store file, little-endian:
/// "TWKV", version (u16), reserved (u16, 0), entry count (u32), entry bytes (u32), the entries,
/// then the CRC-32 of everything before it. Each entry: kind (u8), key length (u16), UTF-8 key,
/// then the value (bool u8 0/1, int i32, float as its 32 bits, string u32 length + UTF-8).
/// Parsing is all-or-nothing: any flaw rejects the whole file.
/// </summary>
public static class StoreFileFormat
{
    public const ushort Version = 1;
    public const int HeaderSize = 16;
    public const int ChecksumSize = 4;
    public const int MaxKeyBytes = ushort.MaxValue;

    /// <summary>Larger files are not ours (or not sane); they are rejected before being read.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private static ReadOnlySpan<byte> Magic => "TWKV"u8;

    /// <summary>
    /// Throws on text or bytes that are not valid Unicode instead of putting in replacement
    /// characters, which would change a value silently or make two different keys equal.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Serialize(IReadOnlyDictionary<string, StoreValue> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var keys = entries.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal); // same content, same bytes
        // Summed as a long so that large entries cannot wrap the total before it is compared with
        // the limit.
        long payload = 0;
        foreach (var key in keys)
        {
            var keyBytes = StrictUtf8.GetByteCount(key);
            if (keyBytes > MaxKeyBytes) throw new ArgumentException($"Key is longer than {MaxKeyBytes} bytes: '{key[..32]}…'.");
            // One byte for the kind and two for the key length. An int under the key "hp" takes 1
            // + 2 + 2 + 4 = 9 bytes, which makes a file of 16 + 9 + 4 = 29.
            payload += 1 + 2 + keyBytes + ValueSize(entries[key]);
        }
        var total = HeaderSize + payload + ChecksumSize;
        // Passing this limit also means that the casts of the payload and the lengths below lose
        // nothing.
        if (total > MaxFileBytes) throw new InvalidOperationException($"The store would take {total} bytes, more than the {MaxFileBytes} a store file may have.");

        var buffer = new byte[total];
        var span = buffer.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], Version);
        BinaryPrimitives.WriteUInt16LittleEndian(span[6..], 0);
        BinaryPrimitives.WriteUInt32LittleEndian(span[8..], (uint)keys.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(span[12..], (uint)payload);
        var at = HeaderSize;
        foreach (var key in keys)
        {
            var value = entries[key];
            span[at++] = (byte)value.Kind;
            // The key is encoded two bytes ahead, because its length is known only afterwards and
            // is then written into the gap. Strings below do the same with four bytes.
            var keyLength = StrictUtf8.GetBytes(key, span[(at + 2)..]);
            BinaryPrimitives.WriteUInt16LittleEndian(span[at..], (ushort)keyLength);
            at += 2 + keyLength;
            switch (value.Kind)
            {
                case StoreValueKind.Bool:
                    span[at++] = value.AsBool ? (byte)1 : (byte)0;
                    break;
                case StoreValueKind.Int:
                case StoreValueKind.Float:
                    // Both kinds share this path; Check turns the same 32 bits back into a float
                    // by reinterpreting them, not by converting the number.
                    BinaryPrimitives.WriteInt32LittleEndian(span[at..], value.Bits);
                    at += 4;
                    break;
                case StoreValueKind.String:
                    var length = StrictUtf8.GetBytes(value.AsString, span[(at + 4)..]);
                    BinaryPrimitives.WriteUInt32LittleEndian(span[at..], (uint)length);
                    at += 4 + length;
                    break;
                default:
                    throw new InvalidOperationException($"Unknown value kind {value.Kind}.");
            }
        }
        // Here the position equals header plus payload, so the checksum covers both and fills the
        // last four bytes.
        BinaryPrimitives.WriteUInt32LittleEndian(span[at..], Crc32.Compute(span[..at]));
        return buffer;
    }

    /// <summary>
    /// Must match what the write loop in Serialize emits for each kind, since the buffer has no
    /// slack.
    /// </summary>
    private static long ValueSize(StoreValue value) => value.Kind switch
    {
        StoreValueKind.Bool => 1,
        StoreValueKind.Int or StoreValueKind.Float => 4,
        StoreValueKind.String => 4L + StrictUtf8.GetByteCount(value.AsString),
        _ => throw new InvalidOperationException($"Unknown value kind {value.Kind}."),
    };

    /// <summary>Reads a whole store file. On failure <paramref name="entries"/> is null and <paramref name="error"/> says why.</summary>
    public static bool TryParse(ReadOnlySpan<byte> data, out Dictionary<string, StoreValue>? entries, out string? error)
    {
        entries = null;
        error = Check(data, out var parsed);
        if (error is not null) return false;
        entries = parsed;
        return true;
    }

    /// <summary>
    /// Returns null on success, else the reason for the rejection; the entries stay null until the
    /// last test has passed.
    /// </summary>
    private static string? Check(ReadOnlySpan<byte> data, out Dictionary<string, StoreValue>? entries)
    {
        entries = null;
        if (data.Length == 0) return "the file is empty";
        // Compares only the bytes present, so a file cut off after "TW" is reported as too short,
        // not as foreign.
        var magicLength = Math.Min(Magic.Length, data.Length);
        if (!data[..magicLength].SequenceEqual(Magic[..magicLength])) return "it is not a Tarnwick store file";
        if (data.Length < HeaderSize + ChecksumSize) return "the file is too short";
        var version = BinaryPrimitives.ReadUInt16LittleEndian(data[4..]);
        // Tested ahead of the length and checksum, so a file of another version is named as such
        // even if the rest of its layout differs.
        if (version != Version) return $"it has format version {version}, this build reads version {Version}";
        if (BinaryPrimitives.ReadUInt16LittleEndian(data[6..]) != 0) return "its header is damaged";
        var count = BinaryPrimitives.ReadUInt32LittleEndian(data[8..]);
        var payload = BinaryPrimitives.ReadUInt32LittleEndian(data[12..]);
        // Widened to long because a damaged payload size near the uint limit would wrap. For a
        // file of 29 bytes only a payload of 9 passes: 10 reads as truncated, 8 as trailing bytes.
        if ((long)HeaderSize + payload + ChecksumSize != data.Length)
            return (long)HeaderSize + payload + ChecksumSize > data.Length ? "the file is truncated" : "the file has trailing bytes";
        var body = data[..(HeaderSize + (int)payload)];
        var stored = BinaryPrimitives.ReadUInt32LittleEndian(data[body.Length..]);
        if (Crc32.Compute(body) != stored) return "its checksum does not match";
        // Each entry takes at least 4 bytes, so a count beyond that cannot be honest.
        if (count > payload / 4) return "its entry count is damaged";

        // The count is at most a quarter of the payload by now, so the cast fits and a false count
        // cannot demand a huge table.
        var result = new Dictionary<string, StoreValue>((int)count, StringComparer.Ordinal);
        var at = HeaderSize;
        for (var i = 0; i < count; i++)
        {
            if (at + 3 > body.Length) return "an entry runs past the end";
            var kind = (StoreValueKind)body[at];
            var keyLength = BinaryPrimitives.ReadUInt16LittleEndian(body[(at + 1)..]);
            at += 3;
            if (at + keyLength > body.Length) return "an entry runs past the end";
            string key;
            try { key = StrictUtf8.GetString(body.Slice(at, keyLength)); }
            catch (DecoderFallbackException) { return "a key is not valid text"; }
            at += keyLength;
            StoreValue value;
            switch (kind)
            {
                case StoreValueKind.Bool:
                    if (at + 1 > body.Length) return "an entry runs past the end";
                    if (body[at] > 1) return $"the value of '{key}' is not a bool";
                    value = StoreValue.FromBool(body[at] == 1);
                    at += 1;
                    break;
                case StoreValueKind.Int:
                    if (at + 4 > body.Length) return "an entry runs past the end";
                    value = StoreValue.FromInt(BinaryPrimitives.ReadInt32LittleEndian(body[at..]));
                    at += 4;
                    break;
                case StoreValueKind.Float:
                    if (at + 4 > body.Length) return "an entry runs past the end";
                    value = StoreValue.FromFloat(BitConverter.Int32BitsToSingle(BinaryPrimitives.ReadInt32LittleEndian(body[at..])));
                    at += 4;
                    break;
                case StoreValueKind.String:
                    if (at + 4 > body.Length) return "an entry runs past the end";
                    var length = BinaryPrimitives.ReadUInt32LittleEndian(body[at..]);
                    at += 4;
                    // Compares against the bytes left rather than adding the length to the
                    // position, so a huge length cannot overflow; after this the casts to int fit.
                    if (length > body.Length - at) return "an entry runs past the end";
                    try { value = StoreValue.FromString(StrictUtf8.GetString(body.Slice(at, (int)length))); }
                    catch (DecoderFallbackException) { return $"the value of '{key}' is not valid text"; }
                    at += (int)length;
                    break;
                default:
                    return $"entry {i} has an unknown type ({(byte)kind})";
            }
            // A repeated key rejects the file, as choosing either value would be a guess.
            if (!result.TryAdd(key, value)) return $"the key '{key}' appears twice";
        }
        // Catches a count that is too low: with two entries of 9 bytes but a count of 1, the walk
        // stops at 25 while the body ends at 34.
        if (at != body.Length) return "the entries do not fill the file";
        entries = result;
        return null;
    }
}
