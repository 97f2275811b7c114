using System.Runtime.CompilerServices;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Rendering;

/// <summary>
/// The graphics quality level (0 "VeryLow" … 5 "Ultra") and what it chooses for drawing: draw
/// distance, multisampling and shadows. Each runtime has its own level (starting from the process's).
/// </summary>
public static class QualitySettings
{
    public const int High = 3;

    private static readonly string[] LevelNames = ["VeryLow", "Low", "Medium", "High", "VeryHigh", "Ultra"];
    private static readonly float[] DrawDistances = [350f, 500f, 700f, 900f, 1200f, 1600f];
    private static readonly int[] MsaaSamples = [0, 0, 2, 4, 4, 8];
    private static readonly int[] ShadowSizes = [0, 0, 0, 1024, 2048, 4096];

    private static readonly RuntimeLocal<StrongBox<int>> Local = new(static start => new StrongBox<int>(start?.Value ?? High));


    public static IReadOnlyList<string> Names => LevelNames;

    public static int LevelCount => LevelNames.Length;

    /// <summary>Raised with the new level after it changed.</summary>
    public static ClassEvent<int> Changed { get; } = new();

    public static int Level => Local.Value.Value;

    public static string LevelName => LevelNames[Level];

    /// <summary>Sets the level; values outside 0–5 are clamped.</summary>
    public static void SetQualityLevel(int value)
    {
        value = Math.Clamp(value, 0, LevelNames.Length - 1);
        var box = Local.Value;
        if (value == box.Value) return;
        box.Value = value;
        Changed.Raise(value);
    }

    /// <summary>Farthest distance anything is drawn at, in metres; cameras clip at the nearer of this and their far plane.</summary>
    public static float DrawDistance => DrawDistances[Level];

    public static int Msaa => MsaaSamples[Level];

    public static bool ShadowsEnabled => Level >= High;

    public static int ShadowMapSize => ShadowSizes[Level];
}
