/*
 * Checks GameLog's console, file and in-memory outputs, and which addresses PlatformServices
 * agrees to open. The file tests work in a fresh temporary folder that a finally block deletes,
 * and they dispose the log before reading what it wrote, so that its file is complete and closed.
 * They cover writing from several threads, the cap on remembered lines, rolling over to one ".1"
 * file, trimming an oversized old log, and links lying in the log's place.
 */
using HollowHouse.Engine.Platform;

namespace HollowHouse.Engine.Tests.Platform;

public class LogTests
{
    [Fact]
    public void Plain_and_error_lines_reach_the_console_and_the_log_file()
    {
        var folder = Directory.CreateTempSubdirectory("hh-log-").FullName;
        try
        {
            var console = new StringWriter();
            // The test does not create "sub", so the log has to make the missing folder itself.
            var path = Path.Combine(folder, "sub", "game.log");
            using (var log = new GameLog(console, path))
            {
                log.Info("Comp");
                log.Error("Ad failed");
            }
            Assert.Equal("Comp" + Environment.NewLine + "error: Ad failed" + Environment.NewLine, console.ToString());
            var lines = File.ReadAllLines(path);
            // File lines carry more in front of the text, so only their ends are compared; the
            // console text above must match exactly.
            Assert.EndsWith(" Comp", lines[0]);
            Assert.EndsWith(" error: Ad failed", lines[1]);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Lines_from_two_threads_at_once_all_arrive_whole()
    {
        // The desktop host writes from the window's thread while scene 0 is built on a worker.
        var folder = Directory.CreateTempSubdirectory("hh-log-").FullName;
        try
        {
            var console = new StringWriter();
            var path = Path.Combine(folder, "game.log");
            // Two times 1500 is 3000 lines, which stays under the 4096 that the log remembers, so
            // Recent can be expected to hold them all.
            const int each = 1500;
            // A StringWriter is not made for use by several threads, so it is wrapped; otherwise
            // the test could fail through its own console.
            using (var log = new GameLog(TextWriter.Synchronized(console), path))
            {
                Parallel.For(0, 2, t =>
                {
                    for (int i = 0; i < each; i++) log.Info($"thread {t} line {i}");
                });
                Assert.Equal(2 * each, log.Recent.Count);
            }
            var lines = File.ReadAllLines(path);
            // No launch line was given, so the file holds just the written lines. A torn or merged
            // line would upset this count or the endings checked below.
            Assert.Equal(2 * each, lines.Length);
            for (int t = 0; t < 2; t++)
                for (int i = 0; i < each; i += 100)
                    Assert.Single(lines, l => l.EndsWith($" thread {t} line {i}", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task Reading_the_recent_lines_while_another_thread_writes_never_breaks()
    {
        var log = new GameLog();
        var writer = Task.Run(() =>
        {
            for (int i = 0; i < 20_000; i++) log.Info($"line {i}");
        });
        int reads = 0;
        // The second condition forces at least one pass even if the writer finishes before the
        // loop starts.
        while (!writer.IsCompleted || reads == 0)
        {
            // No line holds this text, so a search cannot end early on a match while lines are
            // being added.
            log.Contains("not there");
            Assert.True(log.RecentTexts().Count <= 4096);
            Assert.True(log.Recent.Count <= 4096);
            reads++;
        }
        // Awaiting also rethrows whatever the writing task threw, which the loop above would not
        // show.
        await writer;
        // 20,000 lines overrun the 4096 places several times; the newest must survive, the oldest
        // make room.
        Assert.True(log.Contains("line 19999"));
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_one_error_line_and_the_game_goes_on()
    {
        var folder = Directory.CreateTempSubdirectory("hh-log-").FullName;
        try
        {
            using var log = new GameLog(null, folder); // a folder is not a file
            // The file could not be opened, yet later lines still have to reach the memory the
            // game can search.
            log.Info("still here");
            Assert.Single(log.Recent, l => l.IsError);
            Assert.True(log.Contains("still here"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_flood_of_lines_keeps_the_log_bounded_with_one_older_generation_each_headed_by_the_launch_line()
    {
        var folder = Directory.CreateTempSubdirectory("hh-log-").FullName;
        try
        {
            var path = Path.Combine(folder, "game.log");
            File.WriteAllText(path, "a line of the launch before\n");
            using (var log = new GameLog(null, path, "Hollow House 1.0, release 'game', on this machine"))
            {
                for (int i = 0; i < 100_000; i++) log.Error($"Bindings line {i} cannot be read: 'jump = key:Nowhere'.");
                log.Info("the last line");
            }
            // The 200 bytes are slack over the limit, about the size of a line or two.
            long bound = GameLog.DefaultFileLimit + 200;
            Assert.InRange(new FileInfo(path).Length, 1, bound);
            Assert.InRange(new FileInfo(path + ".1").Length, 1, bound);
            // The exact list rules out a second older generation such as "game.log.2"; sorting
            // makes it independent of the order in which the folder is read.
            Assert.Equal(new[] { "game.log", "game.log.1" }, Directory.GetFiles(folder).Select(f => Path.GetFileName(f)).Order().ToArray());
            var lines = File.ReadAllLines(path);
            Assert.EndsWith(" Hollow House 1.0, release 'game', on this machine", lines[0]);
            Assert.EndsWith(" the last line", lines[^1]);
            // Both generations begin with the launch line, so either one alone tells which build
            // wrote it. It also shows that the file was rolled during this launch, since the text
            // written beforehand had no such line.
            Assert.EndsWith(" Hollow House 1.0, release 'game', on this machine", File.ReadLines(path + ".1").First());
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    // a 50 MiB log, with and without line ends in its last megabyte, and one just past the limit
    [InlineData(50L << 20, true)]
    [InlineData(50L << 20, false)]
    [InlineData(GameLog.DefaultFileLimit + 10, true)]
    public void A_log_larger_than_the_limit_at_start_keeps_at_most_the_limit_of_its_last_lines(long size, bool lines)
    {
        var folder = Directory.CreateTempSubdirectory("hh-log-").FullName;
        try
        {
            var path = Path.Combine(folder, "game.log");
            using (var f = File.Create(path))
            {
                var line = System.Text.Encoding.ASCII.GetBytes(lines ? "an old line of an old launch\n" : "no line end anywhere ");
                // Whole pieces are written until the size is reached, so the file may end up to
                // one piece beyond it.
                for (long at = 0; at < size; at += line.Length) f.Write(line);
                if (lines) { f.Write("the very last old line\n"u8); }
            }
            using (var log = new GameLog(null, path, "Hollow House 1.0")) log.Info("a new launch");

            long older = new FileInfo(path + ".1").Length;
            Assert.InRange(older, 0, GameLog.DefaultFileLimit * 2);
            // A log only just past the limit may be kept whole, hence the wider bound above.
            // Beyond twice the limit it must have been cut down to its tail.
            if (size > GameLog.DefaultFileLimit * 2)
            {
                Assert.InRange(older, 0, GameLog.DefaultFileLimit);
                // What is kept begins at a line's start and ends where the old log ended.
                if (lines) Assert.StartsWith("an old line", File.ReadLines(path + ".1").First());
                if (lines) Assert.Equal("the very last old line", File.ReadLines(path + ".1").Last());
            }
            Assert.EndsWith(" a new launch", File.ReadLines(path).Last());
            // Only the launch line and one message fit in 200 bytes, so none of the old text may
            // remain in the new file.
            Assert.InRange(new FileInfo(path).Length, 1, 200);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData("game.log")]
    [InlineData("game.log.1")]
    public void A_link_under_the_log_or_its_older_generation_is_never_written_through(string name)
    {
        var folder = Directory.CreateTempSubdirectory("hh-log-").FullName;
        var users = Directory.CreateTempSubdirectory("hh-users-").FullName;
        try
        {
            string usersFile = Path.Combine(users, "notes.txt"), path = Path.Combine(folder, "game.log");
            File.WriteAllText(usersFile, "the player's own words\n");
            // The link is laid either where the log opens its file or where rolling puts the older
            // one; its target is in another folder, which the log must leave alone.
            File.CreateSymbolicLink(Path.Combine(folder, name), usersFile);
            // 200 lines come to more than 10,000 characters, about ten times this limit, so the
            // older file is replaced again and again.
            using (var log = new GameLog(null, path, "Hollow House 1.0", fileLimit: 1024))
                for (int i = 0; i < 200; i++) log.Info($"line {i} of a launch that rolls its log several times");
            Assert.Equal("the player's own words\n", File.ReadAllText(usersFile));
            // A null LinkTarget means that a plain file now stands at the log's path, not the
            // link.
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.EndsWith(" line 199 of a launch that rolls its log several times", File.ReadLines(path).Last());
        }
        finally
        {
            Directory.Delete(folder, true);
            Directory.Delete(users, true);
        }
    }

    [Theory]
    [InlineData("https://hollow-house.example.org/privacy", true)]
    [InlineData("http://example.org/a b", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void Only_http_and_https_pages_are_opened(string url, bool opened)
    {
        var log = new GameLog();
        var platform = new PlatformServices(log);
        platform.OpenUrl(url);
        // Every address must end in exactly one way: noted as opened with no error line, or not
        // opened with an error line. The one with an unescaped space counts as opened.
        Assert.Equal(opened, platform.OpenedUrls.Count == 1);
        Assert.Equal(!opened, log.Recent.Any(l => l.IsError));
    }
}
