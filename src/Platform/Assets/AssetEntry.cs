namespace Tarnwick.Platform.Assets;

/// <summary>What an address stands for: a scene, an object template or a picture, with an optional off-thread preparation.</summary>
internal sealed class AssetEntry
{
    public AssetEntry(string address, AssetEntryKind kind, string target, Func<object?>? prepare, string source)
    {
        Address = address;
        Kind = kind;
        Target = target;
        Prepare = prepare;
        Source = source;
    }

    public string Address { get; }

    public AssetEntryKind Kind { get; }

    /// <summary>Name of the scene (scene registry) or of the template (template registry); the address for a picture.</summary>
    public string Target { get; }

    /// <summary>Parses or computes what the builder needs; runs on a worker thread, must not touch game state.</summary>
    public Func<object?>? Prepare { get; }

    /// <summary>Where the registration was made ("WorldAssets.cs:31 (Register)"), for errors about this address.</summary>
    public string Source { get; }

    public Task<object?>? Preparation { get; set; }

    public bool IsPrepared { get; set; }

    public object? Prepared { get; set; }

    /// <summary>A picture given as it is; null for one drawn on first use.</summary>
    public Picture? FixedPicture { get; init; }

    /// <summary>Makes a picture on first use (and again after it was dropped).</summary>
    public Func<Picture>? DrawPicture { get; init; }

    /// <summary>The drawn picture while someone uses it.</summary>
    public Picture? DrawnPicture { get; set; }

    /// <summary>Live instances and loaded scenes made from this address, or holders of its picture.</summary>
    public int Users { get; set; }

    /// <summary>Measured main-thread cost of one creation, in milliseconds (used to keep a frame under budget).</summary>
    public double CostEstimate { get; set; }

    public bool HasCost { get; set; }
}
