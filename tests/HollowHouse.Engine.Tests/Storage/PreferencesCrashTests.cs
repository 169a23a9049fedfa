using System.Diagnostics;

namespace HollowHouse.Engine.Tests.Storage;

/// <summary>
/// The game killed at any moment of a write: a child process keeps storing an increasing counter and prints each
/// value once it is written; it is killed (SIGKILL) at random moments, and each time the store must open with the
/// last value the child reported, or the one after, with no damage and no temporary file left behind.
/// </summary>
public sealed class PreferencesCrashTests : IDisposable
{
    private const int Kills = 200;
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Killed_at_random_moments_the_store_opens_with_the_last_written_value_or_the_next()
    {
        if (OperatingSystem.IsWindows()) return;
        var random = new Random(7321);
        int known = 0;   // what the store held after the previous kill
        int reports = 0; // values the children said they had written, over all rounds

        for (int round = 0; round < Kills; round++)
        {
            var child = new ChildWriter(folder.Path);
            // Mostly somewhere in the writing loop; now and then while the child starts, opens or writes first.
            int moment = random.Next(8);
            if (moment == 0)
            {
                SpinFor(random.Next(0, 120_000));
            }
            else if (moment == 1)
            {
                Assert.True(child.Opened.Wait(TimeSpan.FromSeconds(20)), $"round {round}: the child never opened the store");
                SpinFor(random.Next(0, 20_000));
            }
            else
            {
                Assert.True(child.Wrote.Wait(TimeSpan.FromSeconds(20)), $"round {round}: the child never wrote");
                SpinFor(random.Next(0, 8_000));
            }
            child.Kill();

            int lastWritten = child.LastWritten ?? known;
            reports += child.Reports;
            if (child.OpenedWith is int openedWith) Assert.Equal(known, openedWith);

            using (var prefs = folder.Open(out var log))
            {
                int stored = prefs.GetInt("Counter");
                Assert.True(stored == lastWritten || stored == lastWritten + 1,
                    $"round {round}: stored {stored}, the child last reported {lastWritten}");
                if (stored > 0) Assert.Equal("value " + stored, prefs.GetString("Text"));
                Assert.Empty(log.Errors());
                known = stored;
            }
            Assert.DoesNotContain(folder.Names(), n => n != "prefs.json" && n != "prefs.json.bak");
        }

        // Only a guard that the kills fell among writes: on a busy machine the children write fewer values
        // before each kill, so ask for one a round on average, not more.
        Assert.True(reports >= Kills, $"the children wrote only {reports} values in {Kills} rounds");
    }

    [Fact]
    public void Two_copies_of_the_game_writing_to_one_folder_never_leave_a_damaged_file()
    {
        if (OperatingSystem.IsWindows()) return;
        for (int round = 0; round < 5; round++)
        {
            var first = new ChildWriter(folder.Path);
            var second = new ChildWriter(folder.Path);
            first.Wrote.Wait(TimeSpan.FromSeconds(20));
            second.Wrote.Wait(TimeSpan.FromSeconds(20));
            SpinFor(20_000);
            // Either may have stopped on a write the other made fail; that is allowed, damage is not.
            first.Kill(expectClean: false);
            second.Kill(expectClean: false);

            using var prefs = folder.Open(out var log);
            int stored = prefs.GetInt("Counter");
            Assert.True(stored > 0);
            Assert.Equal("value " + stored, prefs.GetString("Text"));
            Assert.Empty(log.Errors());
        }
    }

    /// <summary>Busy-waits, so the kill lands at a moment finer than the scheduler's sleep.</summary>
    private static void SpinFor(int microseconds)
    {
        long until = Stopwatch.GetTimestamp() + microseconds * Stopwatch.Frequency / 1_000_000;
        while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
    }

    private sealed class ChildWriter
    {
        private readonly Process process;
        private readonly object gate = new();

        public ChildWriter(string folder)
        {
            string program = Path.Combine(AppContext.BaseDirectory, "HollowHouse.Engine.CrashWriter");
            var start = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(folder);
            process = new Process { StartInfo = start };
            process.OutputDataReceived += (_, e) => Heard(e.Data);
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data != null) lock (gate) Errors.Add(e.Data);
            };
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public ManualResetEventSlim Opened { get; } = new();
        public ManualResetEventSlim Wrote { get; } = new();
        public int? OpenedWith { get; private set; }
        public int? LastWritten { get; private set; }
        public int Reports { get; private set; }
        public List<string> Errors { get; } = new();
        public bool OutOfOrder { get; private set; }

        public void Kill(bool expectClean = true)
        {
            try { process.Kill(); } // SIGKILL: no handler in the child runs
            catch (InvalidOperationException) { } // already gone
            process.WaitForExit(); // also drains what it printed before it died
            if (expectClean)
            {
                Assert.True(Errors.Count == 0, "the child said: " + string.Join("\n", Errors));
                Assert.False(OutOfOrder, "the child skipped or repeated a value");
            }
            process.Dispose();
        }

        private void Heard(string? line)
        {
            if (line == null)
            {
                // The child is gone: nobody waits for what it will not print.
                Opened.Set();
                Wrote.Set();
                return;
            }
            lock (gate)
            {
                if (line.StartsWith("open ", StringComparison.Ordinal))
                {
                    OpenedWith = int.Parse(line.AsSpan(5));
                    Opened.Set();
                    return;
                }
                int value = int.Parse(line);
                if (LastWritten != null && value != LastWritten + 1) OutOfOrder = true;
                LastWritten = value;
                Reports++;
                Wrote.Set();
            }
        }
    }
}
