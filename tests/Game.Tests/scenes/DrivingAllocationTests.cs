using System.Numerics;
using Tarnwick.Platform.Input;
using Xunit.Abstractions;

namespace Tarnwick.Game.Tests.scenes;

public class DrivingAllocationTests(ITestOutputHelper output)
{
    /// <summary>Frames after a car leaves or rejoins the pool while its body goes into or out of the physics world.</summary>
    private const int PoolSettleFrames = 30;

    [Fact]
    public void Steady_driving_with_the_hud_traffic_and_the_message_line_fading_allocates_nothing()
    {
        using var rig = new DrivingRig();
        var game = rig.StartDriving();
        var message = game.message!;
        var hud = rig.Runtime.Scenes.FindObjectOfType<DrivingHud>(includeInactive: false)!;
        var spawner = CarSpawner.Instance!;
        rig.RunUntil(() => message.IsFading, 10, "The mission message");
        // Throttle on, the pointer sweeping over the screen (hover tests on the controls).
        var input = Input.State;
        input.SetKey(Key.W, true);
        void Frame(int i)
        {
            input.BeginFrame();
            input.MousePosition = new Vector2(40 + i % 1200, 700 - i % 680);
            rig.Frame();
        }
        for (var i = 0; i < 300; i++) Frame(i);
        var truck = game.player.PlayerTransform!;
        var from = truck.Position;
        var speedShown = hud.speedText!.Content;

        long steadyBytes = 0, settlingBytes = 0;
        int steadyFrames = 0, lastMove = int.MinValue / 2, moved = spawner.Acquisitions + spawner.Releases, carFrames = 0;
        for (var i = 300; i < 1300; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frame(i);
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            var now = spawner.Acquisitions + spawner.Releases;
            if (now != moved) lastMove = i;
            moved = now;
            if (spawner.spawnedObjects.Count > 0) carFrames++;
            if (i - lastMove > PoolSettleFrames)
            {
                steadyFrames++;
                steadyBytes += used;
            }
            else settlingBytes += used;
        }
        output.WriteLine($"{steadyFrames} steady frames: {steadyBytes} B; the other {1000 - steadyFrames} (a car in or out of the pool): {settlingBytes} B; cars on {carFrames} frames");

        // The measured stretch has the message on screen, fading, the dashboard following the truck and traffic about.
        Assert.True(message.IsFading);
        Assert.True(Vector3.Distance(from, truck.Position) > 5f, "the truck should be driving");
        Assert.NotEqual(speedShown, hud.speedText.Content);
        Assert.True(carFrames > 500 && steadyFrames > 500, $"{carFrames} frames with cars, {steadyFrames} steady");
        Assert.Equal(0, steadyBytes);
    }
}
