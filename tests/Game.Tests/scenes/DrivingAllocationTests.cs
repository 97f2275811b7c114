using System.Numerics;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Runtime;
using Xunit.Abstractions;

namespace Tarnwick.Game.Tests.scenes;

[Collection(AllocationCollection.Name)]
public class DrivingAllocationTests(ITestOutputHelper output)
{
    /// <summary>Frames after a car leaves or rejoins the pool while its body goes into or out of the physics world.</summary>
    private const int PoolSettleFrames = 30;

    private sealed class Drive : IDisposable
    {
        private readonly DrivingRig rig = new();
        private int frame;

        public Drive(bool traffic)
        {
            Game = rig.StartDriving();
            Hud = rig.Runtime.Scenes.FindObjectOfType<DrivingHud>(includeInactive: false)!;
            Spawner = CarSpawner.Instance!;
            if (!traffic)
            {
                Spawner.ReturnAllCarsInPull();
                Spawner.Enabled = false;
                Spawner.StopAllCoroutines();
            }
            rig.RunUntil(() => Game.message!.IsFading, 10, "The mission message");
            // Throttle on, the pointer sweeping over the screen (hover tests on the controls).
            Input.State.SetKey(Key.W, true);
        }

        public GameController Game { get; }

        public DrivingHud Hud { get; }

        public CarSpawner Spawner { get; }

        public long Frame()
        {
            var input = Input.State;
            var before = GC.GetAllocatedBytesForCurrentThread();
            input.BeginFrame();
            input.MousePosition = new Vector2(40 + frame % 1200, 700 - frame % 680);
            frame++;
            rig.Frame();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        /// <summary>Warm-up: 300 frames, then a fresh message to fade while the measured frames run.</summary>
        public void WarmUp()
        {
            for (var i = 0; i < 300; i++) Frame();
            // A far-from-target reminder is an event rather than steady driving (and would replace the
            // fading message); the arrow still turns every frame. The start message may have faded by now.
            if (Game.arrow is Arrow arrow) arrow.SetTooFarToTargetMessage(string.Empty);
            Game.message!.WriteRealtime("a message to fade while driving", 0.5f, 0f);
            for (var i = 0; i < 30; i++) Frame();
        }

        public void Dispose() => rig.Dispose();
    }

    [Fact]
    public void Steady_driving_with_the_hud_and_the_message_line_fading_allocates_nothing()
    {
        using var drive = new Drive(traffic: false);
        drive.WarmUp();
        var truck = drive.Game.player.PlayerTransform!;
        var from = truck.Position;
        var speedShown = drive.Hud.speedText!.Content;

        var used = 0L;
        for (var i = 0; i < 1000; i++) used += drive.Frame();

        // The measured stretch has the message on screen, fading, the on-screen controls live and the dashboard following the truck.
        Assert.True(drive.Game.message!.IsFading);
        Assert.True(Vector3.Distance(from, truck.Position) > 5f, "the truck should be driving");
        Assert.NotEqual(speedShown, drive.Hud.speedText.Content);
        Assert.Equal(0, used);
    }

    [Fact]
    public void Driving_among_traffic_allocates_only_while_a_car_joins_or_leaves()
    {
        using var drive = new Drive(traffic: true);
        var spawner = drive.Spawner;
        var pool = ObjectPool.Of(GameRuntime.Current);
        drive.WarmUp();
        var made = pool.Kinds.Sum(k => k.Created);

        long steadyBytes = 0, settlingBytes = 0;
        int steadyFrames = 0, allocating = 0, carFrames = 0, lastMove = int.MinValue / 2, moved = spawner.Acquisitions + spawner.Releases;
        const int frames = 1000;
        for (var i = 0; i < frames; i++)
        {
            var used = drive.Frame();
            var now = spawner.Acquisitions + spawner.Releases;
            if (now != moved) lastMove = i;
            moved = now;
            if (spawner.spawnedObjects.Count > 0) carFrames++;
            if (i - lastMove > PoolSettleFrames)
            {
                steadyFrames++;
                steadyBytes += used;
                if (used > 0) allocating++;
            }
            else settlingBytes += used;
        }
        output.WriteLine($"{steadyFrames} steady frames: {steadyBytes} B in {allocating}; the other {frames - steadyFrames} (a car in or out of the pool): {settlingBytes} B; cars on {carFrames} frames; {spawner.Acquisitions} spawns");

        Assert.True(carFrames > frames / 2 && steadyFrames > frames / 3, $"{carFrames} frames with cars, {steadyFrames} steady");
        Assert.Equal(made, pool.Kinds.Sum(k => k.Created));
        Assert.True(steadyBytes == 0, $"{steadyBytes} B in {allocating} of {steadyFrames} steady frames");
    }
}
