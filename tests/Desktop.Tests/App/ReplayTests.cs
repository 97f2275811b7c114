/*
 * Proves that a recorded drive replays to the same state hashes. Record plays the game in a
 * headless host by feeding keys frame by frame, then returns the checkpoints read back from the
 * written file. Replay plays such a file with a profile and data folder of its own and parses the
 * hashes it prints. The main test compares the two, then records again with one key altered to
 * show that the hashes do react to input.
 */
using System.Diagnostics;
using System.Globalization;
using Tarnwick.App;
using Tarnwick.Game;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Runtime;
using Tarnwick.Platform.Storage;
using Xunit.Abstractions;

namespace Tarnwick.Desktop.Tests.App;

/// <summary>
/// Two minutes of driving with traffic, recorded through the app's recorder with the keys of a
/// player who follows the route line, then replayed by the app's replay in fresh runtimes.
/// </summary>
public sealed class ReplayTests(ITestOutputHelper output) : IDisposable
{
    private const int Seed = 26;
    private const double Step = RecordingOptions.DefaultFrameStep;
    /// <summary>
    /// Counts only frames driven along the route; menu, loading, tutorial and paused frames come on
    /// top. At 60 frames a second this is 120 seconds.
    /// </summary>
    private const int DriveFrames = 7_200;

    private readonly TempDataFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Frames is the length of the whole recording, not just the drive. Each checkpoint pairs a
    /// frame count with the state hash taken there.
    /// </summary>
    private sealed record Recorded(string File, long Frames, List<(long Frames, ulong Hash)> Checkpoints, int MostCars, float Driven, double Seconds);

    /// <summary>
    /// A fresh profile from the main menu: start, the tutorial's pages with Enter, F6 for the route to
    /// a neighbour, then <see cref="DriveFrames"/> frames along the route line; <paramref name="change"/>
    /// may alter the keys of a drive frame.
    /// </summary>
    private Recorded Record(string name, Action<int, InputState>? change = null)
    {
        var file = folder.File(name);
        var stopwatch = Stopwatch.StartNew();
        using var host = new HeadlessHost(seed: Seed);
        var runtime = host.Runtime;
        // Each recording gets a data folder named after it, so a second one does not start from
        // the first one's save.
        DataPaths.Current = new DataPaths(folder.File(name + " data"), Path.Combine(folder.File(name + " data"), "config"));
        var options = new AppOptions { PressStart = true, City = "Kaluga", Development = true, NoAds = true, FrameStep = Step, Recording = new RecordingOptions { RecordPath = file } };
        // Recording begins before the game is composed and its first scene opened, so the start-up
        // is covered by it as well.
        var (recording, error) = RunRecording.Begin(runtime, options, Seed, Step, "none", window: false, Startup.Version());
        Assert.Null(error);
        using (recording)
        {
            Assert.Null(GameComposition.Compose(runtime, options));
            GameComposition.OpenStartScene(runtime, options);
            var keys = new RouteLineKeys();
            var frame = 0;
            var driving = 0;
            var laid = false;
            var mostCars = 0;
            var driven = 0f;
            System.Numerics.Vector3? last = null;
            while (driving < DriveFrames)
            {
                // Stops a run that never gets to drive, for instance one stuck in a menu, instead
                // of looping for ever.
                Assert.True(frame++ < 30_000, $"Only {driving} frames of driving after {frame} frames.");
                var input = Tarnwick.Platform.Input.Input.State;
                input.BeginFrame();
                // Lets go of the keys this loop uses, so a key stays down only if a branch below
                // sets it again in the same frame.
                foreach (var key in (ReadOnlySpan<Key>)[Key.Enter, Key.Escape, Key.F6, Key.W, Key.A, Key.S, Key.D]) input.SetKey(key, false);
                var game = GameController.Instance;
                // The branches are ordered by stage: wait for the game, page through the tutorial,
                // press F6 once, leave a pause, then drive. Enter goes down on one frame in 20 and
                // Escape on one in 30, so each counts as a fresh press and not as a held key.
                if (game is not { init: true })
                {
                    // The menu and the loading screen: --start goes through them.
                }
                else if (EngineObject.FindObjectOfType<Tutorial>() is not null) input.SetKey(Key.Enter, frame % 20 == 0);
                else if (!laid)
                {
                    // F6 lays the road to a neighbour and the route line along it.
                    input.SetKey(Key.F6, true);
                    laid = true;
                }
                else if (Time.TimeScale == 0f) input.SetKey(Key.Escape, frame % 30 == 0);
                else if (keys.Feed(input))
                {
                    // Called after the route keys are set, so the change overrides them, and
                    // before the step that uses them.
                    change?.Invoke(driving, input);
                    driving++;
                    mostCars = Math.Max(mostCars, EngineObject.FindObjectsOfType<Car>().Count);
                    var at = game.player.PlayerTransform!.Position;
                    // Adds up the straight line between successive driving frames; the first one
                    // only sets the starting point.
                    if (last is { } before) driven += System.Numerics.Vector3.Distance(before, at);
                    last = at;
                }
                host.Step(Step);
            }
            // The recording is completed before the quit is raised and before the file is read
            // back below.
            recording!.Complete();
            host.RaiseApplicationQuit();
            Assert.Empty(host.Errors);
            var written = InputRecording.Read(file);
            return new Recorded(file, written.FrameCount, [.. written.Checkpoints], mostCars, driven, stopwatch.Elapsed.TotalSeconds);
        }
    }

    private (int Exit, List<(long, ulong)> Hashes, string Output) Replay(string file, string name)
    {
        var start = ReplayRun.Read(file, new AppOptions());
        var data = new DataPaths(folder.File(name), Path.Combine(folder.File(name), "config"));
        // The profile kept in the recording is written to the new folder before playing, so the
        // replay starts from the recorded state.
        ReplayRun.WriteProfile(start.Recording, data);
        var text = new StringWriter();
        var exit = ReplayRun.Play(start, text, data);
        // Splitting at colons and spaces turns "step 600: 1f" into step, 600, an empty part and
        // 1f, hence parts 1 and 3. The hash is read as hexadecimal.
        var hashes = text.ToString().Split('\n')
            .Where(l => l.StartsWith("step ", StringComparison.Ordinal))
            .Select(l => l.Split(':', ' '))
            .Select(p => (long.Parse(p[1], CultureInfo.InvariantCulture), ulong.Parse(p[3], NumberStyles.HexNumber, CultureInfo.InvariantCulture)))
            .ToList();
        return (exit, hashes, text.ToString());
    }

    [Theory]
    [InlineData("", "it is not a Tarnwick Haul recording")]
    [InlineData("missing", "cannot read it")]
    public void A_file_that_is_not_a_recording_stops_the_replay_with_one_line_and_code_2(string content, string says)
    {
        var file = folder.File("bad.rec");
        // The empty case writes a file with the wrong content; the other leaves the file absent,
        // so the read itself fails.
        if (content.Length == 0) File.WriteAllText(file, "not a recording");
        var (text, errors) = (new StringWriter(), new StringWriter());
        var exit = ReplayRun.Run(new AppOptions { Recording = new RecordingOptions { ReplayPath = file } }, text, errors);
        Assert.Equal(2, exit);
        Assert.Equal(string.Empty, text.ToString());
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"--replay: '{file}' cannot be played: {says}", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_minutes_of_driving_in_traffic_replay_twice_to_the_recorded_hashes_and_a_changed_key_changes_them()
    {
        var original = Record("drive.rec");
        output.WriteLine($"recorded {original.Frames} frames ({new FileInfo(original.File).Length} bytes) and {original.Checkpoints.Count} hashes in {original.Seconds:F1} s; {original.Driven:F0} m driven, up to {original.MostCars} cars around");
        // Guards against an empty success: a parked truck or a road without traffic would replay
        // easily and prove little.
        Assert.True(original.Driven > 500f, $"The truck drove {original.Driven:F0} m only.");
        Assert.True(original.MostCars >= 2, $"Only {original.MostCars} traffic cars came near.");

        var first = Replay(original.File, "replay 1");
        var second = Replay(original.File, "replay 2");
        output.WriteLine(first.Output);
        Assert.True(first.Exit == 0, first.Output);
        Assert.True(second.Exit == 0, second.Output);
        // Compares frame counts and hashes together, so a missing, extra or shifted checkpoint
        // fails too.
        Assert.Equal(original.Checkpoints, first.Hashes);
        Assert.Equal(first.Hashes, second.Hashes);
        Assert.True(first.Hashes.Count >= DriveFrames / InputRecorder.CheckpointEvery);

        // The same drive with the wheel held left for a second in its middle.
        const int changedAt = DriveFrames / 2;
        // The extra key is down for drive frames 3,600 to 3,659, which is 60 frames.
        var changed = Record("changed.rec", (frame, input) =>
        {
            if (frame is >= changedAt and < changedAt + 60) input.SetKey(Key.A, true);
        });
        // Counts the checkpoints taken before the change, on the footing that undriven frames come
        // before the drive. With 8,000 frames in all, the drive starts after 800 and the change
        // after 4,400, so checkpoints up to 4,400 must still agree.
        var start = original.Checkpoints.Count(c => c.Frames <= original.Frames - DriveFrames + changedAt);
        Assert.Equal(original.Checkpoints.Take(start), changed.Checkpoints.Take(start));
        Assert.NotEqual(original.Checkpoints[^1], changed.Checkpoints[^1]);
        // The altered recording must replay to its own hashes, which shows that the difference
        // comes from the key and not from chance.
        var again = Replay(changed.File, "replay changed");
        Assert.True(again.Exit == 0, again.Output);
        Assert.Equal(changed.Checkpoints, again.Hashes);
    }
}
