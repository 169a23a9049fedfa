using System.Numerics;
using HollowHouse.Engine.Navigation;

namespace HollowHouse.Game.House;

/// <summary>
/// The rules a plan keeps so that its level can be played: one start and one goal; every key's door exists and the
/// key is reachable before its door; the goal lies behind the locked doors; every enemy starts on the navigation
/// mesh and can reach the player; nothing but a door or a doorway stands in a wall's gap; doors sit between two
/// walls; no floor is open to the outside. Across storeys: a flight rises from floor at its foot to floor on the
/// storey above, under a stairwell as long as itself and no steeper than a stair; every stairwell has its flight;
/// every storey can be reached from the start; the keys' order holds over the flights too. Each problem names the
/// plan, the line and the column.
/// </summary>
public static class FloorPlanCheck
{
    /// <summary>Agent radius the enemies' navigation mesh is checked with.</summary>
    public const float AgentRadius = 0.3f;

    /// <summary>The steepest a flight may climb, in degrees (the walker takes up to 45°).</summary>
    public const float SteepestFlight = 40f;

    /// <summary>Every problem of the plan, in the order the rules are checked; empty for a good plan.</summary>
    public static List<FloorPlanException> Check(FloorPlan plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        var problems = new List<FloorPlanException>();
        bool hasStart = CheckOne(plan, 'P', "player start", problems);
        bool hasGoal = CheckOne(plan, 'G', "goal", problems);
        foreach (var storey in plan.Storeys) CheckCells(storey, problems);
        CheckFlights(plan, problems);
        CheckKeysAndDoors(plan, problems);
        if (hasStart) CheckRoutes(plan, hasGoal, problems);
        CheckEnemies(plan, hasStart, problems);
        return problems;
    }

    private static bool CheckOne(FloorPlan plan, char c, string what, List<FloorPlanException> problems)
    {
        var found = plan.FindEverywhere(c);
        if (found.Count == 0) problems.Add(plan.ErrorAt(0, 0, $"no {what} '{c}'"));
        for (int i = 1; i < found.Count; i++)
            problems.Add(found[i].Storey.ErrorAt(found[i].Col, found[i].Row,
                $"a second {what} '{c}' (the first is at line {found[0].Storey.LineOf(found[0].Row)}, column {found[0].Col + 1})"));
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
                else if (kind is not (CellKind.Stair or CellKind.Well) && c is not ('.' or ':' or ',' or '~') && InWallGap(plan, col, row))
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

    /// <summary>Where a flight's foot or landing may be: floor the walker stands on (a doorway, not a door or furniture).</summary>
    private static bool Standable(FloorPlan storey, int col, int row) => storey.KindAt(col, row) == CellKind.Floor;

    private static void CheckFlights(FloorPlan plan, List<FloorPlanException> problems)
    {
        float steepest = MathF.Tan(SteepestFlight * MathF.PI / 180f);
        var wellFed = new HashSet<(int Storey, int Col, int Row)>();
        foreach (var f in plan.AllFlights())
        {
            var lower = f.Lower;
            var (fc, fr) = f.Foot;
            char arrow = lower[f.Col, f.Row];
            if (!Standable(lower, fc, fr))
                problems.Add(lower.ErrorAt(f.Col, f.Row, $"the flight '{arrow}' starts from '{lower[fc, fr]}' at its foot: a flight rises from floor"));
            if (f.Upper == null)
            {
                problems.Add(lower.ErrorAt(f.Col, f.Row, $"the flight '{arrow}' rises to no storey: there is none above '{lower.StoreyName}'"));
                continue;
            }
            var upper = f.Upper;
            var (lc, lr) = f.Landing;
            char landing = upper[lc, lr];
            if (!Standable(upper, lc, lr))
                problems.Add(upper.ErrorAt(lc, lr, upper.KindAt(lc, lr) == CellKind.Wall
                    ? $"the flight '{arrow}' from line {lower.LineOf(f.Row)}, column {f.Col + 1} lands in a wall"
                    : $"the flight '{arrow}' from line {lower.LineOf(f.Row)}, column {f.Col + 1} lands on '{landing}', not on floor"));
            if (f.Rise / f.Length > steepest)
                problems.Add(lower.ErrorAt(f.Col, f.Row,
                    $"the flight '{arrow}' climbs {f.Rise:0.##} m in {f.Length} cells: too steep, it needs {(int)MathF.Ceiling(f.Rise / steepest - 1e-3f)}"));
            foreach (var (c, r) in f.Cells())
            {
                wellFed.Add((upper.StoreyIndex, c, r));
                if (upper[c, r] != '_')
                    problems.Add(upper.ErrorAt(c, r, $"'{upper[c, r]}' stands over the flight from line {lower.LineOf(f.Row)}, column {f.Col + 1}: the stairwell '_' must"));
            }
        }
        foreach (var storey in plan.Storeys)
            foreach (var (c, r) in storey.FindAll('_'))
                if (!wellFed.Contains((storey.StoreyIndex, c, r)))
                    problems.Add(storey.ErrorAt(c, r, "a stairwell '_' with no flight rising through it"));
    }

    private static void CheckKeysAndDoors(FloorPlan plan, List<FloorPlanException> problems)
    {
        for (char key = '1'; key <= '3'; key++)
        {
            char door = FloorPlan.DoorOfKey(key);
            var keys = plan.FindEverywhere(key);
            var doors = plan.FindEverywhere(door);
            if (keys.Count > 0 && doors.Count == 0)
                problems.Add(keys[0].Storey.ErrorAt(keys[0].Col, keys[0].Row, $"key '{key}' opens no door: there is no '{door}'"));
            if (doors.Count > 0 && keys.Count == 0)
                problems.Add(doors[0].Storey.ErrorAt(doors[0].Col, doors[0].Row, $"door '{door}' has no key '{key}' anywhere"));
        }
    }

    private static void CheckRoutes(FloorPlan plan, bool hasGoal, List<FloorPlanException> problems)
    {
        var start = plan.FindEverywhere('P')[0];
        // Keys picked up in turn: a locked door opens once its key has been reached; the chaser's door never
        // counts as a way for the player, who must not need the chaser to open it.
        var opened = new bool[4];
        bool[][,] reached;
        while (true)
        {
            reached = Flood(plan, start, opened);
            bool more = false;
            for (char key = '1'; key <= '3'; key++)
            {
                int k = key - '0';
                if (opened[k]) continue;
                foreach (var (s, c, r) in plan.FindEverywhere(key))
                    if (reached[s.StoreyIndex][c, r]) { opened[k] = true; more = true; break; }
            }
            if (!more) break;
        }
        for (char key = '1'; key <= '3'; key++)
            foreach (var (s, c, r) in plan.FindEverywhere(key))
                if (!reached[s.StoreyIndex][c, r])
                    problems.Add(s.ErrorAt(c, r,
                        $"key '{key}' cannot be reached from the start without passing its door '{FloorPlan.DoorOfKey(key)}' or a door whose key comes later"));
        if (hasGoal)
        {
            var (gs, gc, gr) = plan.FindEverywhere('G')[0];
            if (!reached[gs.StoreyIndex][gc, gr])
                problems.Add(gs.ErrorAt(gc, gr, "the goal cannot be reached from the start, not even with every key"));
            var unlocked = Flood(plan, start, new bool[4], chaserDoorOpen: true);
            if (unlocked[gs.StoreyIndex][gc, gr])
                problems.Add(gs.ErrorAt(gc, gr, "the goal can be reached without opening a locked door"));
        }
        if (!plan.HasStoreys) return;
        var anyWay = Flood(plan, start, [true, true, true, true], chaserDoorOpen: true);
        foreach (var storey in plan.Storeys)
        {
            bool any = false;
            for (int r = 0; r < storey.Rows && !any; r++)
                for (int c = 0; c < storey.Columns && !any; c++) any = anyWay[storey.StoreyIndex][c, r];
            if (!any)
                problems.Add(new FloorPlanException(plan.Name, storey.StoreyLine, 1,
                    $"storey '{storey.StoreyName}' cannot be reached from the start: no flight leads to it"));
        }
    }

    /// <summary>
    /// Cells the player can walk to, storey by storey: floor, doorways and the locked doors opened so far (furniture
    /// blocks), and up or down a flight from its foot to its landing.
    /// </summary>
    private static bool[][,] Flood(FloorPlan plan, (FloorPlan Storey, int Col, int Row) start, bool[] opened, bool chaserDoorOpen = false)
    {
        var storeys = plan.Storeys;
        var seen = new bool[storeys.Count][,];
        for (int i = 0; i < seen.Length; i++) seen[i] = new bool[storeys[i].Columns, storeys[i].Rows];
        // A flight joins its foot and its landing both ways.
        var links = new Dictionary<(int, int, int), List<(int, int, int)>>();
        foreach (var f in plan.AllFlights())
        {
            if (f.Upper == null) continue;
            var a = (f.Lower.StoreyIndex, f.Foot.Col, f.Foot.Row);
            var b = (f.Upper.StoreyIndex, f.Landing.Col, f.Landing.Row);
            Link(a, b);
            Link(b, a);
        }
        var queue = new Queue<(int, int, int)>();
        seen[start.Storey.StoreyIndex][start.Col, start.Row] = true;
        queue.Enqueue((start.Storey.StoreyIndex, start.Col, start.Row));
        while (queue.Count > 0)
        {
            var (s, c, r) = queue.Dequeue();
            Visit(s, c - 1, r);
            Visit(s, c + 1, r);
            Visit(s, c, r - 1);
            Visit(s, c, r + 1);
            if (links.TryGetValue((s, c, r), out var to))
                foreach (var (ts, tc, tr) in to) Visit(ts, tc, tr);
        }
        return seen;

        void Link((int, int, int) a, (int, int, int) b)
        {
            if (!links.TryGetValue(a, out var list)) links[a] = list = new List<(int, int, int)>();
            list.Add(b);
        }

        void Visit(int s, int c, int r)
        {
            var storey = storeys[s];
            if (c < 0 || r < 0 || c >= storey.Columns || r >= storey.Rows || seen[s][c, r]) return;
            char ch = storey[c, r];
            bool open = FloorPlan.KindOf(ch) switch
            {
                CellKind.Floor => true,
                CellKind.Door => ch == 'O' ? chaserDoorOpen : opened[FloorPlan.KeyOfDoor(ch)],
                _ => false,
            };
            if (!open) return;
            seen[s][c, r] = true;
            queue.Enqueue((s, c, r));
        }
    }

    private static void CheckEnemies(FloorPlan plan, bool hasStart, List<FloorPlanException> problems)
    {
        var chasers = plan.FindEverywhere('E');
        var attackers = plan.FindEverywhere('Z');
        var chaserDoors = plan.FindEverywhere('O');
        if (chasers.Count > 0 && chaserDoors.Count == 0)
            problems.Add(chasers[0].Storey.ErrorAt(chasers[0].Col, chasers[0].Row, "the chaser 'E' has no door 'O' to break out through"));
        if (chaserDoors.Count > 0 && chasers.Count == 0)
            problems.Add(chaserDoors[0].Storey.ErrorAt(chaserDoors[0].Col, chaserDoors[0].Row, "a chaser's door 'O' without a chaser 'E'"));
        for (int i = 1; i < chaserDoors.Count; i++)
            problems.Add(chaserDoors[i].Storey.ErrorAt(chaserDoors[i].Col, chaserDoors[i].Row, "a second chaser's door 'O': the chaser breaks out through one"));
        if (chasers.Count + attackers.Count == 0) return;

        // The enemies' ways: every floor and door cell of each storey (they open doors), furniture and walls
        // blocked, the flights joining the storeys.
        var ways = HouseNavigation.LayersOf(plan, Vector3.Zero, (s, c, r) => FloorPlan.KindOf(s[c, r]) is CellKind.Floor or CellKind.Door, AgentRadius, 0);
        var player = Vector3.Zero;
        if (hasStart)
        {
            var (ps, pc, pr) = plan.FindEverywhere('P')[0];
            player = ps.CellCentre(pc, pr);
        }
        foreach (var (list, who) in new[] { (chasers, "chaser 'E'"), (attackers, "slow attacker 'Z'") })
            foreach (var (s, c, r) in list)
            {
                var at = s.CellCentre(c, r);
                if (!ways.IsWalkable(at))
                    problems.Add(s.ErrorAt(c, r, $"the {who} starts off the navigation mesh (too close to a wall or furniture)"));
                else if (hasStart && !ways.AreConnected(at, player))
                    problems.Add(s.ErrorAt(c, r, $"the {who} cannot reach the player's start on the navigation mesh"));
            }
    }
}
