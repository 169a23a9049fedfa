using HollowHouse.Engine.Navigation;

namespace HollowHouse.Game.House;

/// <summary>
/// The rules a plan keeps so that its level can be played: one start and one goal; every key's door exists and the
/// key is reachable before its door; the goal lies behind the locked doors; every enemy starts on the navigation
/// mesh and can reach the player; nothing but a door or a doorway stands in a wall's gap; doors sit between two
/// walls; no floor is open to the outside. Each problem names the plan, the line and the column.
/// </summary>
public static class FloorPlanCheck
{
    /// <summary>Agent radius the enemies' navigation mesh is checked with.</summary>
    public const float AgentRadius = 0.3f;

    /// <summary>Every problem of the plan, in the order the rules are checked; empty for a good plan.</summary>
    public static List<FloorPlanException> Check(FloorPlan plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        var problems = new List<FloorPlanException>();
        bool hasStart = CheckOne(plan, 'P', "player start", problems);
        bool hasGoal = CheckOne(plan, 'G', "goal", problems);
        CheckCells(plan, problems);
        CheckKeysAndDoors(plan, problems);
        if (hasStart) CheckRoutes(plan, hasGoal, problems);
        CheckEnemies(plan, hasStart, problems);
        return problems;
    }

    private static bool CheckOne(FloorPlan plan, char c, string what, List<FloorPlanException> problems)
    {
        var found = plan.FindAll(c);
        if (found.Count == 0) problems.Add(plan.ErrorAt(0, 0, $"no {what} '{c}'"));
        for (int i = 1; i < found.Count; i++)
            problems.Add(plan.ErrorAt(found[i].Col, found[i].Row,
                $"a second {what} '{c}' (the first is at line {plan.LineOf(found[0].Row)}, column {found[0].Col + 1})"));
        return found.Count > 0;
    }

    private static void CheckCells(FloorPlan plan, List<FloorPlanException> problems)
    {
        for (int row = 0; row < plan.Rows; row++)
            for (int col = 0; col < plan.Columns; col++)
            {
                char c = plan[col, row];
                var kind = FloorPlan.KindOf(c);
                if (kind is CellKind.Outside or CellKind.Wall) continue;
                if (OpenToOutside(plan, col, row))
                {
                    problems.Add(plan.ErrorAt(col, row, $"'{c}' lies open to the outside: the house needs a wall here"));
                    continue;
                }
                bool doorLike = kind == CellKind.Door || c == '\'';
                if (doorLike)
                {
                    var axis = plan.DoorAxisAt(col, row);
                    if (axis == DoorAxis.None || !PassageOpen(plan, col, row, axis))
                        problems.Add(plan.ErrorAt(col, row,
                            $"door '{c}' must stand between two walls on opposite sides, with the way open on the other two"));
                }
                else if (c is not ('.' or ':' or ',' or '~') && InWallGap(plan, col, row))
                    problems.Add(plan.ErrorAt(col, row, $"'{c}' stands in a gap of a wall: only a door or a doorway may"));
            }
    }

    private static bool OpenToOutside(FloorPlan plan, int col, int row) =>
        plan.KindAt(col - 1, row) == CellKind.Outside || plan.KindAt(col + 1, row) == CellKind.Outside ||
        plan.KindAt(col, row - 1) == CellKind.Outside || plan.KindAt(col, row + 1) == CellKind.Outside;

    private static bool PassageOpen(FloorPlan plan, int col, int row, DoorAxis axis) => axis == DoorAxis.WestEast
        ? plan.KindAt(col, row - 1) != CellKind.Wall && plan.KindAt(col, row + 1) != CellKind.Wall
        : plan.KindAt(col - 1, row) != CellKind.Wall && plan.KindAt(col + 1, row) != CellKind.Wall;

    /// <summary>
    /// A cell in a wall line between two spaces: walls on two opposite sides, open on the other two, and on at least
    /// one open side the room spreads past the wall (both diagonal cells open). A corridor's cells have walls on
    /// the diagonals too, so they are not gaps.
    /// </summary>
    private static bool InWallGap(FloorPlan plan, int col, int row)
    {
        bool Wall(int c, int r) => plan.KindAt(c, r) == CellKind.Wall;
        if (Wall(col - 1, row) && Wall(col + 1, row) && !Wall(col, row - 1) && !Wall(col, row + 1))
            return (!Wall(col - 1, row - 1) && !Wall(col + 1, row - 1)) || (!Wall(col - 1, row + 1) && !Wall(col + 1, row + 1));
        if (Wall(col, row - 1) && Wall(col, row + 1) && !Wall(col - 1, row) && !Wall(col + 1, row))
            return (!Wall(col - 1, row - 1) && !Wall(col - 1, row + 1)) || (!Wall(col + 1, row - 1) && !Wall(col + 1, row + 1));
        return false;
    }

    private static void CheckKeysAndDoors(FloorPlan plan, List<FloorPlanException> problems)
    {
        for (char key = '1'; key <= '3'; key++)
        {
            char door = FloorPlan.DoorOfKey(key);
            var keys = plan.FindAll(key);
            var doors = plan.FindAll(door);
            if (keys.Count > 0 && doors.Count == 0)
                problems.Add(plan.ErrorAt(keys[0].Col, keys[0].Row, $"key '{key}' opens no door: there is no '{door}'"));
            if (doors.Count > 0 && keys.Count == 0)
                problems.Add(plan.ErrorAt(doors[0].Col, doors[0].Row, $"door '{door}' has no key '{key}' anywhere"));
        }
    }

    private static void CheckRoutes(FloorPlan plan, bool hasGoal, List<FloorPlanException> problems)
    {
        plan.TryFind('P', out int pc, out int pr);
        // Keys picked up in turn: a locked door opens once its key has been reached; the chaser's door never
        // counts as a way for the player, who must not need the chaser to open it.
        var opened = new bool[4];
        bool[,] reached;
        while (true)
        {
            reached = Flood(plan, pc, pr, opened);
            bool more = false;
            for (char key = '1'; key <= '3'; key++)
            {
                int k = key - '0';
                if (opened[k]) continue;
                foreach (var (c, r) in plan.FindAll(key))
                    if (reached[c, r]) { opened[k] = true; more = true; break; }
            }
            if (!more) break;
        }
        for (char key = '1'; key <= '3'; key++)
            foreach (var (c, r) in plan.FindAll(key))
                if (!reached[c, r])
                    problems.Add(plan.ErrorAt(c, r,
                        $"key '{key}' cannot be reached from the start without passing its door '{FloorPlan.DoorOfKey(key)}' or a door whose key comes later"));
        if (!hasGoal) return;
        plan.TryFind('G', out int gc, out int gr);
        if (!reached[gc, gr])
            problems.Add(plan.ErrorAt(gc, gr, "the goal cannot be reached from the start, not even with every key"));
        var unlocked = Flood(plan, pc, pr, new bool[4], chaserDoorOpen: true);
        if (unlocked[gc, gr])
            problems.Add(plan.ErrorAt(gc, gr, "the goal can be reached without opening a locked door"));
    }

    /// <summary>Cells the player can walk to: floor, doorways and the locked doors opened so far; furniture blocks.</summary>
    private static bool[,] Flood(FloorPlan plan, int startCol, int startRow, bool[] opened, bool chaserDoorOpen = false)
    {
        var seen = new bool[plan.Columns, plan.Rows];
        var queue = new Queue<(int, int)>();
        seen[startCol, startRow] = true;
        queue.Enqueue((startCol, startRow));
        while (queue.Count > 0)
        {
            var (c, r) = queue.Dequeue();
            Visit(c - 1, r);
            Visit(c + 1, r);
            Visit(c, r - 1);
            Visit(c, r + 1);
        }
        return seen;

        void Visit(int c, int r)
        {
            if (c < 0 || r < 0 || c >= plan.Columns || r >= plan.Rows || seen[c, r]) return;
            char ch = plan[c, r];
            bool open = FloorPlan.KindOf(ch) switch
            {
                CellKind.Floor => true,
                CellKind.Door => ch == 'O' ? chaserDoorOpen : opened[FloorPlan.KeyOfDoor(ch)],
                _ => false,
            };
            if (!open) return;
            seen[c, r] = true;
            queue.Enqueue((c, r));
        }
    }

    private static void CheckEnemies(FloorPlan plan, bool hasStart, List<FloorPlanException> problems)
    {
        var chasers = plan.FindAll('E');
        var attackers = plan.FindAll('Z');
        var chaserDoors = plan.FindAll('O');
        if (chasers.Count > 0 && chaserDoors.Count == 0)
            problems.Add(plan.ErrorAt(chasers[0].Col, chasers[0].Row, "the chaser 'E' has no door 'O' to break out through"));
        if (chaserDoors.Count > 0 && chasers.Count == 0)
            problems.Add(plan.ErrorAt(chaserDoors[0].Col, chaserDoors[0].Row, "a chaser's door 'O' without a chaser 'E'"));
        for (int i = 1; i < chaserDoors.Count; i++)
            problems.Add(plan.ErrorAt(chaserDoors[i].Col, chaserDoors[i].Row, "a second chaser's door 'O': the chaser breaks out through one"));
        if (chasers.Count + attackers.Count == 0) return;

        // The enemies' mesh: every floor and door cell (they open doors), furniture and walls blocked.
        var mesh = NavigationMesh.FromFloorPlan(plan.Grid, c => FloorPlan.KindOf(c) is CellKind.Floor or CellKind.Door,
            System.Numerics.Vector3.Zero, 1f, AgentRadius);
        var player = System.Numerics.Vector3.Zero;
        if (hasStart && plan.TryFind('P', out int pc, out int pr)) player = plan.CellCentre(pc, pr);
        foreach (var (list, who) in new[] { (chasers, "chaser 'E'"), (attackers, "slow attacker 'Z'") })
            foreach (var (c, r) in list)
            {
                var at = plan.CellCentre(c, r);
                if (!mesh.IsWalkable(at))
                    problems.Add(plan.ErrorAt(c, r, $"the {who} starts off the navigation mesh (too close to a wall or furniture)"));
                else if (hasStart && !mesh.AreConnected(at, player))
                    problems.Add(plan.ErrorAt(c, r, $"the {who} cannot reach the player's start on the navigation mesh"));
            }
    }
}
