namespace Tarnwick.Platform.Input;

/// <summary>
/// The layout of a recording file. All numbers little-endian; strings UTF-8 with a 7-bit length prefix.
/// <code>
/// magic      8 bytes  "TWHREC" 0x0D 0x0A (a text-mode copy breaks it, so it is caught)
/// version    u16
/// fields     u16 count, then (key, value) string pairs: what decides the run (seed, steps, city, ...)
/// files      u16 count, then (name string, i32 length, bytes): the profile the run started from
/// records    until the end record:
///   0x01 frame       u16 change mask, then the changed parts (see InputSnapshot)
///   0x02 same        7-bit count: that many frames exactly like the one before
///   0x03 checkpoint  i64 frames done, u64 state hash after them
///   0x7F end         i64 frame count, u32 CRC-32 of every byte before the CRC
/// </code>
/// </summary>
public static class InputRecordingFormat
{
    public static ReadOnlySpan<byte> Magic => "TWHREC\r\n"u8;

    public const ushort Version = 1;

    public const byte Frame = 0x01;
    public const byte Same = 0x02;
    public const byte Checkpoint = 0x03;
    public const byte End = 0x7F;
}
