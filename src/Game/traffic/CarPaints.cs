using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// The traffic's materials, all shared: the body paints (one material per colour, so every car of one colour draws in
/// one batch) and the glass, trim, tyres and lights. The palette's materials are made when traffic is registered; a colour outside it gets
/// its own shared material on first use.
/// </summary>
public sealed class CarPaints
{
    /// <summary>The colours traffic is painted in.</summary>
    public static readonly Color[] Palette =
    [
        Color.FromBytes(214, 218, 222), // silver
        Color.FromBytes(28, 30, 34), // black
        Color.FromBytes(246, 246, 242), // white
        Color.FromBytes(176, 34, 38), // red
        Color.FromBytes(34, 74, 150), // blue
        Color.FromBytes(40, 110, 70), // green
        Color.FromBytes(226, 176, 40), // yellow
        Color.FromBytes(120, 122, 128), // grey
        Color.FromBytes(110, 60, 40), // brown
        Color.FromBytes(90, 150, 190), // light blue
    ];

    private readonly Dictionary<Color, Material> materials = new();

    public Material Glass { get; } = new("car glass", Color.FromBytes(40, 52, 64));
    public Material Trim { get; } = new("car trim", Color.FromBytes(36, 36, 38));
    public Material Tyre { get; } = new("car tyre", Color.FromBytes(20, 20, 22));
    public Material Headlight { get; } = new("car headlight", Color.FromBytes(255, 246, 214)) { Unlit = true };
    public Material TailLight { get; } = new("car tail light", Color.FromBytes(120, 16, 16)) { Unlit = true };
    public Material BrakeLight { get; } = new("car brake light", Color.FromBytes(255, 36, 28)) { Unlit = true, Emission = Color.FromBytes(255, 36, 28) };
    public Material Indicator { get; } = new("car indicator", Color.FromBytes(255, 160, 20)) { Unlit = true, Emission = Color.FromBytes(255, 160, 20) };

    public CarPaints()
    {
        foreach (var colour in Palette) For(colour);
    }

    /// <summary>The paints of <paramref name="runtime"/> (made on first use).</summary>
    public static CarPaints Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetOrCreateService(static _ => new CarPaints());
    }

    /// <summary>The shared body material of a colour.</summary>
    public Material For(Color colour)
    {
        if (materials.TryGetValue(colour, out var material)) return material;
        material = new Material(FormattableString.Invariant($"car paint {colour.R:0.00} {colour.G:0.00} {colour.B:0.00}"), colour);
        materials.Add(colour, material);
        return material;
    }
}

