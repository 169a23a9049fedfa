using System.Numerics;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.House;

/// <summary>
/// The rooms and doorways of a floor plan, for the renderer to draw only the rooms the eye can see. A room is a
/// connected stretch of floor cells (corners count: two cells touching only at a corner are one room, which only
/// keeps more); each door cell between two walls is cut in two along the line its door closes on, each half going to
/// the room on its side, and the line is the doorway: 1 m wide, from the floor to the lintel. A locked door shuts its
/// doorway while its leaf hangs in its frame, but for the thin gaps around the leaf, which still show the room beyond.
/// In a house of storeys each storey's rooms stand on its floor; a flight belongs to the room it rises from, the
/// stairwell above it to the room it opens into (from the ceiling below up), and each of the flight's cells is a
/// doorway lying flat at the ceiling below, so the stairwell shows the floor above and the floor below.
/// </summary>
public static class HouseRooms
{
    /// <summary>
    /// The map of <paramref name="plan"/> with a ceiling at <paramref name="ceiling"/>; <paramref name="doors"/> are the
    /// built doors (named by <see cref="HouseBuilder.DoorName"/>), whose leaves shut their doorways while they rest in
    /// their frames. A door cell without its door object is an open doorway.
    /// </summary>
    public static RoomMap Of(FloorPlan plan, float ceiling, IReadOnlyList<SceneObject> doors)
    {
        var map = new RoomMap();
        var doorByName = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var d in doors) doorByName[d.Name] = d;
        if (!plan.HasStoreys)
        {
            AddStorey(map, plan, ceiling, doorByName, 0f);
            return map;
        }
        var roomsOf = new int[plan.Storeys.Count][];
        foreach (var storey in plan.Storeys)
        {
            float wellFrom = storey.StoreyBelow is { } below ? below.Height + HouseBuilder.CeilingOf(below) : storey.Height;
            roomsOf[storey.StoreyIndex] = AddStorey(map, storey, HouseBuilder.CeilingOf(storey), doorByName, wellFrom);
        }
        foreach (var f in plan.AllFlights())
        {
            if (f.Upper == null) continue;
            float y = f.Lower.Height + HouseBuilder.CeilingOf(f.Lower);
            foreach (var (c, r) in f.Cells())
            {
                int a = roomsOf[f.Lower.StoreyIndex][r * plan.Columns + c], b = roomsOf[f.Upper.StoreyIndex][r * plan.Columns + c];
                if (a < 0 || b < 0 || a == b) continue;
                map.AddDoorway(a, b, new Vector3(c, y, plan.Rows - 1 - r), Vector3.UnitX, Vector3.UnitZ);
            }
        }
        return map;
    }

    /// <summary>
    /// Adds one storey's rooms and doorways to <paramref name="map"/>; its stairwell's boxes reach down to
    /// <paramref name="wellFrom"/>. The room of each cell (row by row, −1 for none).
    /// </summary>
    private static int[] AddStorey(RoomMap map, FloorPlan plan, float ceiling, Dictionary<string, SceneObject> doorByName, float wellFrom)
    {
        int cols = plan.Columns, rows = plan.Rows;
        float floor = plan.Height, bottom = floor;
        // Nodes: one per cell (a room cell's own), then two per door cell (its north or west half, its south or east half).
        var parent = new int[cols * rows * 3];
        for (int i = 0; i < parent.Length; i++) parent[i] = i;
        int Cell(int c, int r) => r * cols + c;
        int Half(int c, int r, int side) => cols * rows + 2 * Cell(c, r) + side;
        int Find(int x)
        {
            while (parent[x] != x) x = parent[x] = parent[parent[x]];
            return x;
        }
        void Join(int a, int b) => parent[Find(a)] = Find(b);

        var axis = new DoorAxis[cols, rows];
        bool IsDoorway(int c, int r) => c >= 0 && r >= 0 && c < cols && r < rows && axis[c, r] != DoorAxis.None;
        bool IsRoom(int c, int r) => c >= 0 && r >= 0 && c < cols && r < rows && axis[c, r] == DoorAxis.None &&
            plan.KindAt(c, r) is CellKind.Floor or CellKind.Furniture or CellKind.Door or CellKind.Stair or CellKind.Well;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                if (plan[c, r] == '\'' || plan.KindAt(c, r) == CellKind.Door) axis[c, r] = plan.DoorAxisAt(c, r);

        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                if (IsRoom(c, r))
                {
                    for (int dr = -1; dr <= 1; dr++)
                        for (int dc = -1; dc <= 1; dc++)
                            if ((dr != 0 || dc != 0) && IsRoom(c + dc, r + dr)) Join(Cell(c, r), Cell(c + dc, r + dr));
                    continue;
                }
                if (!IsDoorway(c, r)) continue;
                // Walls west and east: the halves look north (row − 1) and south; else west (col − 1) and east.
                bool we = axis[c, r] == DoorAxis.WestEast;
                for (int side = 0; side < 2; side++)
                {
                    int nc = we ? c : c + (side == 0 ? -1 : 1), nr = we ? r + (side == 0 ? -1 : 1) : r;
                    if (IsRoom(nc, nr)) Join(Half(c, r, side), Cell(nc, nr));
                    else if (IsDoorway(nc, nr))
                    {
                        // Door cell against door cell: the facing half when they run alike, both halves when they cross.
                        if (axis[nc, nr] == axis[c, r]) Join(Half(c, r, side), Half(nc, nr, 1 - side));
                        else
                        {
                            Join(Half(c, r, side), Half(nc, nr, 0));
                            Join(Half(c, r, side), Half(nc, nr, 1));
                        }
                    }
                }
            }

        // Each group's boxes: runs of its cells along a row, a run stretched over the rows below that have it too.
        var boxesOf = new Dictionary<int, List<BoxBounds>>();
        var order = new List<int>();
        void AddBox(int group, float x0, float z0, float x1, float z1)
        {
            if (!boxesOf.TryGetValue(group, out var list))
            {
                boxesOf[group] = list = new List<BoxBounds>();
                order.Add(group);
            }
            list.Add(new BoxBounds(new Vector3(x0, bottom, z0), new Vector3(x1, floor + ceiling, z1)));
        }
        var used = new bool[cols, rows];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                if (used[c, r] || !IsRoom(c, r)) continue;
                int g = Find(Cell(c, r));
                if (plan.KindAt(c, r) == CellKind.Well)
                {
                    // A stairwell's cell reaches down to the ceiling below, over the flight.
                    used[c, r] = true;
                    bottom = MathF.Min(wellFrom, floor);
                    AddBox(g, c, rows - 1 - r, c + 1, rows - r);
                    bottom = floor;
                    continue;
                }
                int end = c;
                while (end + 1 < cols && !used[end + 1, r] && IsRoom(end + 1, r) && plan.KindAt(end + 1, r) != CellKind.Well && Find(Cell(end + 1, r)) == g) end++;
                int last = r;
                while (last + 1 < rows && RunFree(last + 1)) last++;
                for (int rr = r; rr <= last; rr++)
                    for (int cc = c; cc <= end; cc++) used[cc, rr] = true;
                // Row r is the north (larger z) edge of the box.
                AddBox(g, c, rows - 1 - last, end + 1, rows - r);

                bool RunFree(int row)
                {
                    for (int cc = c; cc <= end; cc++)
                        if (used[cc, row] || !IsRoom(cc, row) || plan.KindAt(cc, row) == CellKind.Well || Find(Cell(cc, row)) != g) return false;
                    return true;
                }
            }
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                if (!IsDoorway(c, r)) continue;
                float zs = rows - 1 - r, xw = c;
                if (axis[c, r] == DoorAxis.WestEast)
                {
                    AddBox(Find(Half(c, r, 0)), xw, zs + 0.5f, xw + 1f, zs + 1f);
                    AddBox(Find(Half(c, r, 1)), xw, zs, xw + 1f, zs + 0.5f);
                }
                else
                {
                    AddBox(Find(Half(c, r, 0)), xw, zs, xw + 0.5f, zs + 1f);
                    AddBox(Find(Half(c, r, 1)), xw + 0.5f, zs, xw + 1f, zs + 1f);
                }
            }

        var roomOf = new Dictionary<int, int>();
        foreach (int g in order) roomOf[g] = map.AddRoom(boxesOf[g].ToArray());

        float height = MathF.Min(HouseBuilder.DoorHeight, ceiling);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                if (!IsDoorway(c, r)) continue;
                int a = roomOf[Find(Half(c, r, 0))], b = roomOf[Find(Half(c, r, 1))];
                if (a == b) continue;
                float zs = rows - 1 - r;
                var doorway = axis[c, r] == DoorAxis.WestEast
                    ? map.AddDoorway(a, b, new Vector3(c, floor, zs + 0.5f), Vector3.UnitX, new Vector3(0f, height, 0f))
                    : map.AddDoorway(a, b, new Vector3(c + 0.5f, floor, zs), Vector3.UnitZ, new Vector3(0f, height, 0f));
                if (doorByName.TryGetValue(HouseBuilder.DoorName(c, r, plan.StoreyIndex), out var door)) ShutBy(doorway, door, height);
            }

        var cellRooms = new int[cols * rows];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                cellRooms[r * cols + c] = IsRoom(c, r) && roomOf.TryGetValue(Find(Cell(c, r)), out int room) ? room : -1;
        return cellRooms;
    }

    /// <summary>The door shuts the doorway while its leaf is live and rests in its frame; the gaps around the leaf stay open.</summary>
    private static void ShutBy(Doorway doorway, SceneObject door, float height)
    {
        var leaf = door.FindChild(HouseBuilder.LeafName)?.GetComponent<MeshRenderer>();
        if (leaf == null) return;
        var rest = door.Placement.LocalRotation;
        var at = door.Placement.LocalPosition;
        // Within a quarter of a degree of its frame: the swing's first frame already counts as open.
        float still = MathF.Cos(0.25f * MathF.PI / 360f);
        doorway.IsShut = () =>
            leaf.IsActiveAndEnabled && door.ActiveInHierarchy &&
            MathF.Abs(Quaternion.Dot(door.Placement.LocalRotation, rest)) >= still &&
            Vector3.DistanceSquared(door.Placement.LocalPosition, at) < 1e-6f;
        // The leaf is centred across its 1 m frame and stands a hair above the floor.
        float side = (1f - HouseBuilder.LeafSize.X) * 0.5f;
        float bottom = HouseBuilder.LeafBottom / height, top = (HouseBuilder.LeafBottom + HouseBuilder.LeafSize.Y) / height;
        doorway.AddGapWhenShut(0f, side, 0f, 1f);
        doorway.AddGapWhenShut(1f - side, 1f, 0f, 1f);
        if (bottom > 0f) doorway.AddGapWhenShut(0f, 1f, 0f, bottom);
        if (top < 1f) doorway.AddGapWhenShut(0f, 1f, top, 1f);
    }
}
