using Tarnwick.Game;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Runtime;
using Tarnwick.Settings;

namespace Tarnwick.Menu;

/// <summary>Registers the menus' object templates: the first-run steering question.</summary>
public sealed class MenuTemplates : IGameRegistration
{
    public int Order => 200;

    public void Register(GameRuntime runtime) =>
        AssetLoader.Of(runtime).RegisterTemplate(ChooseSteeringMenu.TemplateAddress, ChooseSteeringMenu.Build);
}
