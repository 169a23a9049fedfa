/*
 * Builds each custom event as one JSON object in memory, then hands it with its newline to the
 * file in a single append. The file is opened for each event and released afterwards. I/O and
 * access failures end in the game log instead of reaching the caller, and that event is lost.
 */
using System.Text.Json;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Storage;

namespace HollowHouse.Services.Analytics;

/// <summary>Analytics custom events as JSON lines in a file of the data folder, one event a line.</summary>
public sealed class JsonLinesAnalytics : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl";

    /// <summary>
    /// Called anew at each use, so a changed folder takes effect with the next event.
    /// </summary>
    private readonly Func<string> folder;
    private readonly GameLog log;
    private bool failed;

    public JsonLinesAnalytics(Func<string> folder, GameLog log)
    {
        this.folder = folder;
        this.log = log;
    }

    public string FilePath => Path.Combine(folder(), FileName);

    public void CustomEvent(string name, IReadOnlyDictionary<string, object> values)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", DateTime.UtcNow);
            json.WriteString("event", name ?? "");
            json.WriteStartObject("values");
            if (values != null)
                foreach (var (key, value) in values)
                {
                    switch (value)
                    {
                        case int i: json.WriteNumber(key, i); break;
                        case long l: json.WriteNumber(key, l); break;
                        // JSON has no number for NaN or infinity and the writer throws on them, so
                        // they fall to the default case and become strings such as "NaN".
                        case float f when float.IsFinite(f): json.WriteNumber(key, f); break;
                        case double d when double.IsFinite(d): json.WriteNumber(key, d); break;
                        case bool b: json.WriteBoolean(key, b); break;
                        case null: json.WriteNull(key); break;
                        default: json.WriteString(key, value.ToString()); break;
                    }
                }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        // Must come after the using block: disposing the writer flushes the object into the
        // buffer, so the newline lands behind it.
        buffer.WriteByte((byte)'\n');
        try
        {
            PrivateFiles.EnsureFolder(folder());
            using var file = PrivateFiles.OpenAppendReplacing(FilePath, out string problem, out string? keptAs) ?? throw new IOException(problem);
            if (keptAs != null) log.Error($"Analytics file '{FilePath}' was not a regular file ({problem}); kept as '{keptAs}', a new one begins.");
            // GetBuffer returns the whole backing array, often longer than what was written; the
            // slice keeps its unused tail out of the file.
            if (!file.Append(buffer.GetBuffer().AsSpan(0, (int)buffer.Length))) throw new IOException("the system refused the write");
            failed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line per run of failures: a full disk must not flood the log.
            if (!failed) log.Error($"Analytics event '{name}' not written: {e.Message}");
            failed = true;
        }
    }
}
