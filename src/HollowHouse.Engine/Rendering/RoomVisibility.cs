using System.Numerics;

namespace HollowHouse.Engine.Rendering;

/// <summary>
/// Which rooms of a <see cref="RoomMap"/> the eye can see, and through how much of the screen each: the eye's room
/// with the whole view, every room beyond one of its open doorways with the part of the screen that doorway covers,
/// and so on, each doorway narrowing the view further (portal culling). <see cref="Sees"/> then answers for a box.
/// </summary>
/// <remarks>
/// Conservative by construction: each narrowed screen holds the doorway's whole projection (a rectangle around it,
/// a hair wider); a room is seen through up to <see cref="RectanglesPerRoom"/> such rectangles (the slits on either
/// side of a shut door stay two), and one reached more often merges rectangles into the ones around them. Whenever
/// the answer is in doubt (no map, the eye in no room, the search running long) every box the view volume keeps is
/// kept. An eye within <see cref="DoorwayMargin"/> of an opening looks through it with the screen it has, unnarrowed.
/// Reuses its arrays: a frame allocates nothing once the map's size is known.
/// </remarks>
public sealed class RoomVisibility
{
    /// <summary>An eye closer than this to an opening sees through all of it (its projection would be unreliable).</summary>
    public const float DoorwayMargin = 0.3f;

    // Tangent-space slack around every projected rectangle, so rounding never shaves off a visible pixel.
    private const float Slack = 1e-3f;
    // Doorway points nearer the eye's plane than this are cut off before projecting; see FromOpening.
    private const float MinDepth = 1e-3f;

    /// <summary>Parts of the screen a room is seen through, at most; more are merged.</summary>
    public const int RectanglesPerRoom = 4;

    private RoomMap? map;
    private ViewVolume view;
    // Per room, RectanglesPerRoom slots of x0, x1, y0, y1 in tangents, the first rectCount[room] of them used.
    private Vector4[] rects = [];
    private int[] rectCount = [];
    private ViewVolume[] views = [];
    private bool[] queued = [];
    private int[] queue = [];
    private int[] visible = [];
    private int visibleCount;

    /// <summary>True when no room culling applies this frame: everything the view volume keeps is drawn.</summary>
    public bool SeesEverything { get; private set; } = true;

    /// <summary>Rooms found visible by the last <see cref="Find"/> (0 when it saw everything).</summary>
    public int VisibleRoomCount => SeesEverything ? 0 : visibleCount;

    /// <summary>Whether room <paramref name="room"/> was found visible (every room when the map was not used).</summary>
    public bool IsVisible(int room) =>
        SeesEverything || ((uint)room < (uint)rectCount.Length && room < (map?.RoomCount ?? 0) && rectCount[room] > 0);

    /// <summary>Finds what <paramref name="eyeView"/> sees of <paramref name="rooms"/> (null: no rooms known, everything is seen).</summary>
    public void Find(RoomMap? rooms, in ViewVolume eyeView)
    {
        view = eyeView;
        map = rooms;
        SeesEverything = true;
        visibleCount = 0;
        if (rooms == null || rooms.RoomCount == 0) return;
        int n = rooms.RoomCount;
        if (rectCount.Length < n)
        {
            rects = new Vector4[n * RectanglesPerRoom];
            rectCount = new int[n];
            views = new ViewVolume[n * RectanglesPerRoom];
            queued = new bool[n];
            queue = new int[n];
            visible = new int[n];
        }
        for (int i = 0; i < n; i++)
        {
            rectCount[i] = 0;
            queued[i] = false;
        }

        var eye = eyeView.Eye;
        var t = eyeView.ScreenTangents;
        var whole = new Vector4(-t.X - Slack, t.X + Slack, -t.Y - Slack, t.Y + Slack);
        int head = 0, count = 0;
        for (int room = 0; room < n; room++)
        {
            if (!Contains(rooms, room, eye)) continue;
            rects[room * RectanglesPerRoom] = whole;
            rectCount[room] = 1;
            Enqueue(room, ref head, ref count, n);
        }
        if (count == 0) return; // the eye in no room: outside the house, inside a wall

        // Every time a room's rectangle grows, its doorways are looked through again with the larger one. Rectangles
        // only grow, within the screen, so this ends; the budget is for a map with rooms that see each other in rings.
        int budget = 32 * n + 64;
        while (count > 0)
        {
            if (--budget < 0) return;
            int room = queue[head];
            head = (head + 1) % n;
            count--;
            queued[room] = false;
            foreach (int d in rooms.DoorwaysOf(room))
            {
                var doorway = rooms.DoorwayAt(d);
                int beyond = doorway.Beyond(room);
                // So close to the opening that the eye may be inside a shut door's leaf, which hides nothing from within.
                bool close = DistanceToParallelogram(eye, doorway.Corner, doorway.Across, doorway.Up) < DoorwayMargin;
                bool shut = !close && IsShut(doorway);
                bool grew = false;
                for (int k = 0; k < rectCount[room]; k++)
                {
                    var through = rects[room * RectanglesPerRoom + k];
                    if (close) grew |= Add(beyond, through);
                    else if (!shut) grew |= Add(beyond, FromOpening(doorway, new Vector4(0f, 1f, 0f, 1f), through));
                    else
                    {
                        var gaps = doorway.GapsWhenShut;
                        for (int g = 0; g < gaps.Count; g++) grew |= Add(beyond, FromOpening(doorway, gaps[g], through));
                    }
                }
                if (grew && !queued[beyond]) Enqueue(beyond, ref head, ref count, n);
            }
        }

        for (int room = 0; room < n; room++)
        {
            if (rectCount[room] == 0) continue;
            for (int k = 0; k < rectCount[room]; k++)
            {
                var r = rects[room * RectanglesPerRoom + k];
                views[room * RectanglesPerRoom + k] = eyeView.Narrowed(r.X, r.Y, r.Z, r.W);
            }
            visible[visibleCount++] = room;
        }
        SeesEverything = false;
    }

    /// <summary>Adds a part of the screen <paramref name="room"/> is seen through; false when it was seen there already.</summary>
    private bool Add(int room, Vector4 q)
    {
        if (q.X > q.Y) return false;
        int at = room * RectanglesPerRoom;
        int used = rectCount[room];
        for (int k = 0; k < used; k++)
            if (Holds(rects[at + k], q)) return false;
        // Those the new one holds go; then it takes a free slot, or merges with the one it grows least.
        for (int k = 0; k < used; k++)
        {
            if (!Holds(q, rects[at + k])) continue;
            rects[at + k] = rects[at + used - 1];
            used--;
            k--;
        }
        if (used < RectanglesPerRoom) rects[at + used++] = q;
        else
        {
            int best = 0;
            float bestGrowth = float.MaxValue;
            for (int k = 0; k < used; k++)
            {
                var r = rects[at + k];
                float growth = Area(Union(r, q)) - Area(r);
                if (growth < bestGrowth) { bestGrowth = growth; best = k; }
            }
            var merged = Union(rects[at + best], q);
            rects[at + best] = merged;
            for (int k = 0; k < used; k++)
            {
                if (k == best || !Holds(merged, rects[at + k])) continue;
                rects[at + k] = rects[at + used - 1];
                if (best == used - 1) best = k;
                used--;
                k--;
            }
        }
        rectCount[room] = used;
        return true;
    }

    private static bool Holds(Vector4 outer, Vector4 inner) =>
        outer.X <= inner.X && outer.Y >= inner.Y && outer.Z <= inner.Z && outer.W >= inner.W;

    private static Vector4 Union(Vector4 a, Vector4 b) =>
        new(MathF.Min(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Min(a.Z, b.Z), MathF.Max(a.W, b.W));

    private static float Area(Vector4 r) => (r.Y - r.X) * (r.W - r.Z);

    /// <summary>
    /// Whether any part of <paramref name="box"/> may be seen: inside the view volume and, when rooms were used, in a
    /// visible room within the part of the screen that room is seen through.
    /// </summary>
    public bool Sees(in BoxBounds box)
    {
        if (SeesEverything || map == null) return view.Sees(box);
        for (int k = 0; k < visibleCount; k++)
        {
            int room = visible[k];
            var spaces = map.BoxesOf(room, out var bounds);
            if (!Touches(bounds, box)) continue;
            foreach (var space in spaces)
            {
                if (!Touches(space, box)) continue;
                var common = new BoxBounds(Vector3.Max(space.Min, box.Min) - new Vector3(Touch), Vector3.Min(space.Max, box.Max) + new Vector3(Touch));
                for (int r = 0; r < rectCount[room]; r++)
                    if (views[room * RectanglesPerRoom + r].Sees(common)) return true;
            }
        }
        return false;
    }

    // Boxes closer than this count as touching: a wall's face lies on its room's edge.
    private const float Touch = 0.02f;

    private static bool Touches(in BoxBounds a, in BoxBounds b) =>
        a.Min.X <= b.Max.X + Touch && b.Min.X <= a.Max.X + Touch &&
        a.Min.Y <= b.Max.Y + Touch && b.Min.Y <= a.Max.Y + Touch &&
        a.Min.Z <= b.Max.Z + Touch && b.Min.Z <= a.Max.Z + Touch;

    private void Enqueue(int room, ref int head, ref int count, int n)
    {
        queue[(head + count) % n] = room;
        count++;
        queued[room] = true;
    }

    private static bool Contains(RoomMap rooms, int room, Vector3 p)
    {
        if (!float.IsFinite(p.X + p.Y + p.Z)) return false;
        foreach (var b in rooms.BoxesOf(room, out _))
            if (p.X >= b.Min.X - Slack && p.X <= b.Max.X + Slack && p.Y >= b.Min.Y - Slack && p.Y <= b.Max.Y + Slack &&
                p.Z >= b.Min.Z - Slack && p.Z <= b.Max.Z + Slack)
                return true;
        return false;
    }

    private static bool IsShut(Doorway doorway)
    {
        try
        {
            return doorway.IsShut?.Invoke() ?? false;
        }
        catch (Exception)
        {
            return false; // a door that cannot say is taken as open
        }
    }

    /// <summary>
    /// The rectangle of the screen covered by the part (s0..s1, t0..t1) of the doorway's opening, cut to
    /// <paramref name="through"/>. Corners behind the eye are first cut off at a sliver in front of it: a ray through a
    /// point of the opening runs on forward from there, so only the part in front can let anything be seen.
    /// </summary>
    private Vector4 FromOpening(Doorway d, Vector4 part, Vector4 through)
    {
        var empty = new Vector4(1f, -1f, 1f, -1f);
        var a = d.Corner + d.Across * part.X + d.Up * part.Z;
        var across = d.Across * (part.Y - part.X);
        var up = d.Up * (part.W - part.Z);

        Span<Vector3> corners = stackalloc Vector3[4];
        corners[0] = view.ToEyeSpace(a);
        corners[1] = view.ToEyeSpace(a + across);
        corners[2] = view.ToEyeSpace(a + across + up);
        corners[3] = view.ToEyeSpace(a + up);
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        bool any = false;
        for (int i = 0; i < 4; i++)
        {
            var p = corners[i];
            var q = corners[(i + 1) & 3];
            if (p.Z >= MinDepth) Take(p, ref x0, ref x1, ref y0, ref y1, ref any);
            // Where an edge crosses the sliver's plane, its crossing belongs to the part in front.
            if ((p.Z >= MinDepth) != (q.Z >= MinDepth))
            {
                float f = (MinDepth - p.Z) / (q.Z - p.Z);
                Take(p + (q - p) * f, ref x0, ref x1, ref y0, ref y1, ref any);
            }
        }
        if (!any) return empty;
        x0 = MathF.Max(x0 - Slack, through.X);
        x1 = MathF.Min(x1 + Slack, through.Y);
        y0 = MathF.Max(y0 - Slack, through.Z);
        y1 = MathF.Min(y1 + Slack, through.W);
        return x0 <= x1 && y0 <= y1 ? new Vector4(x0, x1, y0, y1) : empty;
    }

    private static void Take(Vector3 p, ref float x0, ref float x1, ref float y0, ref float y1, ref bool any)
    {
        float z = MathF.Max(p.Z, MinDepth);
        float x = p.X / z, y = p.Y / z;
        x0 = MathF.Min(x0, x);
        x1 = MathF.Max(x1, x);
        y0 = MathF.Min(y0, y);
        y1 = MathF.Max(y1, y);
        any = true;
    }

    /// <summary>Distance from <paramref name="p"/> to the parallelogram <paramref name="a"/> + s·u + t·v (s, t in 0..1).</summary>
    private static float DistanceToParallelogram(Vector3 p, Vector3 a, Vector3 u, Vector3 v)
    {
        var n = Vector3.Cross(u, v);
        float area = n.Length();
        if (area < 1e-8f) return 0f; // a degenerate opening: look through with what is seen
        n /= area;
        var d = p - a;
        float h = Vector3.Dot(d, n);
        var inPlane = d - n * h;
        // Coordinates in the (u, v) basis, by the dual basis.
        float uu = Vector3.Dot(u, u), uv = Vector3.Dot(u, v), vv = Vector3.Dot(v, v);
        float det = uu * vv - uv * uv;
        float s = (Vector3.Dot(inPlane, u) * vv - Vector3.Dot(inPlane, v) * uv) / det;
        float t = (Vector3.Dot(inPlane, v) * uu - Vector3.Dot(inPlane, u) * uv) / det;
        if (s >= 0f && s <= 1f && t >= 0f && t <= 1f) return MathF.Abs(h);
        // Outside: the nearest point is on an edge.
        float best = float.MaxValue;
        best = MathF.Min(best, ToSegment(p, a, u));
        best = MathF.Min(best, ToSegment(p, a, v));
        best = MathF.Min(best, ToSegment(p, a + u, v));
        best = MathF.Min(best, ToSegment(p, a + v, u));
        return best;
    }

    private static float ToSegment(Vector3 p, Vector3 a, Vector3 u)
    {
        float len = Vector3.Dot(u, u);
        float s = len > 0f ? Math.Clamp(Vector3.Dot(p - a, u) / len, 0f, 1f) : 0f;
        return Vector3.Distance(p, a + u * s);
    }
}
