using System.Diagnostics;
using System.Text;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Storage;
using HollowHouse.Game.Options;
using HollowHouse.Game.Testing.Scenes;

namespace HollowHouse.Desktop.Tests;

/// <summary>Whether window tests can run here, and if not, why.</summary>
internal static class Display
{
    /// <summary>Set to "required" (as .ci/run does), a missing tool fails the window tests instead of skipping them.</summary>
    public const string RequirementVariable = "HOLLOW_HOUSE_WINDOW_TESTS";

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbRun => OnPath("xvfb-run");

    public static bool Required =>
        string.Equals(Environment.GetEnvironmentVariable(RequirementVariable), "required", StringComparison.OrdinalIgnoreCase);

    /// <summary>The skip reason for a window test that needs <paramref name="tools"/>; null when it runs.</summary>
    public static string? SkipReason(params string[] tools) => SkipReasonFor(HasDisplay, t => OnPath(t) != null, Required, tools);

    /// <summary>
    /// Null when everything is there, or when the window must be tested (then the test runs and fails on the missing
    /// tool); else a reason naming every missing tool.
    /// </summary>
    public static string? SkipReasonFor(bool hasDisplay, Func<string, bool> installed, bool required, IEnumerable<string> tools)
    {
        var missing = Missing(hasDisplay, installed, tools);
        if (missing.Count == 0 || required) return null;
        return $"Window test skipped: {string.Join(" and ", missing)} {(missing.Count == 1 ? "is" : "are")} not installed " +
            $"(.ci/run installs them; set {RequirementVariable}=required to make this a failure).";
    }

    /// <summary>Throws, naming the tools, when any is missing: the test was told the window must be tested.</summary>
    public static void Require(params string[] tools)
    {
        var missing = Missing(HasDisplay, t => OnPath(t) != null, tools);
        if (missing.Count > 0)
            throw new InvalidOperationException($"The window must be tested but {string.Join(" and ", missing)} {(missing.Count == 1 ? "is" : "are")} not installed (.ci/run installs them).");
    }

    private static List<string> Missing(bool hasDisplay, Func<string, bool> installed, IEnumerable<string> tools)
    {
        var missing = new List<string>();
        if (!hasDisplay && !installed("xvfb-run")) missing.Add("xvfb-run (no DISPLAY is set)");
        foreach (var t in tools) if (!installed(t)) missing.Add(t);
        return missing;
    }

    public static string? OnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, tool);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}

/// <summary>
/// A fact that needs a real window (and the tools named): skipped, saying what is missing, where they cannot be had;
/// failed instead when the window must be tested.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(params string[] tools)
    {
        Tools = tools;
        Skip = Display.SkipReason(tools);
    }

    public string[] Tools { get; }
}

/// <summary>The same for a table of cases.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(params string[] tools) => Skip = Display.SkipReason(tools);
}

/// <summary>Window tests share one screen: they run one after another.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;

/// <summary>
/// Runs the built desktop game in a real window (under Xvfb when there is no display), with a script of xdotool
/// steps played against its window, and hands back what it wrote.
/// </summary>
internal sealed class WindowSession : IDisposable
{
    public WindowSession()
    {
        Folder = Directory.CreateTempSubdirectory("hollow-house-window-").FullName;
        // Tests drive the mouse as the finger and open on the game itself: no captured pointer, no brightness screen;
        // and the 3D view at the resolution asked for, whatever the machine's load.
        Settings(s =>
        {
            s.SetInt("mouseLook", 0);
            s.SetInt("brightnessCalibrated", 1);
            s.SetInt("dynamicResolution", 0);
        });
    }

    /// <summary>Changes the player's options the next launch reads (the store in the data folder's settings/).</summary>
    public void Settings(Action<StoredPreferences> change)
    {
        using var log = new GameLog();
        using var store = StoredPreferences.Open(Path.Combine(DataDir, PlayerSettings.FolderName), log);
        change(store);
        store.Save();
    }

    /// <summary>The options as the last launch left them.</summary>
    public StoredPreferences ReadSettings() => StoredPreferences.Open(Path.Combine(DataDir, PlayerSettings.FolderName), new GameLog());

    public string Folder { get; }
    public string TracePath => Path.Combine(Folder, "trace.txt");
    public string DataDir => Path.Combine(Folder, "data");
    public string LogPath => Path.Combine(DataDir, "hollow-house.log");
    public string Output { get; private set; } = "";

    /// <summary>Set to a built hollow-house.dll, the sessions run that game instead (to measure another checkout the same way).</summary>
    public const string GameDllVariable = "HOLLOW_HOUSE_GAME_DLL";

    /// <summary>
    /// Set to a folder with published executables (scripts/test-published.sh makes one), the sessions run its
    /// hollow-house, and its hollow-house-test-host for the tests' own releases: the window tests as players' builds run them.
    /// </summary>
    public const string PublishedVariable = "HOLLOW_HOUSE_PUBLISHED";

    private static string? Published => Environment.GetEnvironmentVariable(PublishedVariable) is { Length: > 0 } dir ? Path.GetFullPath(dir) : null;

    /// <summary>Whether the game runs compiled whole ahead of time (NativeAOT): no dll beside it, nothing compiled as it starts.</summary>
    public static bool RunsNative
    {
        get
        {
            string game = GameProgram();
            return !game.EndsWith(".dll", StringComparison.Ordinal) && !File.Exists(game + ".dll");
        }
    }

    /// <summary>The game's own program, as it ships: a dll run by dotnet, or a published executable.</summary>
    public static string GameProgram()
    {
        if (Published is { } dir) return PublishedFile(dir, "hollow-house");
        return Environment.GetEnvironmentVariable(GameDllVariable) is { Length: > 0 } other
            ? other : Built(Path.Combine("src", "HollowHouse.Desktop"), "hollow-house.dll");
    }

    /// <summary>The same game with the scenes only tests run added to its releases (<see cref="TestReleases"/>).</summary>
    public static string TestHostProgram() => Published is { } dir
        ? PublishedFile(dir, "hollow-house-test-host")
        : Built(Path.Combine("tests", "HollowHouse.Desktop.TestHost"), "hollow-house-test-host.dll");

    private static string PublishedFile(string dir, string name)
    {
        var path = Path.Combine(dir, name);
        if (!File.Exists(path)) throw new FileNotFoundException($"{PublishedVariable} names '{dir}', which holds no {name} (scripts/test-published.sh publishes both).", path);
        return path;
    }

    /// <summary>A start of <paramref name="program"/> (a dll under dotnet, else the executable itself), its output read by the test.</summary>
    public static ProcessStartInfo StartOf(string program)
    {
        var start = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (program.EndsWith(".dll", StringComparison.Ordinal))
        {
            start.FileName = "dotnet";
            start.ArgumentList.Add(program);
        }
        else start.FileName = program;
        return start;
    }

    /// <summary>The same as words of a shell line.</summary>
    private static string ShellWords(string program) =>
        program.EndsWith(".dll", StringComparison.Ordinal) ? $"dotnet '{program}'" : $"'{program}'";

    private static string Built(string project, string file)
    {
        // The tests run from tests/HollowHouse.Desktop.Tests/bin/<configuration>/<framework>/.
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        string framework = here.Name, configuration = here.Parent!.Name;
        var root = here;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "HollowHouse.sln"))) root = root.Parent;
        if (root == null) throw new InvalidOperationException("The solution folder is not above " + AppContext.BaseDirectory);
        var dll = Path.Combine(root.FullName, project, "bin", configuration, framework, file);
        if (!File.Exists(dll)) throw new FileNotFoundException($"Build {project} first.", dll);
        return dll;
    }

    /// <summary>The executable a command line runs in: the test host for a release of the tests' own, else the game's.</summary>
    public static string ProgramFor(string gameArgs)
    {
        string[] words = gameArgs.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i + 1 < words.Length; i++)
            if (words[i] == "--release" && TestReleases.Contains(words[i + 1])) return TestHostProgram();
        return GameProgram();
    }

    /// <summary>
    /// Starts the game with <paramref name="gameArgs"/> (in the test host for a test's release); once its window exists, runs <paramref name="steps"/> (shell lines
    /// with $WID set to the window), then stops the game with TERM if it is still running. Returns its exit code.
    /// </summary>
    public int Run(string gameArgs, string steps = "", int timeoutSeconds = 60, string environment = "")
    {
        Display.Require(steps.Length > 0 ? ["xdotool"] : []);
        var script = new StringBuilder();
        script.AppendLine("set -u");
        script.AppendLine($"{environment} {ShellWords(ProgramFor(gameArgs))} --data-dir '{DataDir}' {gameArgs} &");
        script.AppendLine("GP=$!");
        if (steps.Length > 0)
        {
            script.AppendLine("WID=");
            script.AppendLine("for i in $(seq 1 150); do WID=$(xdotool search --name '^Hollow House ' 2>/dev/null | head -n 1); [ -n \"$WID\" ] && break; sleep 0.1; done");
            script.AppendLine("[ -z \"$WID\" ] && { echo 'window did not appear'; kill $GP; exit 90; }");
            script.AppendLine("sleep 0.7");
            script.AppendLine(steps);
            script.AppendLine("sleep 0.3");
            script.AppendLine("kill -TERM $GP 2>/dev/null");
        }
        script.AppendLine("wait $GP");
        var scriptPath = Path.Combine(Folder, "session.sh");
        File.WriteAllText(scriptPath, script.ToString());

        var start = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (Display.HasDisplay)
        {
            start.FileName = "bash";
            start.ArgumentList.Add(scriptPath);
        }
        else
        {
            start.FileName = Display.XvfbRun!;
            // Test runs side by side on one machine all look for a free screen from :99 up at the same moments; looking
            // from a number of our own keeps two sessions from racing for one screen.
            string from = Random.Shared.Next(200, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var a in new[] { "-n", from, "-a", "-s", "-screen 0 1280x720x24", "bash", scriptPath }) start.ArgumentList.Add(a);
        }
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The window session did not end within {timeoutSeconds} s.");
        }
        Output = stdout.Result + stderr.Result;
        return p.ExitCode;
    }

    public string[] TraceLines() => File.Exists(TracePath) ? File.ReadAllLines(TracePath) : [];

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
