/*
 * Checks that recorded input plays back frame by frame just as the game first read it, and that
 * unreadable files are refused with a reason. Record runs a scripted session: Host sets the input
 * for a frame, the host steps with an InputRecorder attached, and Seen writes down what the game
 * could read. The playback test runs an InputPlayer in a second host, with no scripted input, and
 * compares the lines. The refusal test damages a good recording in one way per case.
 */
using System.Numerics;
using Tarnwick.Platform.Hosting;
using Tarnwick.Platform.Input;
using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Tests.Controls;

public class InputRecordingTests
{
    /// <summary>What a host hands frame <paramref name="frame"/>: long idle stretches, held keys, a click, axes, the wheel, text, a resize, focus lost.</summary>
    private static void Host(int frame, InputState input, ApplicationState application)
    {
        // Comes first so that the key and button changes below count as this frame's presses and
        // releases.
        input.BeginFrame();
        input.SetKey(Key.W, frame is >= 10 and < 400);
        input.SetKey(Key.A, frame is >= 50 and < 60);
        input.SetMouseButton(MouseButton.Left, frame == 100);
        input.MousePosition = frame >= 100 ? new Vector2(311.5f, 208.25f) : Vector2.Zero;
        // Moves from -1 at frame 200 to 0.98 at frame 299, a new value each frame, which is the
        // costly case for a format that stores changes.
        input.SetAxis(GamepadAxis.LeftX, frame is >= 200 and < 300 ? (frame - 250) / 50f : 0f);
        input.SetButton(GamepadButton.South, frame == 210);
        input.GamepadConnected = frame >= 200;
        if (frame == 120) input.MouseWheel = -2f;
        if (frame == 130) input.AddText("Тула");
        if (frame == 500) Screen.SetSize(1280, 720);
        application.RaiseFocus(frame is not (>= 600 and < 620));
    }

    /// <summary>Every frame's input as the game read it, one line a frame.</summary>
    private static string Seen(InputState input, ApplicationState application) =>
        $"{input.GetKey(Key.W)}{input.GetKeyDown(Key.A)}{input.GetKeyUp(Key.A)}{input.GetMouseButtonDown(MouseButton.Left)}{input.MousePosition}{input.GetAxis(GamepadAxis.LeftX)}"
        + $"{input.GetButtonDown(GamepadButton.South)}{input.GamepadConnected}{input.MouseWheel}{input.TextInput}{Screen.Width}x{Screen.Height}{application.IsFocused}";

    private static (byte[] File, List<string> Seen, List<(long, ulong)> Hashes) Record(int frames)
    {
        using var host = new HeadlessHost();
        var file = new MemoryStream();
        var writer = new InputRecordingWriter(file, [new("seed", "1")], [new("Profile.bin", [1, 2, 3])]);
        var counter = 0UL;
        // The nth call of the hash callback gives the same number here and in playback, so the
        // hashes agree only if both sides ask for them equally often.
        host.Runtime.AddSystem(new InputRecorder(host.Runtime, writer, () => ++counter * 0x9E3779B97F4A7C15UL));
        var seen = new List<string>();
        var input = Tarnwick.Platform.Input.Input.State;
        for (var f = 0; f < frames; f++)
        {
            // The input must be in place before the step, in which the recorder runs as a system.
            Host(f, input, host.Runtime.Application);
            host.Step();
            seen.Add(Seen(input, host.Runtime.Application));
        }
        // Finishes the recording; the bytes are taken only afterwards, because Parse refuses a
        // file that is cut short.
        writer.Complete();
        var bytes = file.ToArray();
        return (bytes, seen, [.. InputRecording.Parse(bytes).Checkpoints]);
    }

    [Fact]
    public void A_recording_plays_back_what_every_frame_read_with_its_hashes_compactly()
    {
        var (bytes, seen, hashes) = Record(2_500);
        var recording = InputRecording.Parse(bytes);
        Assert.Equal(2_500, recording.FrameCount);
        Assert.Equal("1", recording.Field("seed"));
        Assert.Equal([1, 2, 3], recording.Files["Profile.bin"]);
        // A checkpoint falls on every thousandth frame, with none added for the end at 2 500.
        Assert.Equal([1_000L, 2_000L], hashes.Select(h => h.Item1));
        // Unchanged frames are runs, not records: 2 500 frames (100 of them a moving stick) in under a byte each.
        Assert.True(bytes.Length < 2_500, $"{bytes.Length} bytes");

        using var host = new HeadlessHost();
        var counter = 0UL;
        using var player = new InputPlayer(host.Runtime, recording, () => ++counter * 0x9E3779B97F4A7C15UL);
        host.Runtime.AddSystem(player);
        var replayed = new List<string>();
        var checkpoints = new List<(long, ulong, ulong)>();
        // Subscribed before the first step so that no checkpoint is missed.
        player.Checkpoint += (f, recorded, now) => checkpoints.Add((f, recorded, now));
        // The step that finishes playback is still written down, so Finished must turn true during
        // the last recorded frame; one step later would give a line too many.
        while (!player.Finished)
        {
            host.Step();
            replayed.Add(Seen(Tarnwick.Platform.Input.Input.State, host.Runtime.Application));
        }
        Assert.Equal(seen, replayed);
        Assert.All(checkpoints, c => Assert.Equal(c.Item2, c.Item3));
        // Needed beside the check above, which would pass on an empty list.
        Assert.Equal(2, checkpoints.Count);
    }

    public static TheoryData<string, string> BadFiles => new()
    {
        { "foreign", "it is not a Tarnwick Haul recording" },
        { "newer", "it is recording format 9; this game reads format 1" },
        { "truncated", "it is cut short after" },
        { "flipped", "it is damaged" },
        { "trailing", "it is damaged (there is more after its end)" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_foreign_newer_cut_or_damaged_file_is_refused_saying_why(string fault, string says)
    {
        var bytes = Record(1_200).File;
        // Bytes 8 and 9 hold the format number, low byte first, so 9, 0 reads as format 9. The
        // flipped case changes a single bit twelve bytes from the end, and the last arm adds one
        // byte after it.
        bytes = fault switch
        {
            "foreign" => "PK\u0003\u0004 a zip file"u8.ToArray(),
            "newer" => [.. bytes[..8], 9, 0, .. bytes[10..]],
            "truncated" => bytes[..(bytes.Length * 2 / 3)],
            "flipped" => [.. bytes[..^12], (byte)(bytes[^12] ^ 0x10), .. bytes[^11..]],
            _ => [.. bytes, 0],
        };
        var error = Assert.Throws<InputRecordingException>(() => InputRecording.Parse(bytes));
        // Only the beginning is compared, since a message may go on with details such as where the
        // file was cut.
        Assert.StartsWith(says, error.Message, StringComparison.Ordinal);
    }
}
