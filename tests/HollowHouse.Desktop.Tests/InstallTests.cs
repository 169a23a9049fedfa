using System.Buffers.Binary;
using System.Diagnostics;

namespace HollowHouse.Desktop.Tests;

/// <summary>
/// scripts/install.sh and uninstall.sh run against a home of the test's own: the game lands where the desktop looks for
/// it, its menu entry validates, its icon is found by name in the hicolor theme, and the uninstall takes away exactly
/// what was put there, never the player's data.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class InstallTests : IDisposable
{
    private static readonly int[] IconSizes = [16, 24, 32, 48, 64, 128, 256];
    private readonly string root = Directory.CreateTempSubdirectory("hollow-house-install-").FullName;
    private string Home => Path.Combine(root, "home");

    public void Dispose() => Directory.Delete(root, recursive: true);

    private static string Repository()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "HollowHouse.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("The solution folder is not above " + AppContext.BaseDirectory);
    }

    /// <summary>Runs a script of the repository's with the test's home and <paramref name="dataHome"/> as XDG_DATA_HOME (null: unset).</summary>
    private (int Code, string Output) Script(string name, string? dataHome, params string[] args)
    {
        var start = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(Repository(), "scripts", name));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["HOME"] = Home;
        foreach (var v in new[] { "XDG_DATA_HOME", "XDG_BIN_HOME", "XDG_CACHE_HOME" }) start.Environment.Remove(v);
        if (dataHome != null) start.Environment["XDG_DATA_HOME"] = dataHome;
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), name + " hung");
        return (p.ExitCode, output + err.Result);
    }

    /// <summary>The built game, as install.sh takes an unpacked build (the menu entry and icon then come from packaging/).</summary>
    private static string Build() => Path.GetDirectoryName(WindowSession.GameProgram())!;

    /// <summary>Every file under <paramref name="folder"/> with its bytes, to tell that nothing in it changed.</summary>
    private static SortedDictionary<string, string> Snapshot(string folder)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            files[Path.GetRelativePath(folder, f)] = Convert.ToBase64String(File.ReadAllBytes(f));
        return files;
    }

    /// <summary>
    /// The icon theme lookup for a fixed-size icon: the hicolor theme's NxN/apps folder under each base folder
    /// ($XDG_DATA_HOME/icons first), the name plus ".png". Null when the name is not found at that size.
    /// </summary>
    private static string? FindIcon(string dataHome, string name, int size)
    {
        var bases = new List<string> { Path.Combine(dataHome, "icons") };
        foreach (var d in (Environment.GetEnvironmentVariable("XDG_DATA_DIRS") ?? "/usr/local/share:/usr/share").Split(':', StringSplitOptions.RemoveEmptyEntries))
            bases.Add(Path.Combine(d, "icons"));
        foreach (var b in bases)
        {
            string path = Path.Combine(b, "hicolor", $"{size}x{size}", "apps", name + ".png");
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private static (int Width, int Height) PngSize(string path)
    {
        byte[] head = File.ReadAllBytes(path)[..24];
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }, head[..8]);
        return (BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20)));
    }

    private static int Validate(string desktopFile, out string output)
    {
        var start = new ProcessStartInfo("desktop-file-validate") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(desktopFile);
        using var p = Process.Start(start)!;
        output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode;
    }

    [InstallTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Install_puts_the_game_where_the_desktop_looks_and_uninstall_takes_exactly_that_away(bool ownDataHome)
    {
        string dataHome = ownDataHome ? Path.Combine(root, "data home") : Path.Combine(Home, ".local", "share");
        string bin = Path.Combine(Home, ".local", "bin");
        // The player has played before: preferences and a log in the data folder, a start-up cache, and another
        // program's icon and command beside where ours go.
        string playerData = Path.Combine(dataHome, "hollow-house");
        Directory.CreateDirectory(Path.Combine(playerData, "settings"));
        File.WriteAllText(Path.Combine(playerData, "settings", "prefs.json"), "{\"Level\":4}");
        File.WriteAllText(Path.Combine(playerData, "hollow-house.log"), "a line\n");
        string cache = Path.Combine(Home, ".cache", "hollow-house");
        Directory.CreateDirectory(cache);
        File.WriteAllText(Path.Combine(cache, "startup.jitprofile"), "profile");
        string otherIcon = Path.Combine(dataHome, "icons", "hicolor", "48x48", "apps", "other-game.png");
        Directory.CreateDirectory(Path.GetDirectoryName(otherIcon)!);
        File.WriteAllText(otherIcon, "not ours");
        Directory.CreateDirectory(bin);
        File.WriteAllText(Path.Combine(bin, "other-game"), "not ours");
        var before = Snapshot(Home);
        if (ownDataHome) foreach (var (k, v) in Snapshot(dataHome)) before["data:" + k] = v;

        var (code, output) = Script("install.sh", ownDataHome ? dataHome : null, Build());
        Assert.True(code == 0, output);

        // The command on PATH is a link into the game's own folder, which is not the player's data folder.
        string app = Path.Combine(dataHome, "hollow-house-app");
        string command = Path.Combine(bin, "hollow-house");
        Assert.Equal(Path.Combine(app, "hollow-house"), new FileInfo(command).LinkTarget);
        Assert.True(File.Exists(Path.Combine(app, "assets", "DejaVuSans.ttf")));

        string entry = Path.Combine(dataHome, "applications", "hollow-house.desktop");
        Assert.True(Validate(entry, out string complaints) == 0, complaints);
        var lines = File.ReadAllLines(entry);
        Assert.Contains($"Exec=\"{app}/hollow-house\"", lines);
        Assert.Contains("Icon=hollow-house", lines);
        foreach (int n in IconSizes)
        {
            string? icon = FindIcon(dataHome, "hollow-house", n);
            Assert.True(icon != null, $"no {n} px icon named hollow-house");
            Assert.Equal((n, n), PngSize(icon));
        }

        (code, output) = Script("uninstall.sh", ownDataHome ? dataHome : null);
        Assert.True(code == 0, output);
        Assert.Contains(playerData, output);
        Assert.False(Directory.Exists(app));
        Assert.False(File.Exists(command) || new FileInfo(command).LinkTarget != null);
        Assert.False(File.Exists(entry));
        foreach (int n in IconSizes) Assert.Null(FindIcon(dataHome, "hollow-house", n));
        // Everything else is as it was, the player's data to the byte.
        var after = Snapshot(Home);
        if (ownDataHome) foreach (var (k, v) in Snapshot(dataHome)) after["data:" + k] = v;
        Assert.Equal(before, after);
    }

    [Fact]
    public void What_is_not_the_installers_own_is_left_alone_with_a_reason()
    {
        string bin = Path.Combine(Home, ".local", "bin");
        Directory.CreateDirectory(bin);
        string theirs = Path.Combine(bin, "hollow-house");
        File.WriteAllText(theirs, "someone else's program");

        var (code, output) = Script("install.sh", null, Build());
        Assert.NotEqual(0, code);
        Assert.Contains($"'{theirs}' exists and is not this game's", output);
        Assert.Equal("someone else's program", File.ReadAllText(theirs));
        Assert.False(Directory.Exists(Path.Combine(Home, ".local", "share", "hollow-house-app")));

        // A folder of the app's name that this installer did not make is not removed either.
        string stranger = Path.Combine(Home, ".local", "share", "hollow-house-app");
        Directory.CreateDirectory(stranger);
        File.WriteAllText(Path.Combine(stranger, "notes.txt"), "mine");
        (code, output) = Script("uninstall.sh", null);
        Assert.NotEqual(0, code);
        Assert.Contains("was not made by this installer", output);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(stranger, "notes.txt")));
        Assert.Equal("someone else's program", File.ReadAllText(theirs));
    }
}

/// <summary>A table of install cases: needs desktop-file-validate (desktop-file-utils), skipped without it unless the tools are required.</summary>
public sealed class InstallTheoryAttribute : TheoryAttribute
{
    public InstallTheoryAttribute()
    {
        if (Display.OnPath("desktop-file-validate") == null && !Display.Required)
            Skip = $"Install test skipped: desktop-file-validate (desktop-file-utils) is not installed (.ci/run installs it; set {Display.RequirementVariable}=required to make this a failure).";
    }
}
