using Tarnwick.Platform.Runtime;

namespace Tarnwick.App;

/// <summary>Registers the game's scenes, templates and engine systems with a runtime. Both hosts use it.</summary>
internal static class GameComposition
{
    public static void Compose(GameRuntime runtime)
    {
        // The game's scenes register here as they are built.
        _ = runtime;
    }
}
