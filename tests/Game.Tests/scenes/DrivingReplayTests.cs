/*
 * Drives the same scripted route in two headless games with equal seeds and requires equal state
 * hashes at the end. Both games live in one process and are stepped alternately, so each makes its
 * own runtime current before it touches input or scene objects. The hash covers poses and
 * velocities, which makes a difference in a single bit of one float fail the comparison.
 */
using System.Numerics;
using Tarnwick.Game.Tests.World;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Physics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Storage;
using Xunit.Abstractions;

namespace Tarnwick.Game.Tests.scenes;

public class DrivingReplayTests(ITestOutputHelper output)
{
    private const int Frames = 2_000;

    private sealed class Run : IDisposable
    {
        private readonly GameController game;
        private readonly TempDataFolder folder = new();

        public Run(int seed)
        {
            // The host comes first, since the scenes are registered with its runtime; the data
            // paths are set before the scene loads, so that its save data belongs to this run's
            // folder.
            Host = new HeadlessHost(seed: seed);
            // Both start from the same empty progress, each in a folder of its own.
            DataPaths.Current = new DataPaths(folder.Path, folder.ConfigPath);
            GameScenes.Register(Host.Runtime, WorldRig.RealCatalogue);
            Host.LoadScene(DrivingScene.SceneName);
            game = GameController.Instance!;
            // A profile that has seen the tutorial, which would hold the game still.
            SaveGameData.Instance!.general.TutorialFinished = true;
        }

        public HeadlessHost Host { get; }

        public Vector3 TruckPosition => (game.player.PlayerTransform ?? throw new InvalidOperationException("The truck is not spawned yet.")).Position;

        /// <summary>One frame with the inputs of frame <paramref name="frame"/>: throttle throughout, a left then a right bend, a brake.</summary>
        public void Step(int frame)
        {
            Host.Runtime.MakeCurrent();
            var input = Input.State;
            input.BeginFrame();
            // Both bounds are exclusive, so the throttle is down on frames 61 to 1,699 and the
            // brake takes over on 1,700 with no frame in common. Each key is set on every frame,
            // which also releases it when its range ends.
            input.SetKey(Key.W, frame is > 60 and < 1_700);
            input.SetKey(Key.A, frame is > 500 and < 650);
            input.SetKey(Key.D, frame is > 1_000 and < 1_200);
            input.SetKey(Key.S, frame >= 1_700);
            Host.Step();
        }

        /// <summary>Every object's pose (in scene and hierarchy order) and every body's velocities, bit for bit.</summary>
        public ulong StateHash()
        {
            Host.Runtime.MakeCurrent();
            // The start value and multiplier are those of 64-bit FNV-1a, here fed 32 bits at a
            // time. Multiplying after each XOR makes the result depend on order as well as on
            // values.
            var hash = 14695981039346656037UL;
            void Mix(float v)
            {
                // Hashing the bit pattern tells apart even 0 and -0, which compare as equal
                // floats.
                hash ^= (uint)BitConverter.SingleToInt32Bits(v);
                hash *= 1099511628211UL;
            }
            void Mix3(Vector3 v)
            {
                Mix(v.X);
                Mix(v.Y);
                Mix(v.Z);
            }
            void Walk(Transform t)
            {
                Mix3(t.Position);
                var r = t.Rotation;
                Mix(r.X);
                Mix(r.Y);
                Mix(r.Z);
                Mix(r.W);
                if (t.GameObject.GetComponent<Rigidbody>() is { } body)
                {
                    Mix3(body.Velocity);
                    Mix3(body.AngularVelocity);
                }
                for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
            }
            foreach (var scene in Host.Runtime.Scenes.Scenes)
            {
                foreach (var root in scene.RootObjects) Walk(root.Transform);
            }
            return hash;
        }

        public void Dispose()
        {
            // The host goes before the folder that its data paths point to.
            Host.Dispose();
            folder.Dispose();
        }
    }

    [Fact]
    public void Two_runs_of_the_same_drive_from_the_same_seed_end_in_the_same_state()
    {
        // Side by side, frame for frame: neither run may disturb the other either.
        using var first = new Run(seed: 7);
        using var second = new Run(seed: 7);
        var startedAt = Vector3.Zero;
        for (var frame = 0; frame < Frames; frame++)
        {
            first.Step(frame);
            second.Step(frame);
            // Frame 60 is the last one before the throttle, and the truck must have spawned by
            // then or TruckPosition throws.
            if (frame == 60) startedAt = first.TruckPosition;
        }
        var a = first.StateHash();
        var b = second.StateHash();
        output.WriteLine($"state hash after {Frames} frames: {a:x16} / {b:x16}");
        first.Host.Runtime.MakeCurrent();
        // Two trucks that never moved would also hash alike, so the drive itself has to be proved.
        Assert.True(Vector3.Distance(startedAt, first.TruckPosition) > 50f, "the truck should have driven off");
        Assert.Equal(a, b);
    }
}
