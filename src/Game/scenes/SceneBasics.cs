using Tarnwick.Menu;
using Tarnwick.Platform.Runtime;
using Tarnwick.Sound;

namespace Tarnwick.Game;

/// <summary>
/// What every scene of the game starts with, whichever opens first: the saved data with the
/// vehicle catalogue, the interface sounds, and the scene loader with its loading screen, knowing
/// the three scene names.
/// </summary>
public static class SceneBasics
{
    public static void Ensure()
    {
        var templates = GameRuntime.Current.Templates;
        if (SaveGameData.Instance is null) templates.Instantiate(SaveGameTemplate.Name);
        if (SoundController.Instance is null) SoundController.CreateIn(GameRuntime.Current);
        if (SceneLoader.Instance is not null) return;
        var loader = templates.Instantiate(SceneLoaderTemplate.Name).GetComponent<SceneLoader>()!;
        loader.menuScene = MenuScene.SceneName;
        loader.gameSceneStr = DrivingScene.SceneName;
        loader.garageSceneStr = GarageScene.SceneName;
    }
}
