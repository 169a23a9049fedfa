using System.Globalization;
using System.Numerics;

namespace HollowHouse.Game.House;

/// <summary>The floor a cell is laid with.</summary>
public enum FloorKind { Wood, Tile, Carpet }

/// <summary>How a door cell sits: in a wall running west–east (walls west and east of it) or north–south.</summary>
public enum DoorAxis { None, WestEast, NorthSouth }

/// <summary>What a plan character stands for, as far as building and walking go.</summary>
public enum CellKind
{
    /// <summary>Nothing: the space around the house.</summary>
    Outside,
    Wall,
    /// <summary>Walkable floor, possibly with something lying on it (a key, a pickup, a start, a lamp above).</summary>
    Floor,
    /// <summary>A door in a wall gap: a locked one (`A`–`C`) or the chaser's (`O`).</summary>
    Door,
    /// <summary>Furniture standing on the floor.</summary>
    Furniture,
    /// <summary>A cell of a flight of stairs (`&gt;` `&lt;` `v` `n`: the way it rises), up to the storey above.</summary>
    Stair,
    /// <summary>The stairwell (`_`): no floor, open to the flight below.</summary>
    Well,
}

/// <summary>
/// A flight of stairs on its lower storey: <see cref="Length"/> cells from (<see cref="Col"/>, <see cref="Row"/>)
/// on, rising by (<see cref="StepCols"/>, <see cref="StepRows"/>) a cell from the foot's cell before it to the
/// landing's cell after it on <see cref="Upper"/> (null when no storey stands above).
/// </summary>
public sealed record Flight(FloorPlan Lower, FloorPlan? Upper, int Col, int Row, int Length, int StepCols, int StepRows)
{
    public (int Col, int Row) Foot => (Col - StepCols, Row - StepRows);
    public (int Col, int Row) Landing => (Col + StepCols * Length, Row + StepRows * Length);

    /// <summary>The flight's cells, foot end first.</summary>
    public IEnumerable<(int Col, int Row)> Cells()
    {
        for (int i = 0; i < Length; i++) yield return (Col + StepCols * i, Row + StepRows * i);
    }

    /// <summary>How high it climbs: to the storey above, or a storey's gap when there is none.</summary>
    public float Rise => Upper != null ? Upper.Height - Lower.Height : FloorPlan.StoreyGap;

    /// <summary>The middle of the foot's edge (where the first step starts) and of the top's, in the level root's space.</summary>
    public System.Numerics.Vector3 Bottom => Lower.CellCentre(Col, Row) - new System.Numerics.Vector3(StepCols, 0f, -StepRows) * 0.5f;
    public System.Numerics.Vector3 Top => Lower.CellCentre(Col + StepCols * (Length - 1), Row + StepRows * (Length - 1)) +
        new System.Numerics.Vector3(StepCols * 0.5f, Rise, -StepRows * 0.5f);
}

/// <summary>A plan that cannot be read, or that breaks a rule of the house: names the plan, the line and the column.</summary>
public sealed class FloorPlanException : Exception
{
    public FloorPlanException(string plan, int line, int column, string problem)
        : base($"{plan}:{line}:{column}: {problem}")
    {
        Plan = plan;
        Line = line;
        Column = column;
        Problem = problem;
    }

    public string Plan { get; }

    /// <summary>1-based line of the plan's text.</summary>
    public int Line { get; }

    /// <summary>1-based column of the plan's text.</summary>
    public int Column { get; }

    public string Problem { get; }
}

/// <summary>
/// A level of the house as text: a header of <c>key = value</c> lines, one empty line, then the grid, one
/// character a cell of 1 m × 1 m. The first grid line is the north side (largest z), the first column the west
/// (smallest x); cell (col, row) has its centre at x = col + 0.5, z = (rows − 1 − row) + 0.5, floor top at y = 0 (a
/// storey's height in a house of storeys).
/// Lines starting with <c>#</c> are comments in the header. Inside the grid a row may itself start with a wall, so
/// there a comment starts with <c>"# "</c> (a hash and a blank): no closed house has a row that starts with a wall
/// and then outside.
/// </summary>
/// <remarks>
/// A house of several storeys gives each its own grid after a line <c>storey = name, height</c> (or
/// <c>storey = name, height, ceiling</c>): the floor's top in metres (the ground floor at 0, a cellar below it),
/// and the storey's own ceiling instead of the header's. Every storey's grid starts at the same north line and
/// west column, so a cell lies straight above the same cell of the storey below; storeys stand at least
/// <see cref="StoreyGap"/> apart; empty lines at the start of a storey's grid are rows of outside, so a small
/// storey can begin further south. A plan without a <c>storey</c> line is one storey, "ground", at 0.
/// A flight of stairs is a straight run of one arrow along its axis, drawn on the lower storey: <c>&gt;</c> rises
/// east, <c>&lt;</c> west, <c>v</c> south, <c>n</c> north (the arrow points up the flight). It climbs from the floor
/// cell at its foot to the floor cell just past its top on the next storey above, where the cells over the flight
/// are the stairwell <c>_</c>: no floor there, and no ceiling over the flight below. A landing is the floor cell at
/// the top, or a storey of its own between two flights.
/// </remarks>
public sealed class FloorPlan
{
    public const float DefaultCeiling = 2.6f;
    public const float DefaultFog = 14f;

    /// <summary>The least height between two storeys' floors: a door's height and a floor's thickness with room to spare.</summary>
    public const float StoreyGap = 2.4f;

    /// <summary>The name of the one storey of a plan without <c>storey</c> lines.</summary>
    public const string GroundName = "ground";

    private readonly string[] rows;
    private readonly int[] lineOfRow;
    private FloorPlan[] storeys;
    private float? ownCeiling;

    private FloorPlan(string name, Dictionary<string, string> header, string[] rows, int[] lineOfRow, int columns)
    {
        Name = name;
        Header = header;
        this.rows = rows;
        this.lineOfRow = lineOfRow;
        Columns = columns;
        storeys = [this];
    }

    /// <summary>Every storey of the house in the plan's order, this one among them; the plan read is the first.</summary>
    public IReadOnlyList<FloorPlan> Storeys => storeys;

    /// <summary>Whether the house has more than one storey.</summary>
    public bool HasStoreys => storeys.Length > 1;

    /// <summary>The storey's name from its <c>storey</c> line ("ground" without one).</summary>
    public string StoreyName { get; private set; } = GroundName;

    /// <summary>The top of this storey's floor, metres in the level root's space.</summary>
    public float Height { get; private set; }

    /// <summary>This storey's place in <see cref="Storeys"/>.</summary>
    public int StoreyIndex { get; private set; }

    /// <summary>1-based line of this storey's <c>storey</c> line (0 without one).</summary>
    public int StoreyLine { get; private set; }

    /// <summary>The next storey up (the smallest height above this one's), or null at the top.</summary>
    public FloorPlan? StoreyAbove
    {
        get
        {
            FloorPlan? best = null;
            foreach (var s in storeys)
                if (s.Height > Height && (best == null || s.Height < best.Height)) best = s;
            return best;
        }
    }

    /// <summary>The next storey down, or null at the bottom.</summary>
    public FloorPlan? StoreyBelow
    {
        get
        {
            FloorPlan? best = null;
            foreach (var s in storeys)
                if (s.Height < Height && (best == null || s.Height > best.Height)) best = s;
            return best;
        }
    }

    /// <summary>
    /// The index in <see cref="Storeys"/> of the storey a point of the level root's space is on: the highest whose
    /// floor is at most half a metre above the point (a figure halfway up a flight still counts as below); the
    /// lowest when the point is below them all.
    /// </summary>
    public int StoreyAt(System.Numerics.Vector3 point)
    {
        int best = -1, lowest = 0;
        for (int i = 0; i < storeys.Length; i++)
        {
            if (storeys[i].Height < storeys[lowest].Height) lowest = i;
            if (storeys[i].Height <= point.Y + 0.5f && (best < 0 || storeys[i].Height > storeys[best].Height)) best = i;
        }
        return best < 0 ? lowest : best;
    }

    /// <summary>The plan's name in messages: its file's name without ".txt" ("level2").</summary>
    public string Name { get; }

    /// <summary>The header's <c>name</c>, or the plan's name.</summary>
    public string Title => Header.TryGetValue("name", out var t) && t.Length > 0 ? t : Name;

    public IReadOnlyDictionary<string, string> Header { get; }

    public int Columns { get; }
    public int Rows => rows.Length;

    /// <summary>The grid lines as written (shorter lines end in outside).</summary>
    public IReadOnlyList<string> Grid => rows;

    /// <summary>Floor of plain `.` cells.</summary>
    public FloorKind Floor { get; private set; } = FloorKind.Wood;
    public string Wallpaper { get; private set; } = Surfaces.DefaultWallpaper;
    /// <summary>The height of the rooms above the floor: the storey's own, else the header's.</summary>
    public float Ceiling
    {
        get => ownCeiling ?? headerCeiling;
        private set => headerCeiling = value;
    }

    private float headerCeiling = DefaultCeiling;

    /// <summary>Distance in metres at which the fog swallows everything.</summary>
    public float Fog { get; private set; } = DefaultFog;

    /// <summary>Name of the level's ambient loop, or null for the library's choice for the level.</summary>
    public string? Ambient { get; private set; }

    /// <summary>The player's start heading in degrees: 0 north (+z), 90 east (+x).</summary>
    public float Facing { get; private set; }

    /// <summary>The chaser's agent speed in m/s, or null for the builder's default.</summary>
    public float? ChaserSpeed { get; private set; }

    /// <summary>The slow attacker's walk speed, or null for the builder's default.</summary>
    public float? WalkSpeed { get; private set; }

    /// <summary>The ceiling lamps' strength and reach in metres, or null for the builder's defaults.</summary>
    public float? LampLight { get; private set; }
    public float? LampRange { get; private set; }

    /// <summary>The light that reaches everywhere (0 to 1 of white), or null for the builder's default.</summary>
    public float? AmbientLight { get; private set; }

    /// <summary>The character at (col, row); outside the grid or past a short line it is outside (' ').</summary>
    public char this[int col, int row] =>
        row >= 0 && row < rows.Length && col >= 0 && col < rows[row].Length ? rows[row][col] : ' ';

    /// <summary>1-based line of the plan's text that holds grid row <paramref name="row"/>.</summary>
    public int LineOf(int row) => lineOfRow[Math.Clamp(row, 0, lineOfRow.Length - 1)];

    /// <summary>An error at a cell, with the plan's line and column.</summary>
    public FloorPlanException ErrorAt(int col, int row, string problem) => new(Name, LineOf(row), col + 1, problem);

    /// <summary>Centre of a cell on the floor (y = the storey's height) in the level root's space.</summary>
    public Vector3 CellCentre(int col, int row) => new(col + 0.5f, Height, Rows - 1 - row + 0.5f);

    /// <summary>The cell that holds a point of the level root's space (it may lie outside the grid).</summary>
    public (int Col, int Row) CellAt(Vector3 point) =>
        ((int)MathF.Floor(point.X), Rows - 1 - (int)MathF.Floor(point.Z));

    public CellKind KindAt(int col, int row) => KindOf(this[col, row]);

    /// <summary>Walkable for the nav mesh: floor cells and door cells (furniture blocks; the builder may open a table).</summary>
    public bool IsOpen(int col, int row) => KindAt(col, row) is CellKind.Floor or CellKind.Door;

    /// <summary>
    /// The floor laid in a cell: its own kind for `.` `:` `,` `~`; under a lamp, a painting, a key, a start or a piece
    /// of furniture the floor most of the eight cells around it have (the header's on a tie or with none); the
    /// header's in doors and doorways.
    /// </summary>
    public FloorKind FloorAt(int col, int row)
    {
        char cell = this[col, row];
        if (IsFloorCharacter(cell) || cell == '\'' || KindOf(cell) is not (CellKind.Floor or CellKind.Furniture)) return FloorOf(cell, Floor);
        // Otherwise a marker in a carpeted room would lie on a patch of the header's boards.
        int wood = 0, tile = 0, carpet = 0;
        for (int r = row - 1; r <= row + 1; r++)
            for (int c = col - 1; c <= col + 1; c++)
            {
                char near = this[c, r];
                if (!IsFloorCharacter(near)) continue;
                switch (FloorOf(near, Floor))
                {
                    case FloorKind.Wood: wood++; break;
                    case FloorKind.Tile: tile++; break;
                    default: carpet++; break;
                }
            }
        int own = Floor switch { FloorKind.Wood => wood, FloorKind.Tile => tile, _ => carpet };
        int most = Math.Max(wood, Math.Max(tile, carpet));
        if (own == most) return Floor;
        return wood == most ? FloorKind.Wood : tile == most ? FloorKind.Tile : FloorKind.Carpet;
    }

    private static bool IsFloorCharacter(char c) => c is '.' or ':' or ',' or '~';

    /// <summary>The floor laid under a cell character, given the header's floor for plain cells.</summary>
    public static FloorKind FloorOf(char cell, FloorKind headerFloor) => cell switch
    {
        ':' => FloorKind.Wood,
        ',' => FloorKind.Tile,
        '~' => FloorKind.Carpet,
        _ => headerFloor,
    };

    /// <summary>How the door (or doorway) at a cell sits, from the walls beside it; None if it has no opposite pair.</summary>
    public DoorAxis DoorAxisAt(int col, int row)
    {
        bool we = KindAt(col - 1, row) == CellKind.Wall && KindAt(col + 1, row) == CellKind.Wall;
        bool ns = KindAt(col, row - 1) == CellKind.Wall && KindAt(col, row + 1) == CellKind.Wall;
        if (we == ns) return DoorAxis.None;
        return we ? DoorAxis.WestEast : DoorAxis.NorthSouth;
    }

    /// <summary>The flights of stairs drawn on this storey, north to south, west to east by their foot ends.</summary>
    public List<Flight> Flights()
    {
        var found = new List<Flight>();
        var above = StoreyAbove;
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < rows[r].Length; c++)
            {
                char ch = rows[r][c];
                var (dc, dr) = RiseOf(ch);
                if (dc == 0 && dr == 0 || this[c - dc, r - dr] == ch) continue;
                int n = 1;
                while (this[c + dc * n, r + dr * n] == ch) n++;
                found.Add(new Flight(this, above, c, r, n, dc, dr));
            }
        return found;
    }

    /// <summary>Every flight of the house, storey by storey.</summary>
    public List<Flight> AllFlights()
    {
        var all = new List<Flight>();
        foreach (var s in storeys) all.AddRange(s.Flights());
        return all;
    }

    /// <summary>Every cell holding <paramref name="c"/>, north to south, west to east.</summary>
    public List<(int Col, int Row)> FindAll(char c)
    {
        var found = new List<(int, int)>();
        for (int r = 0; r < rows.Length; r++)
            for (int col = 0; col < rows[r].Length; col++)
                if (rows[r][col] == c) found.Add((col, r));
        return found;
    }

    /// <summary>Every cell holding <paramref name="c"/> on every storey, storey by storey in the plan's order.</summary>
    public List<(FloorPlan Storey, int Col, int Row)> FindEverywhere(char c)
    {
        var found = new List<(FloorPlan, int, int)>();
        foreach (var s in storeys)
            foreach (var (col, row) in s.FindAll(c)) found.Add((s, col, row));
        return found;
    }

    /// <summary>The first cell holding <paramref name="c"/>, if any.</summary>
    public bool TryFind(char c, out int col, out int row)
    {
        for (row = 0; row < rows.Length; row++)
        {
            col = rows[row].IndexOf(c);
            if (col >= 0) return true;
        }
        col = row = -1;
        return false;
    }

    /// <summary>What a character stands for; unknown characters are outside (the parser refuses them).</summary>
    public static CellKind KindOf(char c) => c switch
    {
        '#' => CellKind.Wall,
        '.' or ':' or ',' or '~' or '\'' or 'P' or 'G' or '1' or '2' or '3' or 'E' or 'Z' or 'H' or '^' or 'L' or 'F' or 'W' or 'V' or 'Y' => CellKind.Floor,
        'A' or 'B' or 'C' or 'O' => CellKind.Door,
        'T' or 'c' or 'b' or 's' or 'k' or 'w' or 'u' or 'g' => CellKind.Furniture,
        '>' or '<' or 'v' or 'n' => CellKind.Stair,
        '_' => CellKind.Well,
        _ => CellKind.Outside,
    };

    /// <summary>The way a flight's cell rises, in columns and rows (a row further south is +1); (0, 0) for any other cell.</summary>
    public static (int Cols, int Rows) RiseOf(char c) => c switch
    {
        '>' => (1, 0),
        '<' => (-1, 0),
        'v' => (0, 1),
        'n' => (0, -1),
        _ => (0, 0),
    };

    public static bool IsKnown(char c) => c == ' ' || KindOf(c) != CellKind.Outside;

    /// <summary>The key (1–3) that opens a locked door (`A`–`C`), or 0.</summary>
    public static int KeyOfDoor(char door) => door is >= 'A' and <= 'C' ? door - 'A' + 1 : 0;

    /// <summary>The door (`A`–`C`) that key 1–3 opens.</summary>
    public static char DoorOfKey(char key) => (char)('A' + (key - '1'));

    /// <summary>Reads a plan; <paramref name="name"/> names it in messages. Refuses what it cannot read.</summary>
    public static FloorPlan Parse(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++) lines[i] = lines[i].TrimEnd('\r');

        var header = new Dictionary<string, string>(StringComparer.Ordinal);
        var headerAt = new Dictionary<string, (int Line, int Column)>(StringComparer.Ordinal);
        int at = 0;
        // The header runs to the first empty line; a first line that is not "key = value" starts the grid at once.
        for (; at < lines.Length; at++)
        {
            string line = lines[at];
            if (line.StartsWith('#')) continue;
            if (line.Length == 0) { at++; break; }
            if (IsStoreyLine(line)) break;
            int eq = line.IndexOf('=');
            if (eq < 0)
            {
                if (header.Count == 0) break;
                throw new FloorPlanException(name, at + 1, 1, "expected 'key = value' or the empty line before the grid");
            }
            string key = line[..eq].Trim(), value = line[(eq + 1)..].Trim();
            if (key.Length == 0) throw new FloorPlanException(name, at + 1, 1, "a header line without a key");
            if (header.ContainsKey(key)) throw new FloorPlanException(name, at + 1, 1, $"'{key}' is set twice");
            header[key] = value;
            string raw = line[(eq + 1)..];
            headerAt[key] = (at + 1, eq + 2 + raw.Length - raw.TrimStart().Length);
        }

        // The grid: one, or one a storey after each "storey = name, height" line.
        var parts = new List<(string Storey, int Line, List<string> Rows, List<int> Lines)>();
        (string, int, List<string>, List<int>) current = ("", 0, new List<string>(), new List<int>());
        for (; at < lines.Length; at++)
        {
            string line = lines[at];
            if (line.StartsWith("# ", StringComparison.Ordinal)) continue;
            if (IsStoreyLine(line))
            {
                if (parts.Count == 0 && current.Item2 == 0 && !AllEmpty(current.Item3))
                    throw new FloorPlanException(name, at + 1, 1, "grid rows before the first 'storey =' line: give every storey its line");
                if (parts.Count > 0 || current.Item2 > 0) parts.Add(current);
                current = (line, at + 1, new List<string>(), new List<int>());
                continue;
            }
            if (line.Length != 0)
                for (int c = 0; c < line.Length; c++)
                    if (!IsKnown(line[c]))
                        throw new FloorPlanException(name, at + 1, c + 1, $"unknown cell '{Printable(line[c])}'");
            current.Item3.Add(line);
            current.Item4.Add(at + 1);
        }
        parts.Add(current);

        var grids = new List<(string[] Rows, int[] Lines)>();
        foreach (var (storey, storeyLine, gridRows, gridLines) in parts)
        {
            int first = 0;
            // A storey's grid may begin with empty lines: rows of outside, so a small storey starts further south.
            if (storeyLine == 0)
                while (first < gridRows.Count && gridRows[first].Length == 0) first++;
            int lastFilled = gridRows.Count - 1;
            while (lastFilled >= first && gridRows[lastFilled].Length == 0) lastFilled--;
            int filled = first;
            while (filled < gridRows.Count && gridRows[filled].Length == 0) filled++;
            if (lastFilled < filled)
                throw storeyLine > 0
                    ? new FloorPlanException(name, storeyLine, 1, "the storey has no grid")
                    : new FloorPlanException(name, Math.Max(1, lines.Length), 1, "the plan has no grid");
            // Empty lines around a grid are nothing; one inside it would split the house in two.
            for (int r = filled; r <= lastFilled; r++)
                if (gridRows[r].Length == 0)
                    throw new FloorPlanException(name, gridLines[r], 1, "an empty line inside the grid");
            grids.Add((gridRows.GetRange(first, lastFilled - first + 1).ToArray(), gridLines.GetRange(first, lastFilled - first + 1).ToArray()));
        }

        int columns = 0, rowCount = 0;
        foreach (var (g, _) in grids)
        {
            rowCount = Math.Max(rowCount, g.Length);
            foreach (var r in g) columns = Math.Max(columns, r.Length);
        }
        var all = new FloorPlan[grids.Count];
        for (int i = 0; i < grids.Count; i++)
        {
            var (g, gl) = grids[i];
            // Every storey counts its rows from the same north line, so short ones end in outside.
            var padded = new string[rowCount];
            var paddedLines = new int[rowCount];
            for (int r = 0; r < rowCount; r++)
            {
                padded[r] = r < g.Length ? g[r] : "";
                paddedLines[r] = gl[Math.Min(r, gl.Length - 1)];
            }
            var plan = new FloorPlan(name, header, padded, paddedLines, columns) { StoreyIndex = i };
            plan.ReadHeader(headerAt);
            if (parts[i].Line > 0) plan.ReadStorey(parts[i].Storey, parts[i].Line);
            all[i] = plan;
        }
        foreach (var p in all) p.storeys = all;
        CheckStoreys(name, all);
        return all[0];
    }

    private static bool AllEmpty(List<string> rows)
    {
        foreach (var r in rows)
            if (r.Length > 0) return false;
        return true;
    }

    private static bool IsStoreyLine(string line)
    {
        if (!line.StartsWith("storey", StringComparison.Ordinal)) return false;
        int eq = line.IndexOf('=');
        return eq > 0 && line[6..eq].Trim().Length == 0;
    }

    private void ReadStorey(string line, int lineNumber)
    {
        StoreyLine = lineNumber;
        string value = line[(line.IndexOf('=') + 1)..];
        FloorPlanException Bad(string what) => new(Name, lineNumber, 1, $"storey = '{value.Trim()}': {what}");
        var fields = value.Split(',');
        if (fields.Length is < 2 or > 3) throw Bad("expected 'storey = name, height' or 'storey = name, height, ceiling'");
        StoreyName = fields[0].Trim();
        if (StoreyName.Length == 0) throw Bad("a storey needs a name");
        Height = Number(fields[1].Trim(), -30f, 30f) ?? throw Bad("expected a height from -30 to 30 metres");
        if (fields.Length == 3) ownCeiling = Number(fields[2].Trim(), 2f, 8f) ?? throw Bad("expected a ceiling from 2 to 8 metres");
    }

    private static void CheckStoreys(string name, FloorPlan[] all)
    {
        for (int i = 0; i < all.Length; i++)
            for (int j = 0; j < i; j++)
            {
                if (all[i].StoreyName == all[j].StoreyName)
                    throw new FloorPlanException(name, all[i].StoreyLine, 1, $"a second storey named '{all[i].StoreyName}' (the first is at line {all[j].StoreyLine})");
                if (MathF.Abs(all[i].Height - all[j].Height) < StoreyGap)
                    throw new FloorPlanException(name, all[i].StoreyLine, 1,
                        $"storey '{all[i].StoreyName}' stands {MathF.Abs(all[i].Height - all[j].Height):0.##} m from '{all[j].StoreyName}': storeys stand at least {StoreyGap:0.0} m apart");
            }
    }

    private void ReadHeader(Dictionary<string, (int Line, int Column)> at)
    {
        foreach (var (key, value) in Header)
        {
            var (line, column) = at[key];
            FloorPlanException Bad(string what) => new(Name, line, column, $"{key} = '{value}': {what}");
            switch (key)
            {
                case "name":
                    break;
                case "floor":
                    Floor = value switch
                    {
                        "wood" => FloorKind.Wood,
                        "tile" => FloorKind.Tile,
                        "carpet" => FloorKind.Carpet,
                        _ => throw Bad("expected wood, tile or carpet"),
                    };
                    break;
                case "wallpaper":
                    if (!Surfaces.IsWallpaper(value)) throw Bad("not a wallpaper: " + string.Join(", ", Surfaces.WallpaperStyles));
                    Wallpaper = value;
                    break;
                case "ambient":
                    if (!HouseSounds.IsAmbient(value)) throw Bad("not an ambient loop: " + string.Join(", ", HouseSounds.AmbientNames));
                    Ambient = value;
                    break;
                case "ceiling":
                    Ceiling = Number(value, 2f, 8f) ?? throw Bad("expected a height from 2 to 8 metres");
                    break;
                case "fog":
                    Fog = Number(value, 1f, 200f) ?? throw Bad("expected a distance from 1 to 200 metres");
                    break;
                case "facing":
                    Facing = Number(value, -360f, 360f) ?? throw Bad("expected degrees from -360 to 360");
                    break;
                case "chaser_speed":
                    ChaserSpeed = Number(value, 0.1f, 10f) ?? throw Bad("expected a speed from 0.1 to 10 m/s");
                    break;
                case "walk_speed":
                    WalkSpeed = Number(value, 0.1f, 10f) ?? throw Bad("expected a speed from 0.1 to 10 m/s");
                    break;
                case "lamp_light":
                    LampLight = Number(value, 0f, 4f) ?? throw Bad("expected a strength from 0 to 4");
                    break;
                case "lamp_range":
                    LampRange = Number(value, 1f, 30f) ?? throw Bad("expected a reach from 1 to 30 metres");
                    break;
                case "ambient_light":
                    AmbientLight = Number(value, 0f, 0.5f) ?? throw Bad("expected a share of white from 0 to 0.5");
                    break;
                default:
                    throw new FloorPlanException(Name, line, 1, $"unknown header key '{key}'");
            }
        }
    }

    private static float? Number(string text, float min, float max) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) && v >= min && v <= max
            ? v : null;

    private static string Printable(char c) => c switch
    {
        '\t' => "\\t",
        < ' ' => $"\\u{(int)c:x4}",
        _ => c.ToString(),
    };

    private const string ResourcePrefix = "levels/";

    /// <summary>The plan of level <paramref name="level"/> ("level1" …), read from the game's embedded plans.</summary>
    public static FloorPlan ForLevel(int level) => Load("level" + level.ToString(CultureInfo.InvariantCulture));

    /// <summary>An embedded plan by its name without ".txt"; a missing one is a <see cref="FloorPlanException"/>.</summary>
    public static FloorPlan Load(string name) =>
        Parse(name, ReadText(name) ?? throw new FloorPlanException(name, 1, 1, "no such plan in the game"));

    /// <summary>The text of an embedded plan, or null.</summary>
    public static string? ReadText(string name)
    {
        using var stream = typeof(FloorPlan).Assembly.GetManifestResourceStream(ResourcePrefix + name + ".txt");
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The names of every embedded plan ("level1", …), in order.</summary>
    public static IReadOnlyList<string> PlanNames()
    {
        var names = new List<string>();
        foreach (var r in typeof(FloorPlan).Assembly.GetManifestResourceNames())
            if (r.StartsWith(ResourcePrefix, StringComparison.Ordinal) && r.EndsWith(".txt", StringComparison.Ordinal))
                names.Add(r[ResourcePrefix.Length..^4]);
        names.Sort(StringComparer.Ordinal);
        return names;
    }
}
