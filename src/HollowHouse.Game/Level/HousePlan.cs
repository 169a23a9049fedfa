using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace HollowHouse.Game.Level;

/// <summary>A floor plan that cannot be read: says which plan, line and column.</summary>
public sealed class HousePlanException(string plan, int line, int column, string message)
    : Exception($"{plan}, line {line}, column {column}: {message}")
{
    public string Plan { get; } = plan;
    public int Line { get; } = line;
    public int Column { get; } = column;
}

/// <summary>
/// A level's floor plan as read from its text: the header's settings and the grid, one character a 1 m cell.
/// The first grid line is the north side (largest z), the first column the west side (smallest x).
/// </summary>
public sealed class HousePlan
{
    /// <summary>Every character a grid may hold.</summary>
    public const string KnownCells = " #.:,~'PG123ABCOEZH^LFWTcbskwu";

    private readonly Dictionary<string, string> header;

    private HousePlan(string name, Dictionary<string, string> header, string[] rows, int firstGridLine)
    {
        Name = name;
        this.header = header;
        Rows = rows;
        FirstGridLine = firstGridLine;
        int width = 0;
        foreach (var r in rows) width = Math.Max(width, r.Length);
        Columns = width;
    }

    public string Name { get; }

    /// <summary>The grid lines, north first; shorter lines are outside beyond their end.</summary>
    public IReadOnlyList<string> Rows { get; }

    public int RowCount => Rows.Count;
    public int Columns { get; }

    /// <summary>Line number (1-based) of the grid's first line in the text.</summary>
    public int FirstGridLine { get; }

    public char this[int col, int row] =>
        row >= 0 && row < Rows.Count && col >= 0 && col < Rows[row].Length ? Rows[row][col] : ' ';

    /// <summary>Centre of a cell on the floor (y = 0), in the level root's space.</summary>
    public Vector3 CellCentre(int col, int row) => new(col + 0.5f, 0f, Rows.Count - 1 - row + 0.5f);

    /// <summary>The cell a point of the level root's space lies in.</summary>
    public (int Col, int Row) CellOf(Vector3 p) => ((int)MathF.Floor(p.X), Rows.Count - 1 - (int)MathF.Floor(p.Z));

    public string Text(string key, string fallback) => header.TryGetValue(key, out var v) ? v : fallback;

    public float Number(string key, float fallback) =>
        header.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f) ? f : fallback;

    /// <summary>Every cell holding <paramref name="c"/>, north-west first.</summary>
    public List<(int Col, int Row)> Find(char c)
    {
        var found = new List<(int, int)>();
        for (int r = 0; r < Rows.Count; r++)
            for (int x = 0; x < Rows[r].Length; x++)
                if (Rows[r][x] == c) found.Add((x, r));
        return found;
    }

    /// <summary>Reads a plan. Bad text throws <see cref="HousePlanException"/> naming the line and column.</summary>
    public static HousePlan Parse(string name, string text)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        var header = new Dictionary<string, string>(StringComparer.Ordinal);
        int i = 0;
        for (; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.StartsWith('#')) continue;
            if (line.Trim().Length == 0) { i++; break; }
            int eq = line.IndexOf('=');
            if (eq <= 0) throw new HousePlanException(name, i + 1, 1, $"expected 'key = value' in the header, found \"{line}\"");
            header[line[..eq].Trim()] = line[(eq + 1)..].Trim();
        }
        var rows = new List<string>();
        int first = -1;
        for (; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd();
            // In the grid a comment is '#' and a blank, so that a row may start with a wall.
            if (line == "#" || line.StartsWith("# ", StringComparison.Ordinal)) continue;
            if (first < 0 && line.Length == 0) continue;
            if (first < 0) first = i + 1;
            for (int c = 0; c < line.Length; c++)
                if (KnownCells.IndexOf(line[c]) < 0)
                    throw new HousePlanException(name, i + 1, c + 1, $"unknown cell '{line[c]}'");
            rows.Add(line);
        }
        while (rows.Count > 0 && rows[^1].Length == 0) rows.RemoveAt(rows.Count - 1);
        if (rows.Count == 0) throw new HousePlanException(name, lines.Length, 1, "the plan has no grid");
        return new HousePlan(name, header, rows.ToArray(), first);
    }

    /// <summary>Reads level <paramref name="level"/>'s plan from the game's embedded levels.</summary>
    public static HousePlan ForLevel(int level)
    {
        string file = $"level{level}.txt";
        var assembly = typeof(HousePlan).Assembly;
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            if (!resource.EndsWith("." + file, StringComparison.Ordinal)) continue;
            using var stream = assembly.GetManifestResourceStream(resource)!;
            using var reader = new StreamReader(stream);
            return Parse(file, reader.ReadToEnd());
        }
        throw new FileNotFoundException($"No floor plan '{file}' among the game's levels.", file);
    }

    /// <summary>Whether the game carries a plan for the level.</summary>
    public static bool Exists(int level)
    {
        string suffix = $".level{level}.txt";
        foreach (var resource in Assembly.GetExecutingAssembly().GetManifestResourceNames())
            if (resource.EndsWith(suffix, StringComparison.Ordinal)) return true;
        return false;
    }
}
