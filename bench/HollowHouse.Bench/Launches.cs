using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace HollowHouse.Bench;

/// <summary>
/// The programs the start, quit and memory benches run: the game as this bench's configuration built it (or another
/// build's dll), a published build, the peer scene, and this bench itself as a bare Raylib-cs window.
/// </summary>
internal static class Launches
{
    /// <summary>A built hollow-house.dll to run in place of this checkout's (to measure another build the same way).</summary>
    public const string GameDllVariable = "HOLLOW_HOUSE_GAME_DLL";

    /// <summary>A folder holding a published build (its hollow-house executable), as the window tests take it.</summary>
    public const string PublishedVariable = "HOLLOW_HOUSE_PUBLISHED";

    /// <summary>The built peer scene's Peer.dll (see ../shared/peer-scene/README.md), for the memory bench.</summary>
    public const string PeerVariable = "HOLLOW_HOUSE_PEER";

    /// <summary>The game as built for this bench (JIT), or the dll <see cref="GameDllVariable"/> names.</summary>
    public static string BuiltGame() => Environment.GetEnvironmentVariable(GameDllVariable) is { Length: > 0 } other ? other : StartupBench.GameDll();

    /// <summary>The published executable, when <see cref="PublishedVariable"/> names a folder holding one.</summary>
    public static string? PublishedGame()
    {
        if (Environment.GetEnvironmentVariable(PublishedVariable) is not { Length: > 0 } dir) return null;
        string exe = Path.Combine(Path.GetFullPath(dir), "hollow-house");
        if (!File.Exists(exe)) throw new FileNotFoundException($"{PublishedVariable} names '{dir}', which holds no hollow-house executable.", exe);
        return exe;
    }

    /// <summary>The game players run when a published build is named, else the built one.</summary>
    public static string Game() => PublishedGame() ?? BuiltGame();

    public static string? Peer() => Environment.GetEnvironmentVariable(PeerVariable) is { Length: > 0 } p ? Path.GetFullPath(p) : null;

    /// <summary>This bench's own dll, started as the bare window.</summary>
    public static string Bench() => typeof(Launches).Assembly.Location;

    /// <summary>A start of <paramref name="program"/> (a dll under dotnet, else the executable), its output read by the bench.</summary>
    public static ProcessStartInfo StartOf(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        if (program.EndsWith(".dll", StringComparison.Ordinal))
        {
            start.FileName = "dotnet";
            start.ArgumentList.Add(program);
        }
        else start.FileName = program;
        foreach (var a in arguments) start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>The machine's load average over 1, 5 and 15 minutes, as /proc/loadavg gives it.</summary>
    public static string Load() => File.Exists("/proc/loadavg")
        ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";

    /// <summary>The resident set of a running process in MiB, 0 when it is gone.</summary>
    public static double ResidentMib(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        return 0;
    }

    public static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return Harness.Percentile(sorted, 0.5);
    }

    public static void Terminate(Process p)
    {
        if (p.HasExited) return;
        kill(p.Id, 15);
        if (!p.WaitForExit(20_000)) p.Kill();
    }

    [DllImport("libc", SetLastError = true)]
    public static extern int kill(int pid, int signal);
}

/// <summary>A PulseAudio server of the bench's own with a null sink, so the game opens a real sound device.</summary>
internal sealed class PrivateSoundServer : IDisposable
{
    private readonly Process server;

    private PrivateSoundServer(Process server, string folder)
    {
        this.server = server;
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>PULSE_SERVER for a client of this server.</summary>
    public string Address => "unix:" + Path.Combine(Folder, "native");

    /// <summary>Starts one; null (and why) when pulseaudio is not installed or does not come up.</summary>
    public static PrivateSoundServer? TryStart(out string why)
    {
        why = "";
        string folder = Directory.CreateTempSubdirectory("hollow-house-bench-sound-").FullName;
        var start = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[]
                 {
                     "-n", "--daemonize=no", "--use-pid-file=false", "--exit-idle-time=-1", "--system=false", "--disallow-exit",
                     $"--load=module-native-protocol-unix socket={Path.Combine(folder, "native")} auth-anonymous=1", "--load=module-null-sink sink_name=spk",
                 })
            start.ArgumentList.Add(a);
        foreach (var v in new[] { "HOME", "XDG_RUNTIME_DIR", "PULSE_RUNTIME_PATH", "PULSE_STATE_PATH" }) start.Environment[v] = folder;
        Process p;
        try { p = Process.Start(start)!; }
        catch (System.ComponentModel.Win32Exception e)
        {
            why = "pulseaudio cannot be started: " + e.Message;
            return null;
        }
        p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEndAsync();
        var made = new PrivateSoundServer(p, folder);
        for (int i = 0; i < 50 && !p.HasExited; i++)
        {
            if (made.Pactl("set-default-sink", "spk")) return made;
            Thread.Sleep(100);
        }
        made.Dispose();
        why = "the private PulseAudio server did not come up";
        return null;
    }

    private bool Pactl(params string[] args)
    {
        var start = new ProcessStartInfo("pactl") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["PULSE_SERVER"] = Address;
        using var p = Process.Start(start)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit(5000);
        return p.ExitCode == 0;
    }

    public void Dispose()
    {
        if (!server.HasExited) server.Kill();
        server.WaitForExit(5000);
        server.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
