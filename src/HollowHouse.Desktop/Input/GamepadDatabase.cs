using System.Globalization;
using System.Text;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Storage;

namespace HollowHouse.Desktop.Input;

/// <summary>
/// <c>gamecontrollerdb.txt</c>, a gamepad mapping database the player keeps in the data folder (SDL's format, one
/// mapping a line: <c>GUID,name,a:b0,b:b1,…,platform:Linux,</c>). It is read like the folder's other files: only a
/// regular file, never waited on, at most <see cref="LargestReadable"/> bytes. Each line is checked the way the
/// window library reads it, so what is handed over is what it takes, and the log can say how many were added.
/// </summary>
internal static class GamepadDatabase
{
    public const string FileName = "gamecontrollerdb.txt";

    /// <summary>SDL's whole community database is about half a megabyte; this leaves it room to grow many times.</summary>
    public const long LargestReadable = 8L << 20;

    /// <summary>
    /// The most mappings handed over: the library looks each new one up among those it has one by one, so a hundred
    /// thousand would hold the start for many seconds. SDL's database has a few thousand for every system together.
    /// </summary>
    public const int MostMappings = 5000;

    // The library's limits: a line of at most 1023 bytes, a name of at most 127.
    private const int LongestLine = 1023, LongestName = 127;

    /// <summary>What a database held.</summary>
    public sealed record Reading(string Text, int Added, int OtherSystems, int Unreadable, int Replaced, int OverLimit, string FirstProblem);

    /// <summary>
    /// Reads the file and hands its mappings to <paramref name="apply"/> (the window library), with one line in the
    /// log: how many were added, or why none were. A missing file says nothing; the library's own mappings stay.
    /// </summary>
    public static Reading? Load(string folder, GameLog log, Func<string, int> apply)
    {
        string path = Path.Combine(folder, FileName);
        switch (PrivateFiles.TryRead(path, LargestReadable, out byte[] bytes, out string problem))
        {
            case FileRead.Missing:
                return null;
            case FileRead.Damaged:
                log.Error($"Gamepad mappings '{path}' {problem}; the library's own mappings are used.");
                return null;
        }
        var reading = Read(bytes, "Linux");
        if (reading.Added > 0 && apply(reading.Text) == 0)
        {
            log.Error($"Gamepad mappings '{path}': the window library took none of its {reading.Added} mappings; its own are used.");
            return reading;
        }
        log.Info(Describe(path, reading));
        return reading;
    }

    public static string Describe(string path, Reading r)
    {
        var line = new StringBuilder($"Gamepad mappings from '{path}': {r.Added} added");
        if (r.OtherSystems > 0) line.Append($", {r.OtherSystems} for other systems left out");
        if (r.Replaced > 0) line.Append($", {r.Replaced} repeated (the last of each counts)");
        if (r.OverLimit > 0) line.Append($", {r.OverLimit} past the first {MostMappings} left out");
        if (r.Unreadable > 0) line.Append($", {r.Unreadable} not understood (the first: {r.FirstProblem})");
        return line.Append('.').ToString();
    }

    /// <summary>
    /// The mappings of a database that the library takes on <paramref name="platform"/>, one a line, the last of each
    /// pad only; comments and blank lines are no mappings.
    /// </summary>
    public static Reading Read(ReadOnlySpan<byte> bytes, string platform)
    {
        string text = Encoding.UTF8.GetString(bytes);
        // By pad, lower-case: the library matches its pads that way, and a later line replaces an earlier one.
        var byGuid = new Dictionary<string, int>(StringComparer.Ordinal);
        var kept = new List<string?>();
        int other = 0, unreadable = 0, replaced = 0, over = 0;
        string first = "";
        int lineNumber = 0;
        foreach (var raw in text.AsSpan().EnumerateLines())
        {
            lineNumber++;
            var line = raw.Trim();
            // The library reads only lines that start with a hexadecimal digit: the rest are comments to it.
            if (line.IsEmpty || !char.IsAsciiHexDigit(line[0])) continue;
            switch (Check(line, platform, out string guid, out string problem))
            {
                case LineKind.OtherSystem:
                    other++;
                    continue;
                case LineKind.Unreadable:
                    if (unreadable++ == 0) first = $"line {lineNumber.ToString(CultureInfo.InvariantCulture)} {problem}";
                    continue;
            }
            if (byGuid.TryGetValue(guid, out int at))
            {
                kept[at] = null;
                replaced++;
            }
            else if (byGuid.Count >= MostMappings)
            {
                over++;
                continue;
            }
            byGuid[guid] = kept.Count;
            kept.Add(line.ToString());
        }
        var handed = new StringBuilder();
        foreach (var l in kept)
            if (l != null) handed.Append(l).Append('\n');
        return new Reading(handed.ToString(), byGuid.Count, other, unreadable, replaced, over, first);
    }

    private enum LineKind { Mapping, OtherSystem, Unreadable }

    /// <summary>One line as the library reads it: a GUID of 32 hexadecimal digits, a name, then fields <c>key:value</c>.</summary>
    private static LineKind Check(ReadOnlySpan<char> line, string platform, out string guid, out string problem)
    {
        guid = "";
        problem = "";
        if (Encoding.UTF8.GetByteCount(line) > LongestLine) return Bad(out problem, $"is longer than {LongestLine} bytes");
        if (line.Contains('\0')) return Bad(out problem, "holds a NUL character");
        int comma = line.IndexOf(',');
        if (comma != 32) return Bad(out problem, "does not begin with a GUID of 32 hexadecimal digits");
        foreach (char c in line[..32])
            if (!char.IsAsciiHexDigit(c)) return Bad(out problem, "does not begin with a GUID of 32 hexadecimal digits");
        guid = line[..32].ToString().ToLowerInvariant();
        var rest = line[33..];
        comma = rest.IndexOf(',');
        if (comma < 0) return Bad(out problem, "has no name followed by a comma");
        if (Encoding.UTF8.GetByteCount(rest[..comma]) > LongestName) return Bad(out problem, $"has a name longer than {LongestName} bytes");
        rest = rest[(comma + 1)..];
        bool any = false;
        while (!rest.IsEmpty)
        {
            int end = rest.IndexOf(',');
            var field = end < 0 ? rest : rest[..end];
            rest = end < 0 ? default : rest[(end + 1)..];
            if (field.IsEmpty) continue;
            // The library refuses a line whose output has a half-axis sign.
            if (field[0] is '+' or '-') return Bad(out problem, $"has the field '{field}', which the window library does not take");
            int colon = field.IndexOf(':');
            if (colon <= 0) return Bad(out problem, $"has the field '{field}' without a 'name:value' form");
            var key = field[..colon];
            var value = field[(colon + 1)..];
            if (key.SequenceEqual("platform"))
            {
                if (!value.StartsWith(platform, StringComparison.Ordinal)) return LineKind.OtherSystem;
                continue;
            }
            any = true;
        }
        if (!any) return Bad(out problem, "maps no input");
        return LineKind.Mapping;
    }

    private static LineKind Bad(out string problem, string what)
    {
        problem = what;
        return LineKind.Unreadable;
    }
}
