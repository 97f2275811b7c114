/*
 * Exercises the store's binary format from both sides: what Serialize writes must come back from
 * TryParse unchanged, and damaged bytes must be refused with null entries and a telling error.
 * Most tests serialize a small dictionary, alter the bytes and check which complaint comes back.
 * Alterations left unsealed are caught by the length, magic, version or checksum checks. Those
 * followed by Reseal carry a matching checksum, so they reach the checks on counts, types, lengths
 * and keys.
 */
using System.Buffers.Binary;
using CsCheck;
using Tarnwick.Platform.Storage;

namespace Tarnwick.Platform.Tests.Storage;

public class StoreFileFormatTests
{
    /// <summary>
    /// Gathers the edge values of each kind. The 70,000-character string is longer than a 16-bit
    /// length could express (65,535), so it proves that value lengths are stored wider than that.
    /// </summary>
    private static Dictionary<string, StoreValue> Sample() => new(StringComparer.Ordinal)
    {
        ["flag"] = StoreValue.FromBool(true),
        ["off"] = StoreValue.FromBool(false),
        ["min"] = StoreValue.FromInt(int.MinValue),
        ["max"] = StoreValue.FromInt(int.MaxValue),
        ["negZero"] = StoreValue.FromFloat(-0f),
        ["nan"] = StoreValue.FromFloat(float.NaN),
        ["lowest"] = StoreValue.FromFloat(float.MinValue),
        ["tiny"] = StoreValue.FromFloat(float.Epsilon),
        ["empty"] = StoreValue.FromString(""),
        ["city"] = StoreValue.FromString("Москва ✓"),
        [""] = StoreValue.FromInt(7),
        ["long"] = StoreValue.FromString(new string('x', 70_000)),
    };

    [Fact]
    public void Round_trip_keeps_every_kind_bit_for_bit()
    {
        var original = Sample();
        var bytes = StoreFileFormat.Serialize(original);
        Assert.True(StoreFileFormat.TryParse(bytes, out var read, out var error), error);
        // Both sides are sorted by key because a dictionary promises no enumeration order.
        Assert.Equal(original.OrderBy(p => p.Key, StringComparer.Ordinal), read!.OrderBy(p => p.Key, StringComparer.Ordinal));
        // -0f equals 0f in a float comparison, so the sign bit needs a check of its own.
        Assert.True(float.IsNegative(read!["negZero"].AsFloat));
    }

    [Fact]
    public void Same_content_gives_the_same_bytes_whatever_the_insertion_order()
    {
        var forward = Sample();
        var backward = new Dictionary<string, StoreValue>(forward.Reverse(), StringComparer.Ordinal);
        Assert.Equal(StoreFileFormat.Serialize(forward), StoreFileFormat.Serialize(backward));
    }

    /// <summary>
    /// Each row holds a label, a change to the bytes and a fragment of the expected error. The
    /// fragments also pin the order of the checks: the 10-byte text file and the header cut to 10
    /// bytes differ only in content, yet one is "not a Tarnwick store" and the other "too short",
    /// so the magic is looked at before the header's length. A cut or trailing byte must likewise
    /// be noticed before the checksum.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "empty", _ => Array.Empty<byte>(), "empty" },
        { "cut by one byte", b => b[..^1], "truncated" },
        { "cut in the header", b => b[..10], "too short" },
        { "one flipped bit in an entry", b => Flip(b, StoreFileFormat.HeaderSize + 5), "checksum" },
        { "flipped checksum", b => Flip(b, b.Length - 1), "checksum" },
        { "foreign magic", b => Flip(b, 0), "not a Tarnwick store" },
        { "newer version", b => Patch(b, 4, 2), "version 2" },
        { "trailing byte", b => [.. b, 0], "trailing" },
        { "text file", _ => "money=100\n"u8.ToArray(), "not a Tarnwick store" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_bytes_are_rejected_whole(string what, Func<byte[], byte[]> damage, string reason)
    {
        // The bytes are serialized afresh for each case, so a change made in place cannot leak
        // into another case.
        var bytes = damage(StoreFileFormat.Serialize(Sample()));
        Assert.False(StoreFileFormat.TryParse(bytes, out var entries, out var error), what);
        Assert.Null(entries);
        Assert.Contains(reason, error);
    }

    public static TheoryData<string, Action<byte[]>, string> SealedDamage => new()
    {
        // Flaws behind a valid checksum: the parser must not trust the header or the lengths.
        { "entry count too high", b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(8), 1_000_000), "count" },
        { "entry count one too high", b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(8), 3), "past the end" },
        { "unknown type", b => b[StoreFileFormat.HeaderSize] = 9, "unknown type" },
        { "bool that is neither 0 nor 1", b => b[StoreFileFormat.HeaderSize + 4] = 2, "not a bool" },
        { "string longer than the file", b => b[StoreFileFormat.HeaderSize + 9] = 200, "past the end" },
        { "key that is not UTF-8", b => b[StoreFileFormat.HeaderSize + 3] = 0xFF, "not valid text" },
    };

    [Theory]
    [MemberData(nameof(SealedDamage))]
    public void Damage_behind_a_valid_checksum_is_rejected(string what, Action<byte[]> damage, string reason)
    {
        // Layout: header, "k" = true (5 bytes), "s" = "abcdefgh" (16 bytes), checksum.
        var two = new Dictionary<string, StoreValue> { ["k"] = StoreValue.FromBool(true), ["s"] = StoreValue.FromString("abcdefgh") };
        // The offsets in SealedDamage rely on "k" coming first. From the end of the header, its
        // type is at +0, its key at +3 and its value at +4; "s" starts at +5, with its string
        // length at +9. The entries take 21 bytes, so a count of 1,000,000 is refused as a count,
        // while 3 fails only when a third entry is read.
        var bytes = StoreFileFormat.Serialize(two);
        damage(bytes);
        Reseal(bytes);
        Assert.False(StoreFileFormat.TryParse(bytes, out var entries, out var error), what);
        Assert.Null(entries);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_key_written_twice_is_rejected()
    {
        var a = StoreFileFormat.Serialize(new Dictionary<string, StoreValue> { ["a"] = StoreValue.FromInt(1) });
        // Cutting off header and checksum leaves exactly the one entry, ready to be written twice.
        var entry = a[StoreFileFormat.HeaderSize..^StoreFileFormat.ChecksumSize];
        var doubled = new byte[StoreFileFormat.HeaderSize + 2 * entry.Length + StoreFileFormat.ChecksumSize];
        a.AsSpan(0, StoreFileFormat.HeaderSize).CopyTo(doubled);
        entry.CopyTo(doubled, StoreFileFormat.HeaderSize);
        entry.CopyTo(doubled, StoreFileFormat.HeaderSize + entry.Length);
        // The count and the length of the entries must both match the doubled content; otherwise
        // one of those checks would reject the bytes before the repeated key is seen.
        BinaryPrimitives.WriteUInt32LittleEndian(doubled.AsSpan(8), 2);
        BinaryPrimitives.WriteUInt32LittleEndian(doubled.AsSpan(12), (uint)(2 * entry.Length));
        Reseal(doubled);
        Assert.False(StoreFileFormat.TryParse(doubled, out _, out var error));
        Assert.Contains("twice", error);
    }

    [Fact]
    public void Random_and_mutated_bytes_never_throw_and_never_give_a_partial_result()
    {
        // Without "long" the file stays small, so random positions hit headers, keys and lengths
        // instead of falling almost wholly among 70,000 equal letters.
        var valid = StoreFileFormat.Serialize(Sample().Where(p => p.Key != "long").ToDictionary(p => p.Key, p => p.Value));
        var random = Gen.Byte.Array[0, 400];
        // Mutations of a real file: overwrite, cut, insert; half of them re-sealed so the parser goes past the checksum.
        var mutated = Gen.Select(Gen.Int[0, valid.Length - 1], Gen.Byte, Gen.Int[0, 3], Gen.Bool).Select((at, value, how, reseal) =>
        {
            // Every arm yields a new array, so the shared valid bytes stay intact for later
            // samples. The last arm drops the byte at the position; at the final index, the second
            // slice is simply empty.
            var b = how switch
            {
                0 => valid.ToArray(),
                1 => valid[..at],
                2 => [.. valid[..at], value, .. valid[at..]],
                _ => [.. valid[..at], .. valid[(at + 1)..]],
            };
            if (how == 0) b[at] = value;
            // Shorter arrays have no room for both the length field and a checksum, and writing
            // them would throw in the test itself.
            if (reseal && b.Length >= StoreFileFormat.HeaderSize + StoreFileFormat.ChecksumSize)
            {
                // Cuts and inserts change the length, so the field is corrected first. It lies
                // under the checksum and must be written before Reseal.
                BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(12), (uint)(b.Length - StoreFileFormat.HeaderSize - StoreFileFormat.ChecksumSize));
                Reseal(b);
            }
            return b;
        });
        Gen.OneOf(random, mutated).Sample(bytes =>
        {
            var ok = StoreFileFormat.TryParse(bytes, out var entries, out var error);
            if (!ok)
            {
                Assert.Null(entries);
                Assert.False(string.IsNullOrEmpty(error));
                return;
            }
            // Whatever was accepted is a complete, self-consistent store: it writes back to the same length and count.
            Assert.Equal(BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(8)), (uint)entries!.Count);
            // Lengths are compared, not bytes, because a mutated key may sort to another place
            // when the entries are written again.
            Assert.Equal(bytes.Length, StoreFileFormat.Serialize(entries).Length);
        }, iter: 20_000, threads: 1);
    }

    /// <summary>
    /// Toggles the lowest bit in place and returns the same array, so that it fits the Damage rows.
    /// </summary>
    private static byte[] Flip(byte[] b, int at)
    {
        b[at] ^= 0x01;
        return b;
    }

    private static byte[] Patch(byte[] b, int at, byte value)
    {
        b[at] = value;
        return b;
    }

    /// <summary>
    /// The checksum covers everything before the last four bytes, header included, so this must be
    /// the last edit. It needs at least four bytes.
    /// </summary>
    private static void Reseal(byte[] b) =>
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(b.Length - 4), Crc32.Compute(b.AsSpan(0, b.Length - 4)));
}
