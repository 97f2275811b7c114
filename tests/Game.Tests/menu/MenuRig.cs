/*
 * Puts the mission menus on a canvas over a MissionRig, for tests that press buttons or keys. The
 * constructor links the offer list to the results screen; after that, Frame and Tap feed input and
 * step the world.
 */
using Tarnwick.Game.Tests.Missions;
using Tarnwick.Menu;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.UI;

namespace Tarnwick.Game.Tests.Menus;

/// <summary>The mission flow with the real offer list and results screen on a canvas.</summary>
public sealed class MenuRig : IDisposable
{
    /// <summary>
    /// Flow's initialiser runs before this body, so its world is there to build on.
    /// </summary>
    public MenuRig(bool withMap = false)
    {
        var canvas = Canvas.Create("menu");
        List = MissionMenuController.Create(canvas.RectTransform, withMap ? MapMissionMenuController.MapCities(Flow.World.Catalogue) : null);
        Results = FinishMissionMenuController.Create(canvas.RectTransform);
        List.finishMissionMenuController = Results;
        Flow.World.Frame();
    }

    public MissionRig Flow { get; } = new();

    public MissionMenuController List { get; }

    public FinishMissionMenuController Results { get; }

    public void Enter(Pathfinding.City city) =>
        Flow.Missions.PlayerEnteredMissionTriggerInCity(List, city, Flow.World.Controller, Flow.Pricing, Flow.Dispatcher);

    /// <summary>
    /// The input frame begins before set changes any key, and the world steps last, with the keys
    /// in place.
    /// </summary>
    public void Frame(Action<InputState>? set = null)
    {
        Input.State.BeginFrame();
        set?.Invoke(Input.State);
        Flow.World.Frame();
    }

    /// <summary>
    /// Press and release take a frame each, so one tap steps the world twice.
    /// </summary>
    public void Tap(Key key)
    {
        Frame(s => s.SetKey(key, true));
        Frame(s => s.SetKey(key, false));
    }

    public void Dispose() => Flow.Dispose();
}
