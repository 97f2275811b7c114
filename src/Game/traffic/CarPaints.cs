using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// The traffic's materials, all shared: the body paints (one material per colour, so every car of one colour draws in
/// one batch) and the switched lamps. The palette's materials are made when traffic is registered; a colour outside it gets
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

    public Material BrakeLight { get; } = new("car brake light", VehicleStyle.BrakeLamp) { Unlit = true, Emission = VehicleStyle.BrakeLamp };
    public Material Indicator { get; } = new("car indicator", VehicleStyle.AmberLamp) { Unlit = true, Emission = VehicleStyle.AmberLamp };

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

