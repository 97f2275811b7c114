using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.UI;

namespace Tarnwick.Game;

/// <summary>
/// Stops and restarts game time: paused while the offer list, the delivery results or the main
/// menu are on screen. Pauses do not nest; the last call wins. Esc on the road presses the pause
/// button; on an open screen the screen's back handler takes it first.
/// </summary>
public sealed class GameTimeController : Behaviour, IGamePause
{
    public EventDispatcher? eventDispatcher;

    public override void Start()
    {
        eventDispatcher = GameController.Instance?.eventDispatcher;
        if (eventDispatcher is not null)
        {
            eventDispatcher.PlayerEnteredMissionTriggerEvent += Pause;
            eventDispatcher.PlayerDeliveredFreightEvent += Pause;
            eventDispatcher.PlayerHasChoosenMissionEvent += Resume;
            eventDispatcher.PlayerExitedMissionMenuWithoutMissionEvent += Resume;
            eventDispatcher.PlayerFinishedMissionEvent += Resume;
            eventDispatcher.MainMenuEnabledEvent += MainMenuEnabledHandler;
        }
        Resume();
    }

    public override void OnDestroy()
    {
        if (eventDispatcher is null) return;
        eventDispatcher.PlayerEnteredMissionTriggerEvent -= Pause;
        eventDispatcher.PlayerDeliveredFreightEvent -= Pause;
        eventDispatcher.PlayerHasChoosenMissionEvent -= Resume;
        eventDispatcher.PlayerExitedMissionMenuWithoutMissionEvent -= Resume;
        eventDispatcher.PlayerFinishedMissionEvent -= Resume;
        eventDispatcher.MainMenuEnabledEvent -= MainMenuEnabledHandler;
    }

    public override void Update()
    {
        if (!Input.State.GetKeyDown(Key.Escape) || UISystem.Current.EscapeConsumed) return;
        GameController.Instance?.pauseButton?.Press();
    }

    public void Pause()
    {
        Log.Debug("call pause");
        if (GameController.Instance?.player is { } player) player.EngineSound = false;
        Time.TimeScale = 0f;
    }

    public void Resume()
    {
        Log.Debug("call resume");
        if (GameController.Instance?.player is { } player) player.EngineSound = true;
        Time.TimeScale = 1f;
    }

    public void MainMenuEnabledHandler(bool v)
    {
        if (v) Pause();
        else Resume();
    }

    /// <summary>Game time since the driving scene was loaded.</summary>
    public GameTime GetLevelTime() => new(GameObject.Scene.TimeSinceLoad);
}
