namespace Tarnwick.Platform.Assets;

/// <summary>What an address stands for: a scene or an object template of the runtime, with an optional off-thread preparation.</summary>
internal sealed class AssetEntry
{
    public AssetEntry(string address, AssetEntryKind kind, string target, Func<object?>? prepare)
    {
        Address = address;
        Kind = kind;
        Target = target;
        Prepare = prepare;
    }

    public string Address { get; }

    public AssetEntryKind Kind { get; }

    /// <summary>Name of the scene (scene registry) or of the template (template registry).</summary>
    public string Target { get; }

    /// <summary>Parses or computes what the builder needs; runs on a worker thread, must not touch game state.</summary>
    public Func<object?>? Prepare { get; }

    public Task<object?>? Preparation { get; set; }

    public bool IsPrepared { get; set; }

    public object? Prepared { get; set; }

    /// <summary>Live instances and loaded scenes made from this address.</summary>
    public int Users { get; set; }

    /// <summary>Measured main-thread cost of one creation, in milliseconds (used to keep a frame under budget).</summary>
    public double CostEstimate { get; set; }

    public bool HasCost { get; set; }
}
