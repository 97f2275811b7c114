/*
 * Loads a recording into memory and proves it consistent before handing out an instance. Read
 * turns a path into bytes and Parse walks them once: magic, version, fields, files, then records
 * up to the end record, whose checksum and frame count must agree with what was walked. The walk
 * keeps only totals and checkpoints, so InputPlayer decodes the records again through OpenRecords
 * and stops by FrameCount.
 */
using System.Text;
using Tarnwick.Platform.Storage;

namespace Tarnwick.Platform.Input;

/// <summary>
/// A recording read from a file and checked whole before anything plays: its fields (what decides
/// the run), the profile files it started from, its frames and the state hashes taken while it was made.
/// </summary>
public sealed class InputRecording
{
    /// <summary>
    /// The caller's array itself, not a copy: changing it after Parse would alter what later
    /// readers see.
    /// </summary>
    private readonly byte[] bytes;
    private readonly int recordsStart;

    private InputRecording(byte[] bytes, int recordsStart, Dictionary<string, string> fields, Dictionary<string, byte[]> files, long frames, List<(long Frames, ulong Hash)> checkpoints)
    {
        this.bytes = bytes;
        this.recordsStart = recordsStart;
        Fields = fields;
        Files = files;
        FrameCount = frames;
        Checkpoints = checkpoints;
    }

    public IReadOnlyDictionary<string, string> Fields { get; }

    public IReadOnlyDictionary<string, byte[]> Files { get; }

    public long FrameCount { get; }

    /// <summary>(frames done, state hash) as the recording run took them.</summary>
    public IReadOnlyList<(long Frames, ulong Hash)> Checkpoints { get; }

    /// <summary>A field's value; throws <see cref="InputRecordingException"/> naming it when it is missing.</summary>
    public string Field(string key) =>
        Fields.TryGetValue(key, out var value) ? value : throw new InputRecordingException($"the recording has no '{key}' field");

    /// <summary>A reader over the records (frames, runs of the same frame, checkpoints), positioned at the first.</summary>
    internal BinaryReader OpenRecords()
    {
        // Each call gives a separate reader with its own position over the shared bytes; the
        // caller disposes it.
        var reader = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);
        reader.BaseStream.Position = recordsStart;
        return reader;
    }

    public static InputRecording Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only I/O and access failures are translated; other exceptions, such as one for a
            // null path, pass through.
            throw new InputRecordingException($"cannot read it: {e.Message}", e);
        }
        return Parse(bytes);
    }

    public static InputRecording Parse(byte[] bytes)
    {
        var magic = InputRecordingFormat.Magic;
        // The extra 2 bytes cover the version, which is read outside the try below and so must not
        // run off the end.
        if (bytes.Length < magic.Length + 2 || !bytes.AsSpan(0, magic.Length).SequenceEqual(magic))
            throw new InputRecordingException("it is not a Tarnwick Haul recording");
        using var reader = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);
        reader.BaseStream.Position = magic.Length;
        var version = reader.ReadUInt16();
        if (version != InputRecordingFormat.Version)
            throw new InputRecordingException($"it is recording format {version}; this game reads format {InputRecordingFormat.Version}");
        // Declared outside the try so that the cut-short message can say how many frames were
        // reached.
        long frames = 0;
        try
        {
            var fields = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int i = 0, n = reader.ReadUInt16(); i < n; i++)
            {
                var key = reader.ReadString();
                // A repeated key keeps its last value.
                fields[key] = reader.ReadString();
            }
            var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            for (int i = 0, n = reader.ReadUInt16(); i < n; i++)
            {
                var name = reader.ReadString();
                var length = reader.ReadInt32();
                // Checked before ReadBytes so that a corrupt length cannot ask for a buffer larger
                // than the whole recording.
                if (length < 0 || length > bytes.Length) throw new InvalidDataException($"file '{name}' claims {length} bytes");
                var data = reader.ReadBytes(length);
                // ReadBytes returns a shorter array at the end of the stream instead of throwing,
                // so truncation is raised here.
                if (data.Length != length) throw new EndOfStreamException();
                files[name] = data;
            }
            var recordsStart = (int)reader.BaseStream.Position;
            var checkpoints = new List<(long, ulong)>();
            // Frame records vary in length, so they must be decoded to find the next tag; the
            // decoded values are discarded, but ReadChanges also rejects bad ones.
            var scratch = new InputSnapshot();
            while (true)
            {
                var tag = reader.ReadByte();
                switch (tag)
                {
                    case InputRecordingFormat.Frame:
                        scratch.ReadChanges(reader);
                        frames++;
                        break;
                    case InputRecordingFormat.Same:
                        var run = reader.Read7BitEncodedInt64();
                        // InputPlayer plays one frame on reading the run and keeps run - 1 for
                        // later, so a run must be at least 1.
                        if (run <= 0) throw new InvalidDataException($"a run of {run} frames");
                        // A frame, a run of 5 and another frame make 1 + 5 + 1 = 7 frames.
                        frames += run;
                        break;
                    case InputRecordingFormat.Checkpoint:
                        checkpoints.Add((reader.ReadInt64(), reader.ReadUInt64()));
                        break;
                    case InputRecordingFormat.End:
                        var count = reader.ReadInt64();
                        // Taken before the CRC is read, so the sum covers the end tag and count
                        // but not itself: in a 100-byte recording, the first 96 bytes.
                        var covered = (int)reader.BaseStream.Position;
                        var stored = reader.ReadUInt32();
                        // This exception type matches neither catch below, so its message reaches
                        // the caller unwrapped.
                        if (Crc32.Compute(bytes.AsSpan(0, covered)) != stored) throw new InputRecordingException("it is damaged (its checksum does not match)");
                        if (count != frames) throw new InputRecordingException($"it is damaged (it says {count} frames and holds {frames})");
                        if (reader.BaseStream.Position != bytes.Length) throw new InputRecordingException("it is damaged (there is more after its end)");
                        return new InputRecording(bytes, recordsStart, fields, files, frames, checkpoints);
                    default:
                        throw new InvalidDataException($"unknown record 0x{tag:x2}");
                }
            }
        }
        catch (EndOfStreamException e)
        {
            throw new InputRecordingException($"it is cut short after {frames} frames (the run that made it did not finish)", e);
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or OverflowException)
        {
            // FormatException can come from a malformed 7-bit number, InvalidDataException from
            // the checks above and in ReadChanges.
            throw new InputRecordingException($"it is damaged ({e.Message})", e);
        }
    }
}
