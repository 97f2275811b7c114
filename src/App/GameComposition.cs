using Tarnwick.Desktop.Hosting;
using Tarnwick.Game;
using Tarnwick.Desktop.Sandbox;
using Tarnwick.Desktop.UI;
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

    public static void Compose(GameRuntime runtime)
    {
        GameScenes.Register(runtime);
    }

    /// <summary>Window-only parts: overlays such as the interface renderer are added to the host here, in drawing order.</summary>
    public static void ComposeDesktop(DesktopHost host, GameRuntime runtime)
    {
        TextLocalizer.Current.UsePreferences();
        host.Overlays.Add(new WidgetRenderer(host.Fonts!, runtime));
    }

    /// <summary>Extra pieces for <c>--sandbox ui</c> (the widget gallery), on top of the 3-D sandbox.</summary>
    public static void ComposeUiSandbox(DesktopHost host, GameRuntime runtime)
    {
        _ = runtime;
        WidgetGallery.Build(SandboxScene.MapTexture);
        // The gallery shows the map itself and covers the sandbox's text panel.
        foreach (var overlay in host.Overlays.OfType<SandboxOverlay>().ToList()) host.Overlays.Remove(overlay);
    }
}
