/*
 * Measures the managed memory allocated over 1,000 frames of free driving and expects none. The
 * scene first runs until the truck is ready, then for 300 warm-up frames, so that one-time
 * allocations fall outside the measurement. Only the calling thread is counted.
 */
using System.Numerics;
using Tarnwick.Game.Tests.World;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Game.Tests.scenes;

public class FreeDriveAllocationTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Steady_free_driving_with_the_message_line_fading_allocates_nothing()
    {
        GameScenes.Register(host.Runtime, WorldRig.RealCatalogue);
        host.LoadScene(FreeDriveScene.SceneName);
        var start = EngineObject.FindObjectOfType<FreeDriveStart>()!;
        Assert.True(host.RunUntil(() => start.Ready, 600));
        var message = EngineObject.FindObjectOfType<GUITextFadeOut>()!;
        Assert.True(message.IsFading);
        // Throttle on, the pointer sweeping over the screen (hover tests on the controls).
        var input = Input.State;
        input.SetKey(Key.W, true);
        void Frames(int n, int from)
        {
            for (var i = from; i < from + n; i++)
            {
                input.BeginFrame();
                // The pointer runs over x 40 to 1239 and y 700 down to 21; frame 1250 gives (90,
                // 130). The second call starts at 300, so the sweep goes on without a jump.
                input.MousePosition = new Vector2(40 + i % 1200, 700 - i % 680);
                host.Step();
            }
        }
        Frames(300, 0);
        var from = start.Truck!.Transform.Position;

        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(1000, 300);
        var used = GC.GetAllocatedBytesForCurrentThread() - before;

        // The measured stretch has the message on screen, fading, and the on-screen controls live.
        Assert.True(message.IsFading);
        // A truck standing still could allocate nothing too, which would prove little.
        Assert.True(Vector3.Distance(from, start.Truck.Transform.Position) > 5f, "the truck should be driving");
        Assert.Equal(0, used);
    }
}
