using HollowHouse.Engine.Platform;

namespace HollowHouse.Engine.Storage;

/// <summary>
/// Writes the preferences file on a thread of its own, so a slow disk (a sync can take tens of milliseconds) never
/// holds up a frame. The frame hands over a copy of the values; a copy handed while another is being written
/// replaces any copy still waiting, so the last values always win and nothing older is written after them. Every
/// write goes through <see cref="PreferencesFile.Write"/> and keeps its crash-safety steps. What the writes log is
/// kept here and passed on by the frame (<see cref="Collect"/>), so the log stays on the frame's thread.
/// </summary>
internal sealed class PreferencesWriter : IDisposable
{
    private readonly PreferencesFile file;
    // Started by the first hand-over: a store that only reads, or only saves at quit, never has one.
    private Thread? thread;
    private readonly object gate = new();
    private readonly List<LogLine> lines = new();
    private PreferenceValues? waiting;
    private PreferenceValues? spare;
    private int waitingVersion;
    private bool writing;
    private bool stopping;
    private int doneVersion;
    private bool doneOk = true;
    // Read without the lock by the frame: a cheap "anything to collect?".
    private volatile bool news;

    public PreferencesWriter(PreferencesFile file)
    {
        this.file = file;
    }

    /// <summary>Versions handed so far; the one just handed is this number.</summary>
    public int HandedVersion { get; private set; }

    /// <summary>Copies the values for the writer and returns at once (the copy reuses buffers once they exist).</summary>
    public int Hand(PreferenceValues values)
    {
        lock (gate)
        {
            var copy = waiting ?? spare ?? new PreferenceValues();
            if (ReferenceEquals(copy, spare)) spare = null;
            copy.CopyFrom(values);
            waiting = copy;
            waitingVersion = ++HandedVersion;
            Monitor.PulseAll(gate);
        }
        if (thread == null)
        {
            thread = new Thread(Run) { IsBackground = true, Name = "Preferences writer" };
            thread.Start();
        }
        return HandedVersion;
    }

    /// <summary>
    /// Passes the writes' log lines to <paramref name="log"/> and tells how the newest finished write went;
    /// false when no write finished since the last call.
    /// </summary>
    public bool Collect(GameLog log, out int version, out bool ok)
    {
        version = 0;
        ok = true;
        if (!news) return false;
        int count;
        lock (gate)
        {
            news = false;
            version = doneVersion;
            ok = doneOk;
            count = lines.Count;
            // Lines are few (one per failed write at most); logging them under the lock keeps their order.
            for (int i = 0; i < count; i++)
            {
                var line = lines[i];
                if (line.IsError) log.Error(line.Text);
                else log.Info(line.Text);
            }
            lines.Clear();
        }
        return true;
    }

    /// <summary>
    /// Writes the values on the calling thread once the writer is idle, and returns when they are written (or failed):
    /// for a quit, where waiting is the point, without two trips to the writer's thread.
    /// </summary>
    public void WriteNow(PreferenceValues values)
    {
        int version;
        lock (gate)
        {
            while (waiting != null || writing) Monitor.Wait(gate);
            writing = true;
            version = ++HandedVersion;
        }
        Finish(version, WriteOnce(values));
    }

    /// <summary>Blocks until every handed copy is written (or failed).</summary>
    public void WaitUntilIdle()
    {
        lock (gate)
        {
            while (waiting != null || writing) Monitor.Wait(gate);
        }
    }

    /// <summary>Waits for the last write, then ends the thread.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (stopping) return;
            stopping = true;
            Monitor.PulseAll(gate);
        }
        thread?.Join();
    }

    private void Run()
    {
        while (true)
        {
            PreferenceValues values;
            int version;
            lock (gate)
            {
                while (waiting == null && !stopping) Monitor.Wait(gate);
                if (waiting == null) return;
                values = waiting;
                version = waitingVersion;
                waiting = null;
                writing = true;
            }

            var outcome = WriteOnce(values);
            lock (gate) spare = values;
            Finish(version, outcome);
        }
    }

    private (bool Ok, List<LogLine> Lines) WriteOnce(PreferenceValues values)
    {
        var written = new List<LogLine>(1);
        try
        {
            return (file.Write(values, written), written);
        }
        catch (Exception e)
        {
            // Whatever goes wrong here must not end the game: the values stay in memory, as after any failed write.
            written.Add(new LogLine(true, $"Stored preferences could not be written to '{file.MainPath}': {e.GetType().Name}: {e.Message}; the values are kept in memory and written at the next change."));
            return (false, written);
        }
    }

    private void Finish(int version, (bool Ok, List<LogLine> Lines) outcome)
    {
        lock (gate)
        {
            writing = false;
            doneVersion = version;
            doneOk = outcome.Ok;
            lines.AddRange(outcome.Lines);
            news = true;
            Monitor.PulseAll(gate);
        }
    }
}
