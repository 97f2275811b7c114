namespace Tarnwick.Platform.Rendering;

/// <summary>
/// The graphics quality level (0 "VeryLow" … 5 "Ultra") and what it chooses for drawing: draw
/// distance, multisampling and shadows. The level is process-wide, like the window.
/// </summary>
public static class QualitySettings
{
    public const int High = 3;

    private static readonly string[] LevelNames = ["VeryLow", "Low", "Medium", "High", "VeryHigh", "Ultra"];
    private static readonly float[] DrawDistances = [350f, 500f, 700f, 900f, 1200f, 1600f];
    private static readonly int[] MsaaSamples = [0, 0, 2, 4, 4, 8];
    private static readonly int[] ShadowSizes = [0, 0, 0, 1024, 2048, 4096];

    private static int level = 3;

    public static IReadOnlyList<string> Names => LevelNames;

    public static int LevelCount => LevelNames.Length;

    /// <summary>Raised with the new level after it changed.</summary>
    public static event Action<int>? Changed;

    public static int Level => level;

    public static string LevelName => LevelNames[level];

    /// <summary>Sets the level; values outside 0–5 are clamped.</summary>
    public static void SetQualityLevel(int value)
    {
        value = Math.Clamp(value, 0, LevelNames.Length - 1);
        if (value == level) return;
        level = value;
        Changed?.Invoke(value);
    }

    /// <summary>Farthest distance anything is drawn at, in metres; cameras clip at the nearer of this and their far plane.</summary>
    public static float DrawDistance => DrawDistances[level];

    public static int Msaa => MsaaSamples[level];

    public static bool ShadowsEnabled => level >= High;

    public static int ShadowMapSize => ShadowSizes[level];
}
