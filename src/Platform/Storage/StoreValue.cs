/*
 * Holds one bool, int, float or string in an immutable value. The first three kinds share a 32-bit
 * field, and a string sits in the reference beside it. Values are built through the From methods,
 * which set the kind and payload together. The As getters reinterpret the payload without checking
 * the kind, so callers must look at Kind first.
 */
namespace Tarnwick.Platform.Storage;

/// <summary>One typed value of a key-value store.</summary>
public readonly struct StoreValue : IEquatable<StoreValue>
{
    private readonly int bits;
    private readonly string? text;

    private StoreValue(StoreValueKind kind, int bits, string? text)
    {
        Kind = kind;
        this.bits = bits;
        this.text = text;
    }

    public StoreValueKind Kind { get; }

    public static StoreValue FromBool(bool value) => new(StoreValueKind.Bool, value ? 1 : 0, null);

    public static StoreValue FromInt(int value) => new(StoreValueKind.Int, value, null);

    /// <summary>
    /// Keeps the bit pattern rather than converting the number: 1f is held as 1065353216, which is
    /// also what AsInt would return for it.
    /// </summary>
    public static StoreValue FromFloat(float value) => new(StoreValueKind.Float, BitConverter.SingleToInt32Bits(value), null);

    public static StoreValue FromString(string value) => new(StoreValueKind.String, 0, value ?? throw new ArgumentNullException(nameof(value)));

    public bool AsBool => bits != 0;

    public int AsInt => bits;

    public float AsFloat => BitConverter.Int32BitsToSingle(bits);

    public string AsString => text ?? string.Empty;

    /// <summary>Raw 32 bits of a bool, int or float value (floats compare bit for bit, NaN included).</summary>
    internal int Bits => bits;

    /// <summary>
    /// Kind takes part, so FromInt(1) and FromBool(true) differ although both hold bits 1; 0f and
    /// -0f differ too.
    /// </summary>
    public bool Equals(StoreValue other) => Kind == other.Kind && bits == other.bits && string.Equals(text, other.text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is StoreValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, bits, text);

    public static bool operator ==(StoreValue left, StoreValue right) => left.Equals(right);

    public static bool operator !=(StoreValue left, StoreValue right) => !left.Equals(right);

    public override string ToString() => Kind switch
    {
        StoreValueKind.Bool => AsBool ? "true" : "false",
        StoreValueKind.Int => AsInt.ToString(System.Globalization.CultureInfo.InvariantCulture),
        StoreValueKind.Float => AsFloat.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => $"\"{AsString}\"",
    };
}
