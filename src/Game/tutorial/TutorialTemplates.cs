/*
 * Binds the template addresses to the builders that fill a new root object, so
 * TutorialInstantiator and TutorialTip.Show can later create the overlay and the tips by address
 * alone.
 */
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>Registers the tutorial overlay and the two tips.</summary>
public sealed class TutorialTemplates : IGameRegistration
{
    public int Order => 200;

    public void Register(GameRuntime runtime)
    {
        var loader = AssetLoader.Of(runtime);
        loader.RegisterTemplate(Tutorial.TemplateAddress, Tutorial.Build);
        loader.RegisterTemplate(TutorialTip.AttachTrailerAddress, TutorialTip.Builder("tutorialTipAttachTrailer"));
        loader.RegisterTemplate(TutorialTip.MinimapAddress, TutorialTip.Builder("tutorialTipMinimap"));
    }
}
