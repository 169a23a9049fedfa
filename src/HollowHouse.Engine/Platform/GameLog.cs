namespace HollowHouse.Engine.Platform;

/// <summary>The game's log: plain lines and error lines, to standard error and to a log file.</summary>
public sealed class GameLog : IDisposable
{
    private const int Kept = 4096;
    private readonly Queue<LogLine> recent = new();
    private readonly TextWriter? console;
    private StreamWriter? file;

    /// <param name="console">Where lines are echoed (standard error on the desktop; null to keep quiet).</param>
    /// <param name="filePath">The log file, appended to; null for none.</param>
    public GameLog(TextWriter? console = null, string? filePath = null)
    {
        this.console = console;
        if (filePath == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
            Write(new LogLine(true, $"Log file '{filePath}' cannot be opened: {e.Message}"));
        }
    }

    /// <summary>Raised for every line, after it is written.</summary>
    public event Action<LogLine>? LineWritten;

    public void Info(string message) => Write(new LogLine(false, message));

    public void Error(string message) => Write(new LogLine(true, message));

    /// <summary>The last lines written, oldest first (at most a few thousand).</summary>
    public IReadOnlyCollection<LogLine> Recent => recent;

    /// <summary>The texts of the recent lines, oldest first.</summary>
    public List<string> RecentTexts()
    {
        var list = new List<string>(recent.Count);
        foreach (var l in recent) list.Add(l.Text);
        return list;
    }

    public bool Contains(string text)
    {
        foreach (var l in recent) if (l.Text == text) return true;
        return false;
    }

    private void Write(LogLine line)
    {
        if (recent.Count == Kept) recent.Dequeue();
        recent.Enqueue(line);
        string formatted = line.IsError ? "error: " + line.Text : line.Text;
        console?.WriteLine(formatted);
        try
        {
            file?.WriteLine($"{DateTime.UtcNow:O} {formatted}");
        }
        catch (IOException)
        {
            file = null; // a full disk must not stop the game; the console still has the lines
        }
        LineWritten?.Invoke(line);
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}

public readonly record struct LogLine(bool IsError, string Text);
