namespace Tarnwick.Platform.Storage;

/// <summary>The type of a stored value. The numbers are written into store files; never renumber.</summary>
public enum StoreValueKind : byte
{
    Bool = 1,
    Int = 2,
    Float = 3,
    String = 4,
}
