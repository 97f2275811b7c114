using Tarnwick.Game;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Sandbox;

/// <summary>
/// The driving scene with the moments the one-time tips wait for on keys, for looking at the tips
/// before a haul can be played through: 1 stands for a chosen haul, 2 for a coupled trailer.
/// </summary>
internal sealed class TipsSandbox : Behaviour
{
    public static void Open(GameRuntime runtime)
    {
        runtime.Scenes.LoadScene(DrivingScene.SceneName);
        var keys = new GameObject("tip keys");
        DontDestroyOnLoad(keys);
        keys.AddComponent<TipsSandbox>();
    }

    public override void Update()
    {
        if (GameController.Instance?.eventDispatcher is not { } events) return;
        if (Input.State.GetKeyDown(Key.Digit1)) events.PlayerHasChoosenMission();
        if (Input.State.GetKeyDown(Key.Digit2)) events.PlayerAttachedTrailer();
    }
}
