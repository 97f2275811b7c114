using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>
/// One subsystem's share of the game's composition: the scenes, object templates, pools and
/// pictures it registers on the runtime's <c>AssetLoader</c>. <c>GameScenes.Register</c> finds every
/// implementation in the game assembly (a public parameterless constructor is all it needs) and
/// runs them by <see cref="Order"/>, so a new subsystem adds a file beside itself instead of
/// editing a shared list.
/// </summary>
public interface IGameRegistration
{
    /// <summary>
    /// Lower runs first; ties run in type-name order. A registration that uses what another one
    /// registered runs after it: 0 engine set-up, 100 world, 200 vehicles, 300 saved data, 1000 scenes.
    /// </summary>
    int Order { get; }

    void Register(GameRuntime runtime);
}
