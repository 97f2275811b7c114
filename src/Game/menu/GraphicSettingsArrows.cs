using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Rendering;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Storage;
using Tarnwick.Platform.UI;

namespace Tarnwick.Settings;

/// <summary>
/// The graphics quality control: left and right arrows with the level's name. The level is stored
/// under "indQual" (a first run gets <see cref="FirstRunLevel"/>), applied to the engine (shadows,
/// multisampling) and announced through <see cref="GraphicSettingsController.OnChangedQuality"/>,
/// whose listeners set the physics step, the traffic limit and the cameras' draw distances.
/// </summary>
public sealed class GraphicSettingsArrows : Behaviour
{
    public const string PREFS_KEY = "indQual";
    public const int FirstRunLevel = 1;

    /// <summary>Text key of the note that anti-aliasing changes at the next start.</summary>
    public const string AfterRestartKey = "antiAliasingAfterRestart";

    public Button? moveRightButton;
    public Button? moveLeftButton;
    public Text? textCurrentQuailty;

    /// <summary>Shown while the window's anti-aliasing differs from what the level asks for.</summary>
    public Text? textAfterRestart;

    public string[] namesQualitySettings = Array.Empty<string>();

    private TextLocalizer? localizer;

    /// <summary>The stored level, brought into range by wrapping; an absent key reads the engine's current level.</summary>
    public static int IndexCurrentQuality
    {
        get => Preferences.HasKey(PREFS_KEY) ? StoredSetting.Int(PREFS_KEY, QualitySettings.Level, Wrap) : QualitySettings.Level;
        set
        {
            Preferences.SetInt(PREFS_KEY, value);
            StoredSetting.Persist();
        }
    }

    /// <summary>An index past the last level becomes 0 and a negative one the last: the arrows go round.</summary>
    public static int Wrap(int index)
    {
        var n = QualitySettings.LevelCount;
        return index >= n ? 0 : index < 0 ? n - 1 : index;
    }

    /// <summary>Applies a level (wrapping) to the engine, tells every listener and returns the level applied.</summary>
    public static int ApplyQualityLevel(int index)
    {
        index = Wrap(index);
        QualitySettings.SetQualityLevel(index);
        GraphicSettingsController.RaiseOnChangedQuality(index);
        return index;
    }

    /// <summary>
    /// What the game does with the stored level when it starts, before any settings screen exists:
    /// a first run stores <see cref="FirstRunLevel"/>; a level given for this run on the command line stays.
    /// </summary>
    public static int ApplyStored()
    {
        if (!Preferences.HasKey(PREFS_KEY)) IndexCurrentQuality = FirstRunLevel;
        return ApplyQualityLevel(QualitySettings.GivenForThisRun ? QualitySettings.Level : IndexCurrentQuality);
    }

    /// <summary>The level the arrows step from: the one in effect.</summary>
    private static int Current => QualitySettings.GivenForThisRun ? QualitySettings.Level : IndexCurrentQuality;

    public override void Start()
    {
        if (!Preferences.HasKey(PREFS_KEY)) IndexCurrentQuality = FirstRunLevel;
        namesQualitySettings = QualitySettings.Names.ToArray();
        SetQualityLevel(Current);
        moveRightButton?.OnClick.Add(Right);
        moveLeftButton?.OnClick.Add(Left);
        localizer = TextLocalizer.Current;
        localizer.LanguageChanged.Add(ShowStored);
    }

    public override void OnDestroy() => localizer?.LanguageChanged.Remove(ShowStored);

    public void Right() => IndexCurrentQuality = SetQualityLevel(Current + 1);

    public void Left() => IndexCurrentQuality = SetQualityLevel(Current - 1);

    /// <summary>Applies a level (wrapping), shows its name and returns the level applied.</summary>
    public int SetQualityLevel(int index)
    {
        index = ApplyQualityLevel(index);
        Show(index);
        return index;
    }

    private void ShowStored() => Show(Current);

    private void Show(int index)
    {
        var texts = TextLocalizer.Current;
        if (textCurrentQuailty is not null)
        {
            var names = namesQualitySettings.Length > 0 ? namesQualitySettings : QualitySettings.Names.ToArray();
            textCurrentQuailty.Font = texts.GetFont();
            textCurrentQuailty.Content = texts.GetText(names[Math.Clamp(index, 0, names.Length - 1)]);
        }
        if (textAfterRestart is not null)
        {
            textAfterRestart.Font = texts.GetFont();
            textAfterRestart.Content = texts.GetText(AfterRestartKey);
            textAfterRestart.GameObject.SetActive(AntiAliasingWaitsForRestart(index));
        }
    }

    /// <summary>The window keeps the anti-aliasing it opened with; a level that wants it on or off gets it at the next start.</summary>
    public static bool AntiAliasingWaitsForRestart(int level) =>
        QualitySettings.WindowMsaa >= 0 && QualitySettings.MsaaOf(level) > 0 != QualitySettings.WindowMsaa > 0;
}
