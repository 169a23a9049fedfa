/*
 * Holds one play recording in memory and turns it into a checksummed byte file and back. A frame
 * doesn't own its touches, axes and presses: it points into three flat lists by start and count,
 * so frames and lists have to be filled together, in frame order. PlayRecorder.Take builds an
 * instance from its rings and ToBytes writes it. FromBytes checks magic, version and hash before
 * Read parses the body, and turns a parsing failure into null and a problem text. For a replay,
 * Fill rebuilds one frame's input and HadNoInput tells a frame without input from one with empty
 * input.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using HollowHouse.Engine.Input;

namespace HollowHouse.Engine.Recording;

/// <summary>Where a recording begins: the scene about to be built and the stored values its builder read.</summary>
public sealed class RecordingStart
{
    /// <summary>Host frames recorded before it.</summary>
    public long Frame { get; init; }
    public int BuildIndex { get; init; }
    public string SceneName { get; init; } = "";
    public Vector2 Screen { get; init; }
    /// <summary>
    /// The platform's NetworkReachability as its number, taken when the scene load began.
    /// </summary>
    public int Reachability { get; init; }

    /// <summary>The stores' files as they were (path under the data folder, bytes in the store's own format).</summary>
    public List<(string Path, byte[] Bytes)> Files { get; init; } = new();

    /// <summary>The launch's own first load: a replay from it meets play exactly.</summary>
    public bool FromLaunch => Frame == 0;
}

/// <summary>
/// A recording taken out of the rings, in the file a report carries (<c>recording.bin</c>), little-endian:
/// <code>
/// "HHPLAYRC" version:i32
/// labels:   n:i32 (key:str value:str)*n
/// start:    frame:i64 build:i32 scene:str width:f32 height:f32 reach:i32 files:i32 (path:str length:i32 bytes)*
/// names:    n:i32 str*n                       (held buttons are bits of these, axes their index)
/// frames:   n:i32 (seconds:f32 w:i16 h:i16 flags:u8 pointer:2f32 look:2f32 held:u64
///                  touches:u8 (finger:i32 phase:u8 x y dx dy:f32)* axes:u8 (name:u8 value:f32)* presses:u8 (kind:u8 code:i32 sign:f32)*)*
/// checks:   n:i32 (frame:i32 count:u8 (x y z:f32)*count)*n   (frame: positions after that many frames of the replay)
/// sha256 of everything before it (32 bytes)
/// </code>
/// Strings are length-prefixed UTF-8 (BinaryWriter's form).
/// </summary>
public sealed class PlayRecording
{
    /// <summary>
    /// FromBytes accepts exactly this number. The fields carry no tags, so changing their order,
    /// width or meaning needs a new one, and files with the old number are then refused.
    /// </summary>
    public const int FormatVersion = 1;
    public const string FileName = "recording.bin";
    private static ReadOnlySpan<byte> Magic => "HHPLAYRC"u8;

    // Far above anything the rings hold: a length past these is damage, not play.
    private const int MaxFrames = 10_000_000, MaxNames = 4096, MaxFiles = 64, MaxFileBytes = 16 << 20, MaxLabels = 64, MaxText = 4096;

    /// <summary>
    /// The starts are indices into this recording's own lists, not the running totals the
    /// recorder's rings use; Take converts them. The file stores only the counts, and Read derives
    /// each start again from the list lengths.
    /// </summary>
    public struct Frame
    {
        public float Seconds;
        public short Width, Height;
        /// <summary>
        /// Bits of the PlayRecorder flag constants: 1 Escape, 2 focus lost, 4 no input. A value of
        /// 3 means Escape was held in a frame before which the focus was lost.
        /// </summary>
        public byte Flags;
        public Vector2 Pointer, Look;
        /// <summary>
        /// Bit b stands for Names[b], so 5 (binary 101) means that Names[0] and Names[2] were held.
        /// </summary>
        public ulong Held;
        public int TouchStart, AxisStart, PressStart;
        public byte TouchCount, AxisCount, PressCount;

        public readonly bool FocusLost => (Flags & PlayRecorder.FocusLostFlag) != 0;
    }

    public RecordingStart Start { get; set; } = new();
    public List<(string Key, string Value)> Labels { get; } = new();
    /// <summary>
    /// One table for buttons and axes, in the order play first used them. The order must stay as it
    /// is, because held bits and axis entries refer to names by position.
    /// </summary>
    public string[] Names { get; set; } = [];
    public List<Frame> Frames { get; } = new();
    public List<Touch> Touches { get; } = new();
    public List<(byte Name, float Value)> Axes { get; } = new();
    public List<InputSource> Presses { get; } = new();

    /// <summary>Positions after <c>Frame</c> frames of the replay.</summary>
    public List<(int Frame, Vector3[] Positions)> Checkpoints { get; } = new();

    /// <summary>
    /// Searches in list order, so the first entry wins if a key appears twice; a missing key gives
    /// null.
    /// </summary>
    public string? Label(string key)
    {
        foreach (var (k, v) in Labels) if (k == key) return v;
        return null;
    }

    /// <summary>Fills <paramref name="into"/> with frame <paramref name="index"/>'s input (allocates nothing once the names are known).</summary>
    public void Fill(int index, FrameInput into)
    {
        var f = Frames[index];
        // Touches, buttons and presses are added below, so anything left in a reused object from
        // an earlier frame would be replayed again.
        into.Clear();
        into.EscapeHeld = (f.Flags & PlayRecorder.EscapeFlag) != 0;
        into.PointerPosition = f.Pointer;
        into.LookDelta = f.Look;
        for (int i = 0; i < f.TouchCount; i++) into.Touches.Add(Touches[f.TouchStart + i]);
        // Both bounds are needed. Axes share the table, so there can be more than 64 names, and C#
        // takes a ulong shift modulo 64: bit 64 would test bit 0 again.
        for (int b = 0; b < PlayRecorder.MaxButtonNames && b < Names.Length; b++)
            if ((f.Held & (1UL << b)) != 0) into.HeldButtons.Add(Names[b]);
        for (int i = 0; i < f.AxisCount; i++)
        {
            var (name, value) = Axes[f.AxisStart + i];
            // The recorder leaves out axes at 0, so a name missing here stands for an axis at
            // rest. Read has already checked that the index lies within Names.
            into.Axes[Names[name]] = value;
        }
        for (int i = 0; i < f.PressCount; i++) into.PressedSources.Add(Presses[f.PressStart + i]);
    }

    /// <summary>Whether the frame came with no input at all (the host submitted none yet).</summary>
    public bool HadNoInput(int index) => (Frames[index].Flags & PlayRecorder.NoInputFlag) != 0;

    // ---- the file ----

    public byte[] ToBytes()
    {
        var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            // A byte span is written raw, without the length prefix a string would get, so the
            // version sits at offset 8, where FromBytes looks for it.
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(Labels.Count);
            foreach (var (k, v) in Labels) { w.Write(k); w.Write(v); }
            w.Write(Start.Frame);
            w.Write(Start.BuildIndex);
            w.Write(Start.SceneName);
            w.Write(Start.Screen.X);
            w.Write(Start.Screen.Y);
            w.Write(Start.Reachability);
            w.Write(Start.Files.Count);
            // Writing a byte array adds no length, so it goes first for Read to know where the
            // file's bytes end.
            foreach (var (path, bytes) in Start.Files) { w.Write(path); w.Write(bytes.Length); w.Write(bytes); }
            w.Write(Names.Length);
            foreach (var n in Names) w.Write(n);
            w.Write(Frames.Count);
            foreach (var f in Frames)
            {
                w.Write(f.Seconds);
                w.Write(f.Width);
                w.Write(f.Height);
                w.Write(f.Flags);
                w.Write(f.Pointer.X); w.Write(f.Pointer.Y);
                w.Write(f.Look.X); w.Write(f.Look.Y);
                w.Write(f.Held);
                // The count comes directly before its entries, and the same holds for axes and
                // presses below. Read relies on this to parse a frame in a single pass.
                w.Write(f.TouchCount);
                for (int i = 0; i < f.TouchCount; i++)
                {
                    var t = Touches[f.TouchStart + i];
                    w.Write(t.FingerId);
                    w.Write((byte)t.Phase);
                    w.Write(t.Position.X); w.Write(t.Position.Y);
                    w.Write(t.DeltaPosition.X); w.Write(t.DeltaPosition.Y);
                }
                w.Write(f.AxisCount);
                for (int i = 0; i < f.AxisCount; i++) { w.Write(Axes[f.AxisStart + i].Name); w.Write(Axes[f.AxisStart + i].Value); }
                w.Write(f.PressCount);
                for (int i = 0; i < f.PressCount; i++)
                {
                    var p = Presses[f.PressStart + i];
                    w.Write((byte)p.Kind);
                    w.Write(p.Code);
                    w.Write(p.Sign);
                }
            }
            w.Write(Checkpoints.Count);
            foreach (var (frame, at) in Checkpoints)
            {
                w.Write(frame);
                // One byte is enough, as the recorder keeps at most MaxPositions (16) per
                // checkpoint.
                w.Write((byte)at.Length);
                foreach (var v in at) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
            }
        }
        var body = stream.ToArray();
        var all = new byte[body.Length + 32];
        body.CopyTo(all, 0);
        // The hash covers magic and version as well as the data, and fills the last 32 bytes of
        // the array.
        SHA256.HashData(body, all.AsSpan(body.Length));
        return all;
    }

    /// <summary>Reads a recording file; null with a one-line <paramref name="problem"/> when it is damaged or not one.</summary>
    public static PlayRecording? FromBytes(byte[] bytes, out string problem)
    {
        // The least length is 8 + 4 + 32 = 44 bytes, which keeps the version read and the hash
        // slices below within the array.
        if (bytes.Length < Magic.Length + 4 + 32 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            problem = "it is not a play recording";
            return null;
        }
        // Checked before the hash, so that a recording of another format is reported as that and
        // not as damaged.
        int version = BitConverter.ToInt32(bytes, Magic.Length);
        if (version != FormatVersion)
        {
            problem = $"it is a recording of format {version}; this build reads format {FormatVersion}";
            return null;
        }
        var body = bytes.AsSpan(0, bytes.Length - 32);
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(body, hash);
        if (!hash.SequenceEqual(bytes.AsSpan(bytes.Length - 32)))
        {
            problem = "the recording is damaged (its checksum does not match)";
            return null;
        }
        try
        {
            // The reader sees only what lies between the version and the hash. For a 100-byte file
            // the body is 68 bytes and the reader gets 56 of them, so data that ends early raises
            // EndOfStreamException instead of running on into the hash.
            var rec = Read(new BinaryReader(new MemoryStream(bytes, Magic.Length + 4, body.Length - Magic.Length - 4), Encoding.UTF8));
            problem = "";
            return rec;
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or IOException or ArgumentException or DecoderFallbackException)
        {
            problem = "the recording cannot be read: " + e.Message.TrimEnd('.');
            return null;
        }
    }

    /// <summary>
    /// Checks a stored length before anything is allocated or looped over by it. Zero and max
    /// itself both pass.
    /// </summary>
    private static int Count(BinaryReader r, int max, string what)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > max) throw new FormatException($"{n} {what} is out of range");
        return n;
    }

    private static string Text(BinaryReader r)
    {
        string s = r.ReadString();
        if (s.Length > MaxText) throw new FormatException("a text is too long");
        return s;
    }

    /// <summary>
    /// NaN has to be stopped here because it would slip through later range checks: NaN &lt; 0 is
    /// false.
    /// </summary>
    private static float Finite(BinaryReader r)
    {
        float v = r.ReadSingle();
        if (!float.IsFinite(v)) throw new FormatException("a number is not finite");
        return v;
    }

    /// <summary>
    /// Must read in exactly the order and widths ToBytes writes. Bad data is reported by throwing
    /// one of the exception types FromBytes catches; another type would escape to its caller.
    /// </summary>
    private static PlayRecording Read(BinaryReader r)
    {
        var rec = new PlayRecording();
        int labels = Count(r, MaxLabels, "labels");
        // C# evaluates arguments from left to right, so the key is read before the value. The
        // vectors below depend on the same rule for X before Y.
        for (int i = 0; i < labels; i++) rec.Labels.Add((Text(r), Text(r)));
        long frame = r.ReadInt64();
        int build = r.ReadInt32();
        string scene = Text(r);
        var screen = new Vector2(Finite(r), Finite(r));
        int reach = r.ReadInt32();
        int fileCount = Count(r, MaxFiles, "files");
        var files = new List<(string, byte[])>(fileCount);
        for (int i = 0; i < fileCount; i++)
        {
            // The recorder joins folder and file name with '/', which the split below goes by:
            // "a//b" yields an empty part and "a/../b" a "..", and both are refused.
            string path = Text(r);
            // Only plain names under the data folder: a recording never writes elsewhere.
            if (path.Length == 0 || Path.IsPathRooted(path) || path.Split('/').Any(p => p is "" or "." or ".."))
                throw new FormatException($"a stored file's path '{path}' is not one under the data folder");
            int length = Count(r, MaxFileBytes, "bytes");
            var data = r.ReadBytes(length);
            // ReadBytes returns a shorter array at the end of the stream instead of throwing, so
            // the length has to be compared.
            if (data.Length != length) throw new EndOfStreamException("the stored files end early");
            files.Add((path, data));
        }
        if (build < 0 || frame < 0 || screen.X < 1 || screen.Y < 1) throw new FormatException("the start is out of range");
        rec.Start = new RecordingStart { Frame = frame, BuildIndex = build, SceneName = scene, Screen = screen, Reachability = reach, Files = files };
        int names = Count(r, MaxNames, "names");
        rec.Names = new string[names];
        for (int i = 0; i < names; i++) rec.Names[i] = Text(r);
        int frames = Count(r, MaxFrames, "frames");
        for (int i = 0; i < frames; i++)
        {
            var f = new Frame
            {
                Seconds = Finite(r),
                Width = r.ReadInt16(),
                Height = r.ReadInt16(),
                Flags = r.ReadByte(),
                Pointer = new Vector2(Finite(r), Finite(r)),
                Look = new Vector2(Finite(r), Finite(r)),
                Held = r.ReadUInt64(),
            };
            if (f.Seconds < 0f || f.Width < 1 || f.Height < 1) throw new FormatException($"frame {i + 1} is out of range");
            // With 3 names, a word of 8 (bit 3) shifted right by 3 leaves 1 and is refused. From
            // 64 names on each bit has a name, and a shift by 64 would leave the word unshifted,
            // hence the guard.
            if (names < 64 && (f.Held >> names) != 0) throw new FormatException($"frame {i + 1} holds a button with no name");
            // Taken before this frame's touches are added, so it is the index of the first one.
            // After frames with 2 and 0 touches, the third frame starts at 2.
            f.TouchStart = rec.Touches.Count;
            f.TouchCount = r.ReadByte();
            for (int t = 0; t < f.TouchCount; t++)
            {
                int finger = r.ReadInt32();
                byte phase = r.ReadByte();
                // Goes by Cancelled being the highest phase; one numbered above it would be
                // refused here.
                if (phase > (byte)TouchPhase.Cancelled) throw new FormatException($"frame {i + 1} has a touch of no known phase");
                rec.Touches.Add(new Touch(finger, (TouchPhase)phase, new Vector2(Finite(r), Finite(r)), new Vector2(Finite(r), Finite(r))));
            }
            f.AxisStart = rec.Axes.Count;
            f.AxisCount = r.ReadByte();
            for (int a = 0; a < f.AxisCount; a++)
            {
                byte name = r.ReadByte();
                // Fill indexes Names with this value without a check of its own.
                if (name >= names) throw new FormatException($"frame {i + 1} has an axis with no name");
                rec.Axes.Add((name, Finite(r)));
            }
            f.PressStart = rec.Presses.Count;
            f.PressCount = r.ReadByte();
            for (int p = 0; p < f.PressCount; p++)
            {
                byte kind = r.ReadByte();
                if (!Enum.IsDefined((InputSourceKind)kind)) throw new FormatException($"frame {i + 1} has a press of no known kind");
                rec.Presses.Add(new InputSource((InputSourceKind)kind, r.ReadInt32(), Finite(r)));
            }
            // Frame is a struct and the list stores a copy, so starts and counts must be complete
            // by now.
            rec.Frames.Add(f);
        }
        int checks = Count(r, MaxFrames, "checkpoints");
        int last = 0;
        for (int i = 0; i < checks; i++)
        {
            int at = r.ReadInt32();
            // Frames must rise strictly from at least 1 up to the frame count. With 90 frames, 30,
            // 60, 90 passes, while a second 30 or a 91 is refused.
            if (at <= last || at > frames) throw new FormatException($"checkpoint {i + 1} is at no frame of the recording");
            last = at;
            int n = r.ReadByte();
            if (n > PlayRecorder.MaxPositions) throw new FormatException($"checkpoint {i + 1} has too many positions");
            var positions = new Vector3[n];
            for (int k = 0; k < n; k++) positions[k] = new Vector3(Finite(r), Finite(r), Finite(r));
            rec.Checkpoints.Add((at, positions));
        }
        // The body must be used up exactly; leftover bytes mean that it does not have the layout
        // read above.
        if (r.BaseStream.Position != r.BaseStream.Length) throw new FormatException("there are bytes after the last checkpoint");
        return rec;
    }
}
