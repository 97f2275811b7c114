using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Rendering;

/// <summary>
/// The graphics quality level (0 "VeryLow" … 5 "Ultra") and what the backend draws by it:
/// multisampling and shadows. How far each camera sees is the game's choice (it sets far clip and
/// layer distances per level). Each runtime has its own level (starting from the process's).
/// </summary>
public static class QualitySettings
{
    public const int High = 3;

    private static readonly string[] LevelNames = ["VeryLow", "Low", "Medium", "High", "VeryHigh", "Ultra"];
    private static readonly int[] MsaaSamples = [0, 0, 2, 4, 4, 8];
    private static readonly int[] ShadowSizes = [0, 0, 0, 1024, 2048, 4096];

    private static readonly RuntimeLocal<State> Local = new(static start => new State
    {
        Level = start?.Level ?? High,
        GivenForThisRun = start?.GivenForThisRun ?? false,
        WindowMsaa = start?.WindowMsaa ?? -1,
    });

    private sealed class State
    {
        public int Level;
        public bool GivenForThisRun;
        public int WindowMsaa;
    }

    public static IReadOnlyList<string> Names => LevelNames;

    public static int LevelCount => LevelNames.Length;

    /// <summary>Raised with the new level after it changed.</summary>
    public static ClassEvent<int> Changed { get; } = new();

    public static int Level => Local.Value.Level;

    public static string LevelName => LevelNames[Level];

    /// <summary>Sets the level; values outside 0–5 are clamped.</summary>
    public static void SetQualityLevel(int value)
    {
        value = Math.Clamp(value, 0, LevelNames.Length - 1);
        var state = Local.Value;
        if (value == state.Level) return;
        state.Level = value;
        Changed.Raise(value);
    }

    /// <summary>
    /// The level was given for this run (a command-line option for measurements): stored settings
    /// do not replace it at start-up, though the player may still change it.
    /// </summary>
    public static bool GivenForThisRun
    {
        get => Local.Value.GivenForThisRun;
        set => Local.Value.GivenForThisRun = value;
    }

    /// <summary>Multisampling the current level asks for (0 = off).</summary>
    public static int Msaa => MsaaSamples[Level];

    public static int MsaaOf(int level) => MsaaSamples[Math.Clamp(level, 0, LevelNames.Length - 1)];

    /// <summary>
    /// Multisampling the window was opened with, reported by the window host (-1 without a window).
    /// A window keeps its multisampling for its life, so a level that asks for other takes it at the next start.
    /// </summary>
    public static int WindowMsaa
    {
        get => Local.Value.WindowMsaa;
        set => Local.Value.WindowMsaa = value;
    }

    public static bool ShadowsEnabled => Level >= High;

    public static int ShadowMapSize => ShadowSizes[Level];
}
