/*
 * Checks how the frame loop and the writing thread work together when the disk is slow or throws.
 * The hook BeforeStep runs during a write, and two events control it: one tells the test that the
 * write has reached its rename, the other holds it there until the test lets go. Meanwhile the
 * test hands over newer values through FrameEnded. Once released, the store is closed or waited
 * for, and a second store reads back what landed.
 */
using HollowHouse.Engine.Storage;

namespace HollowHouse.Engine.Tests.Storage;

/// <summary>The file is written on the writer's thread: a disk that takes its time holds up no frame, and the last values win.</summary>
public sealed class PreferencesWriterTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Frames_go_on_while_a_write_hangs_and_the_last_value_is_what_lands_at_quit()
    {
        var disk = new ManualResetEventSlim(false);
        var started = new ManualResetEventSlim(false);
        using (var prefs = folder.Open(out var log))
        {
            var file = prefs.File!;
            // A sync that does not come back until the test lets it.
            file.BeforeStep = step =>
            {
                // Held just before the rename, the first write has not yet put a main file in
                // place.
                if (step != WriteStep.Rename) return;
                started.Set();
                disk.Wait();
            };
            double t = 0;
            prefs.SetInt("Level", 1);
            prefs.FrameEnded(t);
            // The time limit turns a write that never starts into a failed test instead of one
            // that hangs.
            Assert.True(started.Wait(TimeSpan.FromSeconds(20)));

            // Each of these frames hands values over and returns while the first write still hangs.
            for (int level = 2; level <= 40; level++)
            {
                prefs.SetInt("Level", level);
                prefs.SetString("Text", "level " + level);
                // Moving the clock by a whole interval makes a write due in each of these frames.
                prefs.FrameEnded(t += StoredPreferences.WriteInterval);
            }
            Assert.Equal(0, file.WriteCount);
            Assert.False(File.Exists(folder.Main));
            Assert.True(prefs.IsDirty);

            // Has to come before the using block ends, since closing waits for the held write. The
            // event stays set, so later writes pass straight through.
            disk.Set();
            Assert.Empty(log.Errors());
        }

        using var again = folder.Open(out var readLog);
        Assert.Equal(40, again.GetInt("Level"));
        Assert.Equal("level 40", again.GetString("Text"));
        Assert.Empty(readLog.Errors());
        Assert.DoesNotContain(folder.Names(), n => n != "prefs.json" && n != "prefs.json.bak");
    }

    [Fact]
    public void Values_handed_over_during_a_write_replace_each_other_and_only_the_newest_is_written_next()
    {
        var disk = new ManualResetEventSlim(false);
        var started = new ManualResetEventSlim(false);
        using var prefs = folder.Open(out _);
        var file = prefs.File!;
        file.BeforeStep = step =>
        {
            // Holds the first write only; once started is set, later ones go through.
            if (step != WriteStep.Rename || started.IsSet) return;
            started.Set();
            disk.Wait();
        };
        double t = 0;
        prefs.SetInt("Level", 1);
        prefs.FrameEnded(t);
        Assert.True(started.Wait(TimeSpan.FromSeconds(20)));
        for (int level = 2; level <= 10; level++)
        {
            prefs.SetInt("Level", level);
            prefs.FrameEnded(t += StoredPreferences.WriteInterval);
        }
        disk.Set();
        prefs.WaitForWrites();

        // One write with Level 1 and one with Level 10. Levels 2 to 9 were each replaced before
        // the writer was free.
        Assert.Equal(2, file.WriteCount);
        Assert.False(prefs.IsDirty);
        using var again = StoredPreferences.OpenWithoutSaving(folder.Path, new());
        Assert.Equal(10, again.GetInt("Level"));
    }

    [Fact]
    public void A_write_that_throws_something_unexpected_is_one_error_line_and_the_values_wait_for_the_next_change()
    {
        using var prefs = folder.Open(out var log);
        var file = prefs.File!;
        // Not an IOException, so handling just the usual disk errors would not be enough.
        file.BeforeStep = _ => throw new InvalidOperationException("the disk driver fell over");
        prefs.SetInt("Level", 1);
        prefs.EndFrame(0);

        Assert.Single(log.Errors());
        Assert.Contains("the disk driver fell over", log.Errors()[0]);
        Assert.True(prefs.IsDirty);

        file.BeforeStep = null;
        prefs.SetInt("Level", 2);
        prefs.EndFrame(1);
        Assert.False(prefs.IsDirty);
        using var again = StoredPreferences.OpenWithoutSaving(folder.Path, new());
        Assert.Equal(2, again.GetInt("Level"));
    }
}
