using Tarnwick.Desktop.Hosting;
using Tarnwick.Game;
using Tarnwick.Desktop.UI;
using Tarnwick.Platform.Localization;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.App;

/// <summary>Registers the game's scenes, templates and engine systems with a runtime. Both hosts use it.</summary>
internal static class GameComposition
{
    /// <summary>
    /// The scene the window opens with when no <c>--sandbox</c> is given. Null opens the backend
    /// sandbox; set it to the game's first scene once that scene is registered in <see cref="Compose"/>.
    /// </summary>
    public static string? StartScene => FreeDriveScene.SceneName;

    public static void Compose(GameRuntime runtime)
    {
        FreeDriveScene.Register(runtime);
    }

    /// <summary>Window-only parts: overlays such as the interface renderer are added to the host here, in drawing order.</summary>
    public static void ComposeDesktop(DesktopHost host, GameRuntime runtime)
    {
        TextLocalizer.Current.UsePreferences();
        host.Overlays.Add(new WidgetRenderer(host.Fonts!, runtime));
    }
}
