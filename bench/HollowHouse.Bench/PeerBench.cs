using System.Diagnostics;
using System.Globalization;
using HollowHouse.Desktop.Rendering;
using Raylib_cs;

namespace HollowHouse.Bench;

/// <summary>
/// The game's heaviest level against the peer scene (a plain forward renderer of a house-like scene, outside the
/// repository), lit and flat, alternated in the same minutes for three rounds with the load average beside each
/// figure: the ratio holds on a busy machine where an absolute rate does not. Run it under a display, pinned:
/// <c>LP_NUM_THREADS=2 taskset -c 8-11 xvfb-run -a -s "-screen 0 1280x720x24" dotnet HollowHouse.Bench.dll render-peer [PEER_DIR]</c>;
/// the peer's folder is the argument, else <c>HOLLOW_HOUSE_PEER</c>, else <c>../shared/peer-scene</c> from the current folder. It is copied to a
/// temporary folder and built there (the shared folder may be read-only).
/// </summary>
internal static class PeerBench
{
    /// <summary>Level 1 is the heaviest by the driver's own counters (triangles and fragment-shader runs a frame).</summary>
    private const int Level = 1;
    private const int Rounds = 3;
    private const double Seconds = 3.0;
    private const string PeerArguments = "--rooms 3 --boxes 8 --tess 2 --yaw 10 --modes lit,flat --rounds 1";

    private readonly record struct Figure(double Fps, double MedianMs, double CpuMs, string Load);

    public static int Run(string? peerFolder)
    {
        string source = Path.GetFullPath(peerFolder ?? Environment.GetEnvironmentVariable("HOLLOW_HOUSE_PEER") ?? Path.Combine("..", "shared", "peer-scene"));
        if (!File.Exists(Path.Combine(source, "Program.cs")))
        {
            Console.WriteLine($"render-peer: no peer scene at {source} (give its folder as the argument or in HOLLOW_HOUSE_PEER).");
            return 2;
        }
        string? peer = BuildPeer(source);
        if (peer == null) return 2;

        if (!Harness.OpenWindow("render-peer", "Hollow House render bench")) return 1;
        var textures = new TextureCache();
        var renderer = new SceneRenderer(textures);
        var rows = new List<(Figure Lit, Figure PeerLit, Figure Flat, Figure PeerFlat)>();
        try
        {
            using var levels = new LevelFrames(renderer, textures);
            Console.WriteLine($"-- level {Level} against the peer ({PeerArguments}), 1280 x 720, software OpenGL threads: {LevelFrames.Threads}");
            for (int round = 1; round <= Rounds; round++)
            {
                var lit = Game(levels, renderer, flat: false);
                var flat = Game(levels, renderer, flat: true);
                if (!RunPeer(peer, out var peerLit, out var peerFlat)) return 1;
                rows.Add((lit, peerLit, flat, peerFlat));
                Console.WriteLine($"round {round}: game lit {Show(lit)} | peer lit {Show(peerLit)} | game flat {Show(flat)} | peer flat {Show(peerFlat)}");
            }
        }
        finally
        {
            renderer.Dispose();
            textures.Dispose();
            Raylib.CloseWindow();
        }
        Console.WriteLine();
        Console.WriteLine("| round | game lit | peer lit | lit ratio | game flat | peer flat | flat ratio |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            Console.WriteLine($"| {i + 1} | {Cell(r.Lit)} | {Cell(r.PeerLit)} | {r.Lit.Fps / r.PeerLit.Fps:0.00} x | {Cell(r.Flat)} | {Cell(r.PeerFlat)} | {r.Flat.Fps / r.PeerFlat.Fps:0.00} x |");
        }
        double litRatio = Median(rows.ConvertAll(r => r.Lit.Fps / r.PeerLit.Fps));
        double flatRatio = Median(rows.ConvertAll(r => r.Flat.Fps / r.PeerFlat.Fps));
        Harness.Report("lit: game / peer, median of the rounds", litRatio, "x", ">= 1.0 (1.2)");
        Harness.Report("flat: game / peer, median of the rounds", flatRatio, "x", ">= 1.0");
        return 0;
    }

    private static Figure Game(LevelFrames levels, SceneRenderer renderer, bool flat)
    {
        string load = Load();
        renderer.Flat = flat;
        var f = levels.Measure(Level, Seconds);
        renderer.Flat = false;
        return new Figure(f.Fps, f.MedianMs, f.CpuMs, load);
    }

    private static string Show(Figure f) => $"{f.Fps:0.0} fps {f.MedianMs:0.00} ms cpu {f.CpuMs:0.0} ms (load {f.Load})";

    private static string Cell(Figure f) => $"{f.Fps:0.0} fps, {f.MedianMs:0.00} ms, cpu {f.CpuMs:0.0} ms, load {f.Load}";

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static string Load() => File.ReadAllText("/proc/loadavg").Split(' ')[0];

    /// <summary>Copies the peer out and builds it; the path of its program, or null (said why) when it does not build.</summary>
    private static string? BuildPeer(string source)
    {
        string folder = Path.Combine(Path.GetTempPath(), "hollow-house-peer");
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(source))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)), overwrite: true);
        var build = new ProcessStartInfo("dotnet", "build -c Release -v q -nologo")
        {
            WorkingDirectory = folder,
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(build)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        string dll = Path.Combine(folder, "bin", "Release", "net10.0", "Peer.dll");
        if (p.ExitCode == 0 && File.Exists(dll)) return dll;
        Console.WriteLine($"render-peer: the peer scene did not build in {folder}:\n{output}");
        return null;
    }

    /// <summary>One round of the peer, lit then flat, in a process of its own (it inherits the threads and the cores).</summary>
    private static bool RunPeer(string dll, out Figure lit, out Figure flat)
    {
        lit = flat = default;
        var start = new ProcessStartInfo("dotnet", $"\"{dll}\" {PeerArguments}")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        bool gotLit = false, gotFlat = false;
        foreach (var line in output.Split('\n'))
        {
            // "round 1 lit   43.4 fps  median  23.13 ms  p99  23.39 ms  cpu/frame   44.9 ms  load 0.30"
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length < 16 || words[0] != "round") continue;
            var f = new Figure(Number(words[3]), Number(words[6]), Number(words[12]), words[15]);
            if (words[2] == "lit") { lit = f; gotLit = true; }
            else if (words[2] == "flat") { flat = f; gotFlat = true; }
        }
        if (gotLit && gotFlat) return true;
        Console.WriteLine($"render-peer: the peer printed no lit and flat figures (exit {p.ExitCode}):\n{output}{errors.Result}");
        return false;
    }

    private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);
}
