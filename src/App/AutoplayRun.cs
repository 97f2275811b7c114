using Tarnwick.Game;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.App;

/// <summary>
/// <c>--autoplay N</c>: the auto player plays N hauls from the saved game (or a new one) and a line
/// is printed per haul; the exit code is 0 only when every haul was delivered and the game threw
/// nothing. Without a window the game runs on a fixed step, so the same data folder plays the same way.
/// </summary>
internal static class AutoplayRun
{
    /// <summary>Game seconds per frame and per physics step of a headless run unless <c>--frame-step</c> says otherwise.</summary>
    public const float DefaultStep = 0.02f;

    public const int Failed = 1;

    public static int RunHeadless(AppOptions options, TextWriter output)
    {
        var step = (float)(options.FrameStep ?? DefaultStep);
        using var host = new HeadlessHost(step, step);
        host.ThrowOnGameException = false;
        if (GameComposition.Compose(host.Runtime, options) is { } error)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        PlayerKeys.Of(host.Runtime).BeginsInputFrame = true;
        GameComposition.OpenStartScene(host.Runtime, options with { PressStart = false });
        var watch = Start(host.Runtime, options.Autoplay!.Value, output);
        var player = watch.Player;
        // Every haul within its cap, with room for the menus and the city builds.
        var frames = (long)Math.Ceiling(options.Autoplay.Value * (player.haulSeconds + 120f) / step);
        for (long i = 0; i < frames && !player.IsDone && !host.Runtime.Application.QuitRequested; i++) host.Step();
        host.RaiseApplicationQuit();
        return watch.Finish(host.Errors.Select(e => $"{e.Context}: {e.Error.Message}").ToList(), output);
    }

    /// <summary>Adds the auto player to a runtime whose start scene is open; it quits the game when it is done.</summary>
    public static AutoplayWatch Start(GameRuntime runtime, int hauls, TextWriter output)
    {
        var previous = GameRuntime.HasCurrent ? GameRuntime.Current : null;
        runtime.MakeCurrent();
        try
        {
            var player = AutoPlayer.Create(hauls);
            var watch = new AutoplayWatch(player);
            player.HaulFinished.Add(record => watch.Print(record, output));
            player.GameObject.AddComponent<QuitWhenDone>().player = player;
            return watch;
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

    /// <summary>Asks the game to quit (it saves) once the auto player is done.</summary>
    private sealed class QuitWhenDone : Behaviour
    {
        public AutoPlayer? player;

        public override void LateUpdate()
        {
            if (player is { IsDone: true }) Application.Quit();
        }
    }
}
