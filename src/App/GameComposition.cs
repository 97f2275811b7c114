using Tarnwick.Desktop.Hosting;
using Tarnwick.Desktop.UI;
using Tarnwick.Game;
using Tarnwick.Pathfinding;
using Tarnwick.Platform.Ads;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.App;

/// <summary>Registers the game's scenes, templates and engine systems with a runtime. Both hosts use it.</summary>
internal static class GameComposition
{
    /// <summary>The scene the game opens with when no <c>--sandbox</c> is given: the main menu.</summary>
    public static string StartScene => MenuScene.SceneName;

    /// <summary>Composes the game and applies the tester's start options; returns the error to show for a bad option, else null.</summary>
    public static string? Compose(GameRuntime runtime, AppOptions options)
    {
        GameScenes.Register(runtime);
        if (options.NoAds) AdSettings.Use(runtime, AdSettings.Of(runtime) with { Fill = false });
        runtime.Application.IsDevelopmentBuild = options.Development;
        if (options.City is { } city)
        {
            if (DrivingStartOptions.CheckCity(WorldCatalogue.Of(runtime), city) is { } error) return error;
            runtime.SetService(new DrivingStartOptions { City = city });
        }
        return null;
    }

    /// <summary>Opens the first scene; with <c>--start</c> the menu's start button is pressed as soon as it works.</summary>
    public static void OpenStartScene(GameRuntime runtime, AppOptions options)
    {
        runtime.Scenes.LoadScene(StartScene);
        if (options.PressStart) new GameObject("start presser").AddComponent<StartPresser>();
    }

    /// <summary>Window-only parts: overlays such as the interface renderer are added to the host here, in drawing order.</summary>
    public static void ComposeDesktop(DesktopHost host, GameRuntime runtime)
    {
        TextLocalizer.Current.UsePreferences();
        host.Overlays.Add(new WidgetRenderer(host.Fonts!, runtime));
    }
}
