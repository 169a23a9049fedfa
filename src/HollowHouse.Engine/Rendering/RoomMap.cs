using System.Numerics;

namespace HollowHouse.Engine.Rendering;

/// <summary>
/// A house as the renderer needs to know it: rooms (each the union of a few boxes of open space, walls' faces on
/// their edges) and the doorways between them. Everything drawn from inside a room is in that room or seen through
/// its doorways, so <see cref="RoomVisibility"/> can leave out the rooms the eye cannot reach.
/// </summary>
/// <remarks>
/// The description must hold all the space the eye can look through: a ray from the eye leaves a room only
/// through one of its doorways' openings. A box may be a little too large (it only keeps more); a missing box or a
/// missing doorway would cull what is in view.
/// </remarks>
public sealed class RoomMap
{
    private readonly List<BoxBounds> boxes = new();
    private readonly List<(int First, int Count, BoxBounds Bounds)> rooms = new();
    private readonly List<Doorway> doorways = new();
    private int[][]? doorwaysOf;

    public int RoomCount => rooms.Count;

    public IReadOnlyList<Doorway> Doorways => doorways;

    /// <summary>A room made of <paramref name="spaces"/> (at least one non-empty box); returns its number.</summary>
    public int AddRoom(params ReadOnlySpan<BoxBounds> spaces)
    {
        int first = boxes.Count;
        var bounds = BoxBounds.Empty;
        foreach (var b in spaces)
        {
            if (b.IsEmpty || !float.IsFinite(b.Min.X + b.Min.Y + b.Min.Z + b.Max.X + b.Max.Y + b.Max.Z)) continue;
            boxes.Add(b);
            bounds = bounds.With(b);
        }
        if (boxes.Count == first) throw new ArgumentException("A room needs at least one finite, non-empty box.", nameof(spaces));
        rooms.Add((first, boxes.Count - first, bounds));
        doorwaysOf = null;
        return rooms.Count - 1;
    }

    /// <summary>
    /// A doorway between rooms <paramref name="roomA"/> and <paramref name="roomB"/>: the opening is the parallelogram
    /// <paramref name="corner"/> + s·<paramref name="across"/> + t·<paramref name="up"/> for s and t in 0..1.
    /// </summary>
    public Doorway AddDoorway(int roomA, int roomB, Vector3 corner, Vector3 across, Vector3 up)
    {
        if ((uint)roomA >= (uint)rooms.Count || (uint)roomB >= (uint)rooms.Count || roomA == roomB)
            throw new ArgumentException($"A doorway joins two different rooms of the {rooms.Count}; got {roomA} and {roomB}.");
        var d = new Doorway(roomA, roomB, corner, across, up);
        doorways.Add(d);
        doorwaysOf = null;
        return d;
    }

    /// <summary>The whole map carried by <paramref name="m"/> (rooms grow to the boxes around their turned boxes).</summary>
    public RoomMap Transformed(in Matrix4x4 m)
    {
        if (m.IsIdentity) return this;
        var map = new RoomMap();
        Span<BoxBounds> one = stackalloc BoxBounds[1];
        foreach (var (first, count, _) in rooms)
        {
            var placed = new BoxBounds[count];
            for (int i = 0; i < count; i++) placed[i] = boxes[first + i].Transformed(m);
            map.AddRoom(placed);
        }
        foreach (var d in doorways)
        {
            var c = Vector3.Transform(d.Corner, m);
            var placed = map.AddDoorway(d.RoomA, d.RoomB, c, Vector3.TransformNormal(d.Across, m), Vector3.TransformNormal(d.Up, m));
            placed.IsShut = d.IsShut;
            foreach (var g in d.GapsWhenShut) placed.AddGapWhenShut(g.X, g.Y, g.Z, g.W);
        }
        return map;
    }

    internal ReadOnlySpan<BoxBounds> BoxesOf(int room, out BoxBounds bounds)
    {
        var (first, count, b) = rooms[room];
        bounds = b;
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(boxes).Slice(first, count);
    }

    internal int[] DoorwaysOf(int room)
    {
        if (doorwaysOf == null)
        {
            var lists = new List<int>[rooms.Count];
            for (int i = 0; i < lists.Length; i++) lists[i] = new List<int>();
            for (int i = 0; i < doorways.Count; i++)
            {
                lists[doorways[i].RoomA].Add(i);
                lists[doorways[i].RoomB].Add(i);
            }
            var of = new int[rooms.Count][];
            for (int i = 0; i < of.Length; i++) of[i] = lists[i].ToArray();
            doorwaysOf = of;
        }
        return doorwaysOf[room];
    }

    internal Doorway DoorwayAt(int index) => doorways[index];
}

/// <summary>
/// An opening between two rooms, perhaps with a door in it. While <see cref="IsShut"/> says the door is shut, only the
/// gaps around its leaf (<see cref="AddGapWhenShut"/>) let the eye through; a door that fits its frame lets nothing.
/// </summary>
public sealed class Doorway
{
    private readonly List<Vector4> gaps = new();

    internal Doorway(int roomA, int roomB, Vector3 corner, Vector3 across, Vector3 up)
    {
        RoomA = roomA;
        RoomB = roomB;
        Corner = corner;
        Across = across;
        Up = up;
    }

    public int RoomA { get; }
    public int RoomB { get; }
    public Vector3 Corner { get; }
    public Vector3 Across { get; }
    public Vector3 Up { get; }

    /// <summary>Asked every frame the doorway matters: true while a door closes it. None: always open.</summary>
    public Func<bool>? IsShut { get; set; }

    /// <summary>Parts of the opening (s from <c>X</c> to <c>Y</c>, t from <c>Z</c> to <c>W</c>) left open by the shut door.</summary>
    public IReadOnlyList<Vector4> GapsWhenShut => gaps;

    /// <summary>A part of the opening the shut door leaves open: s from s0 to s1 across, t from t0 to t1 up, each within 0..1.</summary>
    public void AddGapWhenShut(float s0, float s1, float t0, float t1)
    {
        if (!(s0 < s1 && t0 < t1)) throw new ArgumentException($"A gap runs from its low to its high side; got s {s0}..{s1}, t {t0}..{t1}.");
        gaps.Add(new Vector4(Math.Clamp(s0, 0f, 1f), Math.Clamp(s1, 0f, 1f), Math.Clamp(t0, 0f, 1f), Math.Clamp(t1, 0f, 1f)));
    }

    /// <summary>The room on the other side from <paramref name="room"/>.</summary>
    public int Beyond(int room) => room == RoomA ? RoomB : RoomA;
}
