using Tarnwick.Desktop.Hosting;
using Tarnwick.Desktop.UI;
using Tarnwick.Game;
using Tarnwick.Platform.Ads;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.App;

/// <summary>Registers the game's scenes, templates and engine systems with a runtime. Both hosts use it.</summary>
internal static class GameComposition
{
    /// <summary>
    /// The scene the window opens with when no <c>--sandbox</c> is given. Null opens the backend
    /// sandbox; otherwise a scene the game's composition registers.
    /// </summary>
    public static string? StartScene => FreeDriveScene.SceneName;

    public static void Compose(GameRuntime runtime, AppOptions? options = null)
    {
        GameScenes.Register(runtime);
        if (options is { NoAds: true }) AdSettings.Use(runtime, AdSettings.Of(runtime) with { Fill = false });
    }

    /// <summary>Window-only parts: overlays such as the interface renderer are added to the host here, in drawing order.</summary>
    public static void ComposeDesktop(DesktopHost host, GameRuntime runtime)
    {
        TextLocalizer.Current.UsePreferences();
        host.Overlays.Add(new WidgetRenderer(host.Fonts!, runtime));
    }
}
