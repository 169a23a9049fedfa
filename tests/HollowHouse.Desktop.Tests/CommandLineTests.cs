/*
 * Tests the command line at two levels: HostOptions is called directly for thousands of lines, and
 * Run starts the built executable where exit codes and printed text matter. Each test case has its
 * own temporary folder, which is the child's working folder and data home until Dispose deletes
 * it. TryPlain, the short reading of simple lines, is held to the result of FullParser. The help
 * text and the README are both checked against HostOptions.Table.
 */
using System.Diagnostics;
using HollowHouse.Game.Scenes;
using HollowHouse.Game.Testing.Scenes;

namespace HollowHouse.Desktop.Tests;

/// <summary>
/// The host's command line: --help, errors that name the option, every option that names a file checked before the
/// game starts, and no value at all that ends in a stack trace.
/// </summary>
[Collection("Window")]
public sealed class CommandLineTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("hollow-house-options-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Runs the executable without a display (it stops before its window), its data under the temporary folder.</summary>
    private (int Code, string Out, string[] Errors) Run(IEnumerable<string> args)
    {
        var start = WindowSession.StartOf(WindowSession.GameProgram());
        foreach (var a in args) start.ArgumentList.Add(a);
        // The child inherits this process's environment, so both display variables must go; with
        // either left, a valid line could open a window and play on instead of ending.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "xdg");
        start.WorkingDirectory = folder;
        using var p = Process.Start(start)!;
        // Both pipes are drained while the child runs. Waiting first could deadlock: a child that
        // fills a pipe blocks on its write and never exits.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game hung on: " + string.Join(' ', args));
        }
        // Dropping empty entries keeps the final newline from counting as a line, which the
        // one-line and two-line checks on Errors depend on.
        return (p.ExitCode, output.Result, errors.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Help_lists_every_option_and_the_readme_has_the_same_table()
    {
        var (code, output, errors) = Run(["--help"]);
        Assert.Equal(0, code);
        Assert.Empty(errors);
        foreach (var (name, value, meaning) in HostOptions.Table)
            Assert.Contains(value.Length > 0 ? $"{name} <{value}>" : name, output);
        // --release names what the game ships and nothing that only tests run.
        string releases = HostOptions.Table.Single(o => o.Name == "--release").Meaning;
        foreach (var r in GameScenes.Releases) Assert.Contains(r.Name, releases);
        foreach (var r in TestReleases.All) Assert.DoesNotContain(r.Name, releases);

        var readme = File.ReadAllLines(Path.Combine(RepositoryRoot(), "README.md"));
        var rows = readme.Where(l => l.StartsWith("| `--", StringComparison.Ordinal)).ToList();
        // Rows must match the table in order as well as in text, so a changed option needs the
        // same change in the README. The value stands there without the angle brackets that --help
        // puts around it.
        var expected = HostOptions.Table.Select(o => $"| `{(o.Value.Length > 0 ? o.Name + " " + o.Value : o.Name)}` | {o.Meaning} |").ToList();
        Assert.Equal(expected, rows);
    }

    /// <summary>
    /// {folder} is filled in by the test, because the temporary folder has no name until the test
    /// instance exists. The third column is only the start of the expected line, so the --data-dir
    /// rows can end at the colon and leave the reason open.
    /// </summary>
    public static TheoryData<string, string, string> FileOptions() => new()
    {
        { "--trace-input", "/nonexistent-folder/trace.txt", "error: --trace-input '/nonexistent-folder/trace.txt' cannot be written: it does not exist." },
        { "--trace-input", "/dev/full", "error: --trace-input '/dev/full' cannot be written: it is a character device, not a regular file." },
        { "--trace-input", "{folder}", "error: --trace-input '{folder}' cannot be written: it is a folder." },
        { "--data-dir", "/dev/null", "error: --data-dir '/dev/null' cannot be used:" },
        { "--data-dir", "{folder}/a-file", "error: --data-dir '{folder}/a-file' cannot be used:" },
        { "--screenshot", "{folder}", "error: --screenshot '{folder}' must name a .png file." },
        { "--screenshot", "{folder}/shot.png", "error: --screenshot '{folder}/shot.png' is a folder, not a file." },
    };

    [Theory]
    [MemberData(nameof(FileOptions))]
    public void An_option_naming_a_place_that_cannot_serve_is_one_line_and_exit_2(string option, string value, string line)
    {
        File.WriteAllText(Path.Combine(folder, "a-file"), "");
        Directory.CreateDirectory(Path.Combine(folder, "shot.png"));
        value = value.Replace("{folder}", folder);
        // The other options get a usable data folder, so that the option under test is the one
        // that fails; the --data-dir rows must not name that option twice.
        var (code, _, errors) = Run(option == "--data-dir" ? [option, value] : ["--data-dir", Path.Combine(folder, "data"), option, value]);
        Assert.Equal(2, code);
        Assert.StartsWith(line.Replace("{folder}", folder), Assert.Single(errors));
    }

    /// <summary>
    /// Mixes real names, joined forms such as --frames=3, numbers too big for an int such as
    /// 99999999999, device paths and shell characters. ArgumentList passes words without a shell,
    /// so $(true) arrives as plain text.
    /// </summary>
    private static readonly string[] Words =
    [
        "--frames", "--screenshot", "--data-dir", "--size", "--fullscreen", "--offline", "--release", "--trace-input", "--target-fps", "--help",
        "-h", "-?", "--version", "--", "-", "--frames=3", "--size=800x600", "--nope", "@response", "@/dev/zero",
        "0", "1", "-1", "3", "99999999999", "0x10", "1e3", " ", "", "800x600", "1x1", "16385x100", "x", "demo", "walk-through",
        "ads-check", "no-such-release", "/dev/full", "/dev/null", "/dev/zero", "/nonexistent/x.png", "/", ".", "..", "shot.png",
        "trace.txt", "data", "a\u00e9\u4e2d\U0001F3DA", "\"quoted\"", "$(true)", "a;b", "'", "\\", "--data-dir=/tmp",
    ];

    /// <summary>
    /// Gives one to five words, each with a 1 in 20 chance of being a run of up to 49,999 letters
    /// instead. Nothing pairs options with values, so missing and stray values are common.
    /// </summary>
    private static List<string> RandomLine(Random random)
    {
        var line = new List<string>();
        int n = random.Next(1, 6);
        for (int i = 0; i < n; i++)
            line.Add(random.Next(20) == 0 ? new string('y', random.Next(1, 50_000)) : Words[random.Next(Words.Length)]);
        return line;
    }

    [Fact]
    public void No_random_option_line_ends_in_a_stack_trace()
    {
        var random = new Random(4242);
        for (int i = 0; i < 5000; i++)
        {
            var line = RandomLine(random);
            var options = HostOptions.Parse(line, out string? error, out string? help);
            Assert.True(options != null || error != null || help != null, string.Join(' ', line));
            if (error != null) Assert.DoesNotContain('\n', error);
        }

        // A few dozen through the executable itself, as far as it gets without a display.
        for (int i = 0; i < 40; i++)
        {
            var line = RandomLine(random);
            var (code, output, errors) = Run(line);
            string shown = $"'{string.Join("' '", line)}' ended {code}:\n{string.Join('\n', errors)}";
            Assert.True(code is 0 or 1 or 2, shown);
            Assert.DoesNotContain(errors, l => l.StartsWith("   at ", StringComparison.Ordinal) || l.Contains("Unhandled exception", StringComparison.Ordinal));
            Assert.True(errors.Length <= 2, shown);
            if (code == 0) Assert.NotEmpty(output);
        }
    }

    public static TheoryData<string> PlainLines() => new()
    {
        "",
        "--offline --frames 1 --data-dir /tmp/hollow-house-startup-x/0",
        "--frames 120 --size 960x540 --offline --release b --data-dir /tmp/x --screenshot s.png --fullscreen --shadows low --render-scale 0.5",
        "--release walk-through --trace-input trace.txt --shadows off",
        "--render-scale 1 --size 160x120",
        "--target-fps 144 --frames 10",
    };

    [Theory]
    [MemberData(nameof(PlainLines))]
    public void A_plain_line_is_read_without_System_CommandLine_as_it_would_read_it(string line)
    {
        string[] words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var plain = HostOptions.TryPlain(words);
        // Null means that TryPlain declined the line, so this check proves that the short way was
        // taken before its result is compared.
        Assert.NotNull(plain);
        Assert.Equal(HostOptions.FullParser.Parse(words, out _, out _), plain);
    }

    [Fact]
    public void The_plain_reading_never_disagrees_with_System_CommandLine()
    {
        // Lines of the usual words, good and bad values mixed: what the short way accepts, the full parser reads the same.
        string[] values = ["3", "0", "-1", "960x540", "1x1", "low", "medium", "0.5", "2", "/tmp/x", "/h", "/?", "x.png", " ", "", "@r", "--", "true", "[diagram]"];
        var random = new Random(77);
        int plain = 0;
        for (int i = 0; i < 5000; i++)
        {
            var line = new List<string>();
            int n = random.Next(0, 5);
            for (int k = 0; k < n; k++)
            {
                line.Add(HostOptions.Table[random.Next(HostOptions.Table.Count)].Name);
                // About three names in four are followed by a value, picked without regard to the
                // option, so lines with missing, wrong and repeated parts occur.
                if (random.Next(4) > 0) line.Add(values[random.Next(values.Length)]);
            }
            // Agreement is required one way only: TryPlain may decline a line, but what it accepts
            // must equal the full result, and an accepted line that the full parser rejects fails
            // too.
            if (HostOptions.TryPlain(line) is not { } fast) continue;
            plain++;
            var full = HostOptions.FullParser.Parse(line, out string? error, out string? help);
            Assert.True(fast == full, $"'{string.Join("' '", line)}': plain {fast}, full {(object?)full ?? error ?? help}");
        }
        Assert.True(plain > 500, $"only {plain} lines were plain");
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries to the folder holding HollowHouse.sln; Parent is null
        // above the root, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "HollowHouse.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no solution folder above " + AppContext.BaseDirectory);
    }
}
