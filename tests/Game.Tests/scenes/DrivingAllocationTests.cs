using System.Numerics;
using Tarnwick.Platform.Input;

namespace Tarnwick.Game.Tests.scenes;

public class DrivingAllocationTests
{
    [Fact]
    public void Steady_driving_with_the_message_line_fading_allocates_nothing()
    {
        using var rig = new DrivingRig();
        var game = rig.StartDriving();
        var message = game.message!;
        rig.RunUntil(() => message.IsFading, 10, "The mission message");
        // Throttle on, the pointer sweeping over the screen (hover tests on the controls).
        var input = Input.State;
        input.SetKey(Key.W, true);
        void Frames(int n, int from)
        {
            for (var i = from; i < from + n; i++)
            {
                input.BeginFrame();
                input.MousePosition = new Vector2(40 + i % 1200, 700 - i % 680);
                rig.Frame();
            }
        }
        Frames(300, 0);
        // A far-from-target reminder is an event rather than steady driving (and would replace the
        // fading message); the arrow still turns every frame. The start message may have faded by now.
        if (game.arrow is Arrow arrow) arrow.SetTooFarToTargetMessage(string.Empty);
        message.WriteRealtime("a message to fade while driving", 0.5f, 0f);
        Frames(30, 300);
        var truck = game.player.PlayerTransform!;
        var from = truck.Position;

        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(1000, 300);
        var used = GC.GetAllocatedBytesForCurrentThread() - before;

        // The measured stretch has the message on screen, fading, and the on-screen controls live.
        Assert.True(message.IsFading);
        Assert.True(Vector3.Distance(from, truck.Position) > 5f, "the truck should be driving");
        Assert.Equal(0, used);
    }
}
