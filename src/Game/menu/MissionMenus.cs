/*
 * Registers MissionMenuEntry.Build with the runtime's asset loader under the entry's template
 * address, at order 500 among the game's registrations.
 */
using Tarnwick.Game;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Menu;

/// <summary>The row template of the offer list.</summary>
public sealed class MissionMenus : IGameRegistration
{
    public int Order => 500;

    public void Register(GameRuntime runtime) => AssetLoader.Of(runtime).RegisterTemplate(MissionMenuEntry.TemplateAddress, MissionMenuEntry.Build);
}
