using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Input;

/// <summary>
/// Records what the host hands every frame of a runtime, first thing in the frame (before any
/// system or game code reads it), and the state hash after every <see cref="CheckpointEvery"/>
/// frames. Whoever made it completes the file when the run ends.
/// </summary>
public sealed class InputRecorder : IFrameSystem
{
    /// <summary>Frames between two state hashes.</summary>
    public const int CheckpointEvery = 1000;

    private readonly GameRuntime runtime;
    private readonly InputRecordingWriter writer;
    private readonly Func<ulong> stateHash;
    private InputSnapshot current = new();
    private InputSnapshot previous = new();

    public InputRecorder(GameRuntime runtime, InputRecordingWriter writer, Func<ulong> stateHash)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        this.writer = writer ?? throw new ArgumentNullException(nameof(writer));
        this.stateHash = stateHash ?? throw new ArgumentNullException(nameof(stateHash));
    }

    /// <summary>Before every other system, so it sees the frame's input as the host left it.</summary>
    public int Order => int.MinValue;

    public long Frames => writer.Frames;

    void IFrameSystem.FrameStart()
    {
        current.Capture(runtime.GetOrCreateService(static _ => new InputState()), runtime.Application);
        writer.WriteFrame(current, previous);
        (previous, current) = (current, previous);
    }

    void IFrameSystem.FrameEnd()
    {
        if (writer.Frames % CheckpointEvery == 0) writer.WriteCheckpoint(writer.Frames, stateHash());
    }
}
