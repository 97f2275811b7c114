using Tarnwick.Menu;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game;

/// <summary>The garage scene: the showroom with its turntable, camera and light. The garage's panel lives in the menu scene.</summary>
public sealed class GarageScene : IGameRegistration
{
    public const string SceneName = "garage";
    public const string Address = "scene/" + SceneName;

    public int Order => 1000;

    public void Register(GameRuntime runtime) => AssetLoader.Of(runtime).RegisterScene(Address, _ => Build(), sceneName: SceneName);

    public static Garage Build()
    {
        SceneBasics.Ensure();
        return ShowroomBuilder.Build();
    }
}
