using System.Numerics;
using System.Runtime.CompilerServices;
using HollowHouse.Engine.Input;
using HollowHouse.Engine.Loop;
using HollowHouse.Engine.Storage;

namespace HollowHouse.Engine.Recording;

/// <summary>
/// Writes the positions a replay must meet into <paramref name="positions"/> (the player's first, as a parting replay
/// names it); returns how many it wrote.
/// </summary>
public delegate int CheckpointProbe(World world, Span<Vector3> positions);

/// <summary>
/// Always on: every host frame's input as the world took it (touches, held buttons, axes, device presses, pointer,
/// look, Escape, frame time, screen size, a lost focus), kept in rings made once, so play allocates nothing for it.
/// Every <see cref="CheckpointEvery"/> frames it keeps the positions the game's probe names. A scene load is a start
/// point: the stored values just before the scene is built, from which a replay begins. The launch's first load is
/// the one start a replay meets exactly; a later one leaves out what objects kept across loads carry.
/// </summary>
public sealed class PlayRecorder : IWorldSystem
{
    /// <summary>Ten minutes at 60 frames a second.</summary>
    public const int DefaultFrames = 36_000;

    public const int CheckpointEvery = 30;

    /// <summary>Positions kept at most per checkpoint (the player and the enemies).</summary>
    public const int MaxPositions = 16;

    /// <summary>Held buttons are kept as bits of one word: this many names at most.</summary>
    public const int MaxButtonNames = 64;

    private const int MaxStarts = 32;

    internal struct FrameEntry
    {
        public float Seconds;
        public short Width, Height;
        public byte Flags, TouchCount, AxisCount, PressCount;
        public Vector2 Pointer, Look;
        public ulong Held;
        public long TouchStart, AxisStart, PressStart;
    }

    internal struct AxisEntry
    {
        public byte Name;
        public float Value;
    }

    internal struct CheckpointEntry
    {
        public long Frame;
        public long Start;
        public byte Count;
    }

    internal const byte EscapeFlag = 1, FocusLostFlag = 2, NoInputFlag = 4;

    private World world = null!;
    private readonly FrameEntry[] frames;
    private readonly Touch[] touches;
    private readonly AxisEntry[] axes;
    private readonly InputSource[] presses;
    private readonly CheckpointEntry[] checkpoints;
    private readonly Vector3[] positions;
    private long frameCount, touchCount, axisCount, pressCount, checkpointCount, positionCount;
    private readonly List<string> names = new();
    private readonly Dictionary<string, int> nameIndex = new(StringComparer.Ordinal);
    private readonly List<RecordingStart> starts = new(MaxStarts);
    private readonly List<(string Folder, StoredPreferences Store)> stores = new();
    private readonly List<(string Path, Func<byte[]?> Read)> files = new();
    private bool focusLost, overflowTold;

    public PlayRecorder(int frameCapacity)
    {
        if (frameCapacity < CheckpointEvery) throw new ArgumentOutOfRangeException(nameof(frameCapacity));
        frames = new FrameEntry[frameCapacity];
        // Room for two fingers, two axes and a press every fourth frame on average; more is rare and only shortens the ring.
        touches = new Touch[frameCapacity * 2];
        axes = new AxisEntry[frameCapacity * 2];
        presses = new InputSource[frameCapacity / 4];
        checkpoints = new CheckpointEntry[frameCapacity / CheckpointEvery + 1];
        positions = new Vector3[checkpoints.Length * MaxPositions];
    }

    /// <summary>The positions kept at each checkpoint; none without one.</summary>
    public CheckpointProbe? Probe { get; set; }

    /// <summary>A replay is feeding the world: what the player would write (a report) is left unwritten.</summary>
    public bool Replaying { get; set; }

    /// <summary>Labels a report carries (release, version), set by the host.</summary>
    public Dictionary<string, string> Labels { get; } = new(StringComparer.Ordinal);

    public int FrameCapacity => frames.Length;

    /// <summary>Host frames recorded since launch.</summary>
    public long FramesRecorded => frameCount;

    /// <summary>The bytes the rings take, whatever is played: the recording's bound, beside the start points' stored values.</summary>
    public long MemoryBound =>
        (long)frames.Length * Unsafe.SizeOf<FrameEntry>()
        + (long)touches.Length * Unsafe.SizeOf<Touch>()
        + (long)axes.Length * Unsafe.SizeOf<AxisEntry>()
        + (long)presses.Length * Unsafe.SizeOf<InputSource>()
        + (long)checkpoints.Length * Unsafe.SizeOf<CheckpointEntry>()
        + (long)positions.Length * Unsafe.SizeOf<Vector3>();

    /// <summary>A store whose values a replay starts from, kept in <paramref name="folder"/> under the data folder ("" for the world's own).</summary>
    public void KeepStore(string folder, StoredPreferences store)
    {
        for (int i = 0; i < stores.Count; i++)
            if (stores[i].Folder == folder)
            {
                stores[i] = (folder, store);
                return;
            }
        stores.Add((folder, store));
    }

    /// <summary>
    /// A file of the data folder a replay starts from too (the host's key bindings), read at each scene load; null
    /// from <paramref name="read"/> leaves it out (there is none).
    /// </summary>
    public void KeepFile(string path, Func<byte[]?> read) => files.Add((path, read));

    /// <summary>The host's window lost its focus before the coming frame (the game paused for it).</summary>
    public void NoteFocusLost() => focusLost = true;

    void IWorldSystem.Attached(World w)
    {
        world = w;
        KeepStore("", w.Preferences);
    }

    // Before the scene is built: the values its builder reads.
    void IWorldSystem.SceneUnloaded(World w)
    {
        var kept = new List<(string, byte[])>(stores.Count + files.Count);
        foreach (var (folder, store) in stores)
            kept.Add((folder.Length == 0 ? StoredPreferences.FileName : folder + "/" + StoredPreferences.FileName, store.SnapshotBytes()));
        foreach (var (path, read) in files)
            if (read() is { } bytes) kept.Add((path, bytes));
        if (starts.Count == MaxStarts) starts.RemoveAt(0);
        var scene = w.ActiveScene!;
        starts.Add(new RecordingStart
        {
            Frame = frameCount,
            BuildIndex = scene.BuildIndex,
            SceneName = scene.Name,
            Screen = w.ScreenSize,
            Reachability = (int)w.Platform.Reachability,
            Files = kept,
        });
    }

    /// <summary>Takes the input submitted for the host frame about to run; the frame loop calls it.</summary>
    internal void Capture(FrameInput? input, float realSeconds)
    {
        ref var f = ref frames[frameCount % frames.Length];
        f = default;
        f.Seconds = realSeconds;
        f.Width = (short)Math.Clamp(world.ScreenSize.X, 0f, short.MaxValue);
        f.Height = (short)Math.Clamp(world.ScreenSize.Y, 0f, short.MaxValue);
        if (focusLost) f.Flags |= FocusLostFlag;
        focusLost = false;
        f.TouchStart = touchCount;
        f.AxisStart = axisCount;
        f.PressStart = pressCount;
        if (input == null) f.Flags |= NoInputFlag;
        else
        {
            if (input.EscapeHeld) f.Flags |= EscapeFlag;
            f.Pointer = input.PointerPosition;
            f.Look = input.LookDelta;
            int n = Math.Min(input.Touches.Count, byte.MaxValue);
            for (int i = 0; i < n; i++) touches[touchCount++ % touches.Length] = input.Touches[i];
            f.TouchCount = (byte)n;
            foreach (var name in input.HeldButtons)
            {
                int index = NameIndex(name);
                if (index < MaxButtonNames) f.Held |= 1UL << index;
                else Overflow(name);
            }
            foreach (var (name, value) in input.Axes)
            {
                if (value == 0f || f.AxisCount == byte.MaxValue) continue;
                int index = NameIndex(name);
                if (index > byte.MaxValue) { Overflow(name); continue; }
                axes[axisCount++ % axes.Length] = new AxisEntry { Name = (byte)index, Value = value };
                f.AxisCount++;
            }
            n = Math.Min(input.PressedSources.Count, byte.MaxValue);
            for (int i = 0; i < n; i++) presses[pressCount++ % presses.Length] = input.PressedSources[i];
            f.PressCount = (byte)n;
        }
        frameCount++;
    }

    /// <summary>After the host frame: a checkpoint every <see cref="CheckpointEvery"/> frames.</summary>
    internal void FrameDone()
    {
        if (Probe == null || frameCount % CheckpointEvery != 0) return;
        int start = (int)(positionCount % positions.Length);
        // Checkpoints hold whole runs of positions: one that would wrap the ring starts again at its beginning.
        if (start + MaxPositions > positions.Length)
        {
            positionCount += positions.Length - start;
            start = 0;
        }
        int n = Math.Clamp(Probe(world, positions.AsSpan(start, MaxPositions)), 0, MaxPositions);
        checkpoints[checkpointCount++ % checkpoints.Length] = new CheckpointEntry { Frame = frameCount, Start = positionCount, Count = (byte)n };
        positionCount += n;
    }

    private int NameIndex(string name)
    {
        if (nameIndex.TryGetValue(name, out int i)) return i;
        // A name seen for the first time: once per name and launch.
        i = names.Count;
        names.Add(name);
        nameIndex.Add(name, i);
        return i;
    }

    private void Overflow(string name)
    {
        if (overflowTold) return;
        overflowTold = true;
        world.Log.Error($"The play recording keeps {MaxButtonNames} button names at most; '{name}' is left out, so a replay may part from play.");
    }

    // ---- taking the recording out (a report: allocates) ----

    /// <summary>
    /// The recording from its earliest start point still whole in the rings to the last frame; null with
    /// <paramref name="problem"/> when none is (one scene played longer than the rings hold).
    /// </summary>
    public PlayRecording? Take(out string problem)
    {
        long oldest = OldestWholeFrame();
        RecordingStart? start = null;
        foreach (var s in starts)
            if (s.Frame >= oldest) { start = s; break; }
        if (start == null)
        {
            problem = starts.Count == 0
                ? "no scene has been loaded yet"
                : $"the scene has run longer than the recording holds ({frames.Length} frames)";
            return null;
        }
        problem = "";
        var rec = new PlayRecording
        {
            Start = start,
            Names = names.ToArray(),
        };
        rec.Labels.Add(("product", world.Platform.ProductName));
        foreach (var (k, v) in Labels) if (k != "product") rec.Labels.Add((k, v));
        for (long a = start.Frame; a < frameCount; a++)
        {
            var f = frames[a % frames.Length];
            var frame = new PlayRecording.Frame
            {
                Seconds = f.Seconds,
                Width = f.Width,
                Height = f.Height,
                Flags = f.Flags,
                Pointer = f.Pointer,
                Look = f.Look,
                Held = f.Held,
                TouchStart = rec.Touches.Count,
                TouchCount = f.TouchCount,
                AxisStart = rec.Axes.Count,
                AxisCount = f.AxisCount,
                PressStart = rec.Presses.Count,
                PressCount = f.PressCount,
            };
            for (int i = 0; i < f.TouchCount; i++) rec.Touches.Add(touches[(f.TouchStart + i) % touches.Length]);
            for (int i = 0; i < f.AxisCount; i++)
            {
                var e = axes[(f.AxisStart + i) % axes.Length];
                rec.Axes.Add((e.Name, e.Value));
            }
            for (int i = 0; i < f.PressCount; i++) rec.Presses.Add(presses[(f.PressStart + i) % presses.Length]);
            rec.Frames.Add(frame);
        }
        long firstCheckpoint = Math.Max(0, checkpointCount - checkpoints.Length);
        for (long c = firstCheckpoint; c < checkpointCount; c++)
        {
            var e = checkpoints[c % checkpoints.Length];
            if (e.Frame <= start.Frame) continue;
            // A checkpoint whose positions were written over since is left out.
            if (e.Start < positionCount - positions.Length) continue;
            var at = new Vector3[e.Count];
            Array.Copy(positions, (int)(e.Start % positions.Length), at, 0, e.Count);
            rec.Checkpoints.Add(((int)(e.Frame - start.Frame), at));
        }
        return rec;
    }

    // The first frame whose touches, axes and presses are all still in their rings.
    private long OldestWholeFrame()
    {
        long oldest = Math.Max(0, frameCount - frames.Length);
        while (oldest < frameCount)
        {
            var f = frames[oldest % frames.Length];
            if (Whole(f.TouchStart, touchCount, touches.Length) && Whole(f.AxisStart, axisCount, axes.Length) && Whole(f.PressStart, pressCount, presses.Length))
                break;
            oldest++;
        }
        return oldest;
    }

    private static bool Whole(long start, long written, int capacity) => start >= written - capacity;
}
