using Tarnwick.Platform.Runtime;

namespace Tarnwick.Platform.Input;

/// <summary>
/// Plays a recording back into a runtime: at the start of each frame it sets what the recording
/// run's host set (focus, pause, window size, the input state), and at the end of each frame the
/// recording took a state hash at, it takes one too and reports both.
/// </summary>
public sealed class InputPlayer : IFrameSystem, IDisposable
{
    private readonly GameRuntime runtime;
    private readonly InputRecording recording;
    private readonly BinaryReader records;
    private readonly Func<ulong> stateHash;
    private readonly InputSnapshot snapshot = new();
    private long sameLeft;
    private int nextCheckpoint;

    public InputPlayer(GameRuntime runtime, InputRecording recording, Func<ulong> stateHash)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        this.recording = recording ?? throw new ArgumentNullException(nameof(recording));
        this.stateHash = stateHash ?? throw new ArgumentNullException(nameof(stateHash));
        records = recording.OpenRecords();
    }

    public int Order => int.MinValue;

    /// <summary>Frames played so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Every recorded frame has been played.</summary>
    public bool Finished => Frames >= recording.FrameCount;

    /// <summary>Raised after a frame the recording hashed: frames done, the recorded hash, the replayed one.</summary>
    public event Action<long, ulong, ulong>? Checkpoint;

    void IFrameSystem.FrameStart()
    {
        if (Finished) return;
        if (sameLeft > 0) sameLeft--;
        else
        {
            while (true)
            {
                var tag = records.ReadByte();
                if (tag == InputRecordingFormat.Frame)
                {
                    snapshot.ReadChanges(records);
                    break;
                }
                if (tag == InputRecordingFormat.Same)
                {
                    // The frame before comes again, wheel and text (one frame's only) left out.
                    snapshot.ClearMomentary();
                    sameLeft = records.Read7BitEncodedInt64() - 1;
                    break;
                }
                if (tag == InputRecordingFormat.Checkpoint) records.BaseStream.Position += 16;
                else throw new InvalidOperationException($"Unexpected record 0x{tag:x2} in a checked recording.");
            }
        }
        Frames++;
        snapshot.Apply(runtime.GetOrCreateService(static _ => new InputState()), runtime.Application);
    }

    void IFrameSystem.FrameEnd()
    {
        var checkpoints = recording.Checkpoints;
        if (nextCheckpoint < checkpoints.Count && checkpoints[nextCheckpoint].Frames == Frames)
        {
            var recorded = checkpoints[nextCheckpoint++].Hash;
            Checkpoint?.Invoke(Frames, recorded, stateHash());
        }
    }

    public void Dispose() => records.Dispose();
}
