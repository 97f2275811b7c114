using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Audio;
using Tarnwick.Platform.Runtime;
using Tarnwick.Sound;

namespace Tarnwick.Game;

/// <summary>Registers the interface sound controller as an object template: four voices and every interface sound.</summary>
public sealed class SoundControllerTemplate : IGameRegistration
{
    public const int DefaultVoices = 4;

    public int Order => 200;

    public void Register(GameRuntime runtime) =>
        AssetLoader.Of(runtime).RegisterTemplate(SoundController.TemplateAddress, root => Build(root, DefaultVoices, InterfaceSounds.All));

    /// <summary>Puts a controller with <paramref name="voices"/> voices and the given sounds on <paramref name="root"/>.</summary>
    public static SoundController Build(GameObject root, int voices, AudioClip[] sounds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(voices);
        var sources = new AudioSource[voices];
        for (var i = 0; i < voices; i++)
        {
            var source = root.AddComponent<AudioSource>();
            source.SpatialBlend = 0f;
            sources[i] = source;
        }
        var controller = root.AddComponent<SoundController>();
        controller.sources = sources;
        controller.sounds = sounds;
        return controller;
    }
}
