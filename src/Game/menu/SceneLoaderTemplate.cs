using Tarnwick.Game;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Menu;

/// <summary>The scene loader with its loading screen, as the object every scene of the game starts with (the first one stays).</summary>
public sealed class SceneLoaderTemplate : IGameRegistration
{
    public const string Name = "menu/SceneLoader";

    public int Order => 310;

    public void Register(GameRuntime runtime) => AssetLoader.Of(runtime).RegisterTemplate(Name, Build);

    public static void Build(GameObject root)
    {
        var loader = root.AddComponent<SceneLoader>();
        loader.loadingScreen = LoadingScreen.Build(root.Transform).GameObject;
    }
}
