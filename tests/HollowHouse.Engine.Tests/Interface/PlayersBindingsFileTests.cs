/*
 * Puts different things at the path of the bindings file and checks what Load returns and logs,
 * and what Save then leaves on disk. xUnit makes a new instance of the class for each test, so
 * each has its own folder and an empty log, and the error counts start at zero. File() makes a new
 * BindingsFile on that folder; a test that saves does so through the instance that loaded. Named
 * pipes, symbolic links and Unix file modes tie the tests to Unix-like systems.
 */
using System.Runtime.Versioning;
using HollowHouse.Engine.Input;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Tests.Storage;

namespace HollowHouse.Engine.Tests.Interface;

/// <summary>
/// bindings.txt belongs to the player: read bounded and without waiting on whatever is there, written only when a
/// binding changed, with their comments and lines the game does not know kept, and never through a link.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class PlayersBindingsFileTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly GameLog log = new();

    public void Dispose() => folder.Dispose();

    private static InputBindings Defaults() => new InputBindings()
        .Button("Jump", InputSource.Key(InputKey.Space))
        .Button("Crouch", InputSource.Key(InputKey.C), InputSource.Pad(PadButton.FaceRight))
        .Axis("Horizontal", InputSource.Key(InputKey.D), InputSource.Key(InputKey.A, -1f));

    /// <summary>
    /// This method hides the File class inside these tests, which is why they spell out
    /// System.IO.File.
    /// </summary>
    private BindingsFile File() => new(folder.Path, Defaults, log);

    /// <summary>
    /// Holds good lines (Jump, Horizontal) among a comment, a blank line and three that cannot be
    /// taken. The raw string ends without a line break, so a test that wants one adds it.
    /// </summary>
    private const string PlayersFile = """
        # my keys, do not touch
        button Jump = key:J

        button Crouch = key:Nowhere, key:C
        button Fly = key:F
        axis Horizontal = key:L, -key:H
        this line is mine
        """;

    [Fact]
    public void Comments_and_lines_the_game_does_not_know_survive_a_change_of_one_binding()
    {
        string path = File().Path;
        System.IO.File.WriteAllText(path, PlayersFile + "\n");
        var file = File();
        var bindings = file.Load();
        Assert.Equal(3, log.Errors().Count); // Crouch's unknown key, Fly, the free text: one line each
        // The line also names key:C, which is known, yet one bad input drops the whole line:
        // Crouch keeps both C and the pad button.
        Assert.Equal(Defaults().Find("Crouch")!.Sources, bindings.Find("Crouch")!.Sources);
        Assert.Equal([InputSource.Key(InputKey.J)], bindings.Find("Jump")!.Sources);

        bindings.Rebind("Jump", InputSource.Key(InputKey.K));
        file.Save(bindings);
        // The whole text is compared, so the blank line, the order and the rejected lines must all
        // survive; only the Jump line differs.
        Assert.Equal(PlayersFile.Replace("button Jump = key:J", "button Jump = key:K") + "\n", System.IO.File.ReadAllText(path));
    }

    [Fact]
    public void Nothing_is_written_when_the_player_changed_nothing()
    {
        string path = File().Path;
        System.IO.File.WriteAllText(path, PlayersFile);
        // The time is checked too, since writing the same text again would pass a comparison of
        // the contents alone.
        var before = System.IO.File.GetLastWriteTimeUtc(path);
        var file = File();
        file.Save(file.Load());
        Assert.Equal(PlayersFile, System.IO.File.ReadAllText(path));
        Assert.Equal(before, System.IO.File.GetLastWriteTimeUtc(path));
    }

    [Fact]
    public void A_bindings_file_that_links_elsewhere_is_replaced_not_written_through()
    {
        string elsewhere = Path.Combine(folder.Path, "elsewhere.txt"), path = File().Path;
        System.IO.File.WriteAllText(elsewhere, "button Jump = key:J\n");
        System.IO.File.CreateSymbolicLink(path, elsewhere);
        var file = File();
        var bindings = file.Load();
        // Reading does follow the link; only writing must not.
        Assert.Equal([InputSource.Key(InputKey.J)], bindings.Find("Jump")!.Sources);

        bindings.Rebind("Jump", InputSource.Key(InputKey.K));
        file.Save(bindings);
        Assert.Equal("button Jump = key:J\n", System.IO.File.ReadAllText(elsewhere));
        // No link target means that the path now holds a file of its own, which is why the linked
        // file above still says J.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal("button Jump = key:K\n", System.IO.File.ReadAllText(path));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, System.IO.File.GetUnixFileMode(path));
    }

    /// <summary>
    /// Reading a named pipe waits for a writer, /dev/zero never ends, and TooLarge is a regular
    /// file just over the reading limit.
    /// </summary>
    public enum Hostile { Fifo, DevZero, TooLarge }

    [Theory]
    [InlineData(Hostile.Fifo)]
    [InlineData(Hostile.DevZero)]
    [InlineData(Hostile.TooLarge)]
    public void Something_that_is_not_an_honest_file_is_one_error_line_kept_aside_and_the_defaults(Hostile hostile)
    {
        string path = File().Path;
        switch (hostile)
        {
            case Hostile.Fifo: Fifo.Make(path); break;
            case Hostile.DevZero: System.IO.File.CreateSymbolicLink(path, "/dev/zero"); break;
            // '#' is one byte in UTF-8, so the file is exactly one byte longer than
            // LargestReadable.
            case Hostile.TooLarge: System.IO.File.WriteAllText(path, new string('#', (int)BindingsFile.LargestReadable + 1)); break;
        }
        // A load that waited on the pipe or read the device to its end would never return, so it
        // runs under a time limit.
        var bindings = Fifo.WithinSeconds(() => File().Load(), path);
        Assert.Equal(Defaults().ToText(), bindings.ToText());
        Assert.Single(log.Errors());
        Assert.True(Path.Exists(path + ".corrupt"));
    }

    [Fact]
    public void A_hundred_thousand_unreadable_lines_are_a_few_error_lines()
    {
        var lines = string.Concat(Enumerable.Repeat("jump\n", 100_000));
        System.IO.File.WriteAllText(File().Path, lines);
        var bindings = File().Load();
        Assert.Equal(Defaults().ToText(), bindings.ToText());
        // Twenty lines are reported one by one and the last entry sums up the rest: 100,000 − 20 =
        // 99,980.
        Assert.Equal(21, log.Errors().Count);
        Assert.Contains("99980 more lines cannot be read", log.Errors()[^1]);
    }
}
