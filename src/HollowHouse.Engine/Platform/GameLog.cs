using System.Text;
using HollowHouse.Engine.Storage;

namespace HollowHouse.Engine.Platform;

/// <summary>
/// The game's log: plain lines and error lines, to standard error and to a log file. The file is appended at its true
/// end, made 0600, never through a link, and bounded: past <see cref="DefaultFileLimit"/> bytes it becomes
/// <c>NAME.1</c> (one older generation is kept) and a new file begins, with the heading line again. Whatever was there
/// before, the older generation keeps at most the limit: of a larger file only its last lines are kept.
/// </summary>
public sealed class GameLog : IDisposable
{
    /// <summary>The size at which the log file starts a new generation.</summary>
    public const long DefaultFileLimit = 1L << 20;

    private const int Kept = 4096;
    private readonly Queue<LogLine> recent = new();
    private readonly TextWriter? console;
    private readonly string? filePath;
    private readonly long fileLimit;
    private AppendFile? file;
    private long fileLength;
    private readonly string? heading;

    /// <param name="console">Where lines are echoed (standard error on the desktop; null to keep quiet).</param>
    /// <param name="filePath">The log file, appended to; null for none.</param>
    /// <param name="heading">The launch's first line in the file (version, release, machine), not echoed; it heads every generation.</param>
    /// <param name="fileLimit">Bytes after which the file starts a new generation.</param>
    public GameLog(TextWriter? console = null, string? filePath = null, string? heading = null, long fileLimit = DefaultFileLimit)
    {
        this.console = console;
        this.heading = heading;
        this.fileLimit = Math.Max(fileLimit, 1024);
        if (filePath == null) return;
        this.filePath = Path.GetFullPath(filePath);
        string problem;
        try
        {
            PrivateFiles.EnsureFolder(Path.GetDirectoryName(this.filePath)!);
            problem = OpenFile(startOfLaunch: true);
            if (file != null && heading != null) Append(heading);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (file == null) Write(new LogLine(true, $"Log file '{filePath}' cannot be opened: {problem}"));
        else if (problem.Length > 0) Write(new LogLine(true, problem));
    }

    /// <summary>Raised for every line, after it is written.</summary>
    public event Action<LogLine>? LineWritten;

    public void Info(string message) => Write(new LogLine(false, message));

    public void Error(string message) => Write(new LogLine(true, message));

    /// <summary>A copy of the last lines written, oldest first (at most a few thousand).</summary>
    public IReadOnlyCollection<LogLine> Recent
    {
        get { lock (recent) return recent.ToArray(); }
    }

    /// <summary>The texts of the recent lines, oldest first.</summary>
    public List<string> RecentTexts()
    {
        lock (recent)
        {
            var list = new List<string>(recent.Count);
            foreach (var l in recent) list.Add(l.Text);
            return list;
        }
    }

    // Read under the writers' lock: a line written from another thread meanwhile would break the walk.
    public bool Contains(string text)
    {
        lock (recent)
        {
            foreach (var l in recent) if (l.Text == text) return true;
            return false;
        }
    }

    private void Write(LogLine line)
    {
        // A host may write from two threads at start (the window's and the first scene's build): one line at a time.
        lock (recent)
        {
            if (recent.Count == Kept) recent.Dequeue();
            recent.Enqueue(line);
            string formatted = line.IsError ? "error: " + line.Text : line.Text;
            console?.WriteLine(formatted);
            if (file != null) WriteToFile(formatted);
            LineWritten?.Invoke(line);
        }
    }

    private void WriteToFile(string formatted)
    {
        if (fileLength >= fileLimit)
        {
            file!.Dispose();
            file = null;
            string problem;
            try
            {
                problem = OpenFile(startOfLaunch: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return; // the console still has the lines
            }
            if (file == null) return;
            if (heading != null) Append(heading);
            if (problem.Length > 0 && file != null) Append("error: " + problem);
            if (file == null) return;
        }
        Append(formatted);
    }

    private void Append(string formatted)
    {
        byte[] bytes = Encoding.UTF8.GetBytes($"{DateTime.UtcNow:O} {formatted}\n");
        if (file!.Append(bytes))
        {
            fileLength += bytes.Length;
            return;
        }
        // A full disk must not stop the game; the console still has the lines.
        file.Dispose();
        file = null;
    }

    /// <summary>
    /// Opens the file, first moving a full one to the older generation; something that is not a file under the name
    /// is kept aside. Returns a problem to report, empty when none.
    /// </summary>
    private string OpenFile(bool startOfLaunch)
    {
        string path = filePath!, problem = "";
        if (startOfLaunch && new FileInfo(path) is { Exists: true } existing && existing.Length >= fileLimit) Roll(path);
        else if (!startOfLaunch) Roll(path);

        file = PrivateFiles.OpenAppend(path, out string why, out bool notRegular);
        if (file == null && notRegular && (!Directory.Exists(path) || PrivateFiles.IsLink(path)))
        {
            string kept = PrivateFiles.MoveAside(path);
            problem = $"Log file '{path}' was not a regular file ({why}); kept as '{kept}', a new log begins.";
            file = PrivateFiles.OpenAppend(path, out why, out _);
        }
        if (file == null) return why;
        fileLength = file.Length;
        return problem;
    }

    private void Roll(string path)
    {
        if (!File.Exists(path) || PrivateFiles.IsLink(path)) return;
        long length = new FileInfo(path).Length;
        // Our own file passes the limit by a line at most; anything larger was made elsewhere: keep only its end.
        if (length <= fileLimit * 2)
        {
            File.Move(path, path + ".1", overwrite: true);
            return;
        }
        PrivateFiles.ReplaceAtomically(path + ".1", LastLines(path, fileLimit));
        File.Delete(path);
    }

    /// <summary>The end of a file, at most <paramref name="limit"/> bytes, from the start of a line.</summary>
    private static byte[] LastLines(string path, long limit)
    {
        using var stream = PrivateFiles.OpenRead(path);
        if (stream == null) return [];
        long from = Math.Max(0, stream.Length - limit);
        var bytes = new byte[stream.Length - from];
        stream.Position = from;
        stream.ReadExactly(bytes);
        int start = from == 0 ? 0 : Array.IndexOf(bytes, (byte)'\n') + 1;
        return bytes[start..];
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}

public readonly record struct LogLine(bool IsError, string Text);
