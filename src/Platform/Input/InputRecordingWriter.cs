using System.Text;
using Tarnwick.Platform.Storage;

namespace Tarnwick.Platform.Input;

/// <summary>
/// Writes a recording as the run goes (see <see cref="InputRecordingFormat"/>): the header at once,
/// frames and checkpoints in pieces, the end record and its checksum on <see cref="Complete"/>. A
/// file without its end (the run was killed) reads as cut short.
/// </summary>
public sealed class InputRecordingWriter : IDisposable
{
    private const int FlushBytes = 64 * 1024;

    private readonly Stream output;
    private readonly MemoryStream buffer = new();
    private readonly BinaryWriter writer;
    private uint crc;
    private long sameRun;
    private bool completed;

    public InputRecordingWriter(Stream output, IEnumerable<KeyValuePair<string, string>> fields, IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        this.output = output ?? throw new ArgumentNullException(nameof(output));
        writer = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true);
        writer.Write(InputRecordingFormat.Magic);
        writer.Write(InputRecordingFormat.Version);
        var fieldList = fields.ToList();
        writer.Write(checked((ushort)fieldList.Count));
        foreach (var (key, value) in fieldList)
        {
            writer.Write(key);
            writer.Write(value);
        }
        var fileList = files.ToList();
        writer.Write(checked((ushort)fileList.Count));
        foreach (var (name, bytes) in fileList)
        {
            writer.Write(name);
            writer.Write(bytes.Length);
            writer.Write(bytes);
        }
        Flush();
    }

    /// <summary>Frames written so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Records one frame as the change from <paramref name="previous"/>.</summary>
    public void WriteFrame(InputSnapshot current, InputSnapshot previous)
    {
        Frames++;
        if (current.SameAs(previous))
        {
            sameRun++;
            return;
        }
        EndSameRun();
        writer.Write(InputRecordingFormat.Frame);
        current.WriteChanges(writer, previous);
        if (buffer.Length >= FlushBytes) Flush();
    }

    /// <summary>The state hash after <paramref name="frames"/> frames; also puts what came before on disk.</summary>
    public void WriteCheckpoint(long frames, ulong hash)
    {
        EndSameRun();
        writer.Write(InputRecordingFormat.Checkpoint);
        writer.Write(frames);
        writer.Write(hash);
        Flush();
    }

    /// <summary>Writes the end record; the file is complete after this.</summary>
    public void Complete()
    {
        if (completed) return;
        completed = true;
        EndSameRun();
        writer.Write(InputRecordingFormat.End);
        writer.Write(Frames);
        writer.Flush();
        crc = Crc32.Append(crc, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        writer.Write(crc);
        writer.Flush();
        output.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
        buffer.SetLength(0);
        output.Flush();
    }

    private void EndSameRun()
    {
        if (sameRun == 0) return;
        writer.Write(InputRecordingFormat.Same);
        writer.Write7BitEncodedInt64(sameRun);
        sameRun = 0;
    }

    private void Flush()
    {
        writer.Flush();
        var bytes = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
        crc = Crc32.Append(crc, bytes);
        output.Write(bytes);
        output.Flush();
        buffer.SetLength(0);
    }

    public void Dispose()
    {
        writer.Dispose();
        output.Dispose();
    }
}
