using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Physics;

/// <summary>
/// A set of physics layers as a bit mask (bit n = layer n), and the table of layer names.
/// Converts to and from <see cref="int"/>, so a mask and its integer value are interchangeable.
/// </summary>
public readonly record struct LayerMask(int Value)
{
    public const int LayerCount = 32;

    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    public const int DefaultLayer = 0;
    public const int IgnoreRaycastLayer = 2;

    /// <summary>What a ray looks at when no mask is given: everything but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    // Each runtime names its own layers (starting from the process's table).
    private static readonly RuntimeLocal<string[]> Local = new(static start => start is null ? CreateDefaultNames() : CopyOf(start));

    private static string[] CopyOf(string[] names)
    {
        lock (names) return (string[])names.Clone();
    }

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public bool Contains(int layer) => (uint)layer < LayerCount && (Value & (1 << layer)) != 0;

    /// <summary>Index of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var names = Local.Value;
        lock (names)
        {
            for (var i = 0; i < LayerCount; i++)
            {
                if (names[i].Length > 0 && string.Equals(names[i], name, StringComparison.Ordinal)) return i;
            }
        }
        return -1;
    }

    /// <summary>Name of a layer, or the empty string for an unnamed one.</summary>
    public static string LayerToName(int layer)
    {
        if ((uint)layer >= LayerCount) return string.Empty;
        var names = Local.Value;
        lock (names) return names[layer];
    }

    /// <summary>The mask of the named layers; names that are not layers are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Names a layer (the game's own layers are named once at start-up). An empty name frees it.</summary>
    public static void SetLayerName(int layer, string name)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is between 0 and 31.");
        ArgumentNullException.ThrowIfNull(name);
        var names = Local.Value;
        lock (names)
        {
            for (var i = 0; i < LayerCount; i++)
            {
                if (i != layer && name.Length > 0 && names[i] == name)
                    throw new ArgumentException($"Layer {i} is already named '{name}'.", nameof(name));
            }
            names[layer] = name;
        }
    }

    private static string[] CreateDefaultNames()
    {
        var names = new string[LayerCount];
        Array.Fill(names, string.Empty);
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }
}
