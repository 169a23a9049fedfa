using System.Text;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Storage;

namespace HollowHouse.Engine.Input;

/// <summary>
/// The player's bindings kept as text in the data folder, read over the game's defaults. The file is the player's:
/// it is written only when a binding changed, and then only the lines of the changed bindings are replaced (new
/// ones added at the end); comments, blank lines and lines the game does not understand stay as they were.
/// </summary>
public sealed class BindingsFile
{
    public const string FileName = "bindings.txt";

    /// <summary>No honest bindings file comes near this size.</summary>
    public const long LargestReadable = 1L << 20;

    /// <summary>Unreadable lines reported one by one; the rest are counted in one line.</summary>
    private const int ProblemsShown = 20;

    private static ReadOnlySpan<byte> Utf8Mark => [0xEF, 0xBB, 0xBF];

    private readonly Func<InputBindings> defaults;
    private readonly GameLog log;
    // The file's lines as read, and each binding's line as it stood after the load: what a save compares with.
    private readonly List<string> lines = new();
    private readonly Dictionary<string, string> asLoaded = new(StringComparer.Ordinal);

    public BindingsFile(string folder, Func<InputBindings> defaults, GameLog log)
    {
        Path = System.IO.Path.Combine(folder, FileName);
        this.defaults = defaults;
        this.log = log;
    }

    public string Path { get; }

    /// <summary>
    /// The defaults with the saved lines applied. A line that cannot be read leaves its name at the default, with one
    /// error line; a file that is not a regular file or is too large is kept aside, and the defaults are used.
    /// </summary>
    public InputBindings Load()
    {
        var bindings = defaults();
        lines.Clear();
        switch (PrivateFiles.TryRead(Path, LargestReadable, out byte[] bytes, out string problem))
        {
            case FileRead.Read:
                var text = Encoding.UTF8.GetString(bytes.AsSpan().StartsWith(Utf8Mark) ? bytes.AsSpan(Utf8Mark.Length) : bytes);
                lines.AddRange(text.Split('\n'));
                if (lines.Count > 0 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
                ApplyLines(bindings);
                break;
            case FileRead.Damaged:
                log.Error($"Bindings '{Path}' {problem}; {KeepAside()}; the default keys are used.");
                break;
        }
        asLoaded.Clear();
        foreach (var b in bindings.All) asLoaded[b.Name] = InputBindings.LineOf(b);
        return bindings;
    }

    private void ApplyLines(InputBindings bindings)
    {
        int unreadable = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            switch (bindings.ReadLine(lines[i], out var binding, out var sources, out string problem))
            {
                case InputBindings.LineKind.Binding:
                    bindings.Rebind(binding!.Name, sources!.ToArray());
                    break;
                case InputBindings.LineKind.Unreadable:
                    if (++unreadable <= ProblemsShown)
                        log.Error($"Bindings '{Path}' line {i + 1} {problem}; {(binding != null ? $"'{binding.Name}' keeps its keys" : "it is left out")}.");
                    break;
            }
        }
        if (unreadable > ProblemsShown)
            log.Error($"Bindings '{Path}': {unreadable - ProblemsShown} more lines cannot be read; they are left out.");
    }

    /// <summary>
    /// Writes the file if the player changed a binding since the load: the changed bindings' lines are replaced in
    /// place, through a temporary file renamed over the old one. A failure is one error line.
    /// </summary>
    public void Save(InputBindings bindings)
    {
        var changed = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var b in bindings.All)
        {
            string line = InputBindings.LineOf(b);
            if (!asLoaded.TryGetValue(b.Name, out var before) || before != line) changed[b.Name] = line;
        }
        if (changed.Count == 0) return;

        var written = new List<string>(lines.Count + changed.Count);
        var placed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in lines)
        {
            if (bindings.ReadLine(line, out var binding, out _, out _) == InputBindings.LineKind.Binding
                && changed.TryGetValue(binding!.Name, out var replacement))
            {
                written.Add(replacement);
                placed.Add(binding.Name);
            }
            else written.Add(line);
        }
        foreach (var b in bindings.All)
            if (changed.TryGetValue(b.Name, out var line) && !placed.Contains(b.Name)) written.Add(line);

        var text = new StringBuilder();
        foreach (var line in written) text.Append(line).Append('\n');
        try
        {
            // Something other than a file under the name would make the rename fail for ever.
            if (Directory.Exists(Path)) log.Error($"Bindings '{Path}' was a folder; {KeepAside()}.");
            PrivateFiles.ReplaceAtomically(Path, Encoding.UTF8.GetBytes(text.ToString()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Bindings '{Path}' cannot be written: {e.Message}");
            return;
        }
        lines.Clear();
        lines.AddRange(written);
        foreach (var (name, line) in changed) asLoaded[name] = line;
    }

    private string KeepAside()
    {
        try
        {
            return $"kept as '{PrivateFiles.MoveAside(Path)}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it could not be kept aside ({e.Message})";
        }
    }
}
