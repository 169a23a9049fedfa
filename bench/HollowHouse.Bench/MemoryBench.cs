using System.Diagnostics;

namespace HollowHouse.Bench;

/// <summary>
/// The resident set in play: the game on level 1 (chosen and started with real clicks, then walked), the peer scene
/// drawing its lit house (HOLLOW_HOUSE_PEER names its built Peer.dll) and a bare Raylib-cs window, each sampled every
/// quarter second for a few seconds once it draws; the median of the samples, three rounds alternated, the load average
/// beside each. The game is the published build when HOLLOW_HOUSE_PUBLISHED names it, and also as built (JIT). With a
/// private PulseAudio server when there is one, so the game's sounds are loaded as a player's are. Run it under a
/// display: <c>taskset -c 0-3 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/HollowHouse.Bench -- rss</c>.
/// </summary>
internal static class MemoryBench
{
    private const int Rounds = 3;
    private const double SampleSeconds = 4;

    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("rss: no display (run it under xvfb-run).");
            return;
        }
        using var sound = PrivateSoundServer.TryStart(out string why);
        if (sound == null) Console.WriteLine($"  ({why}: the game runs silently)");
        var places = SoakBench.Places();
        var measures = new List<(string Name, Func<double> Measure)>();
        if (Launches.PublishedGame() is { } published) measures.Add(("ours, published, level 1", () => Game(published, places, sound)));
        measures.Add(("ours, as built (JIT), level 1", () => Game(Launches.BuiltGame(), places, sound)));
        if (Launches.Peer() is { } peer)
            measures.Add(("peer scene, lit", () => Sampled(Launches.StartOf(peer, "--rooms", "3", "--boxes", "8", "--tess", "2", "--yaw", "10", "--modes", "lit", "--rounds", "4"), 2.5)));
        else Console.WriteLine($"  (no peer: set {Launches.PeerVariable} to its built Peer.dll)");
        measures.Add(("bare Raylib-cs window", () => Sampled(Launches.StartOf(Launches.Bench(), StartupBench.BareWindowOption, "12"), 2.5)));
        var all = measures.Select(_ => new List<double>()).ToArray();
        for (int round = 1; round <= Rounds; round++)
        {
            var line = new System.Text.StringBuilder($"  round {round} (load {Launches.Load()}):");
            for (int k = 0; k < measures.Count; k++)
            {
                double mib = measures[k].Measure();
                all[k].Add(mib);
                line.Append($"  {measures[k].Name} {mib:0.0} MiB");
            }
            Console.WriteLine(line);
        }
        foreach (var (m, k) in measures.Select((m, k) => (m, k)))
            Harness.Report($"{m.Name}: resident set (median)", Launches.Median(all[k]), "MiB");
        Console.WriteLine($"  {Rounds} rounds, each the median of {SampleSeconds:0} s of samples; 1280x720; load: {Launches.Load()}");
        Console.WriteLine($"  the game's last measured frame: {Path.Combine(Path.GetTempPath(), "hollow-house-rss-*.png")}");
    }

    /// <summary>Level 1 from the level screen: Start pressed, then a walk forward while sampling.</summary>
    private static double Game(string program, SoakBench.Spots at, PrivateSoundServer? sound)
    {
        string folder = Directory.CreateTempSubdirectory("hollow-house-rss-").FullName;
        string data = Path.Combine(folder, "data");
        SoakBench.Prepare(data);
        var start = Launches.StartOf(program, "--offline", "--data-dir", data);
        if (sound != null) start.Environment["PULSE_SERVER"] = sound.Address;
        using var p = Process.Start(start)!;
        p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        try
        {
            string window = SoakBench.FindWindow() ?? throw new InvalidOperationException("The game's window did not appear.");
            Thread.Sleep(1500);
            SoakBench.Click(window, at.Level1);
            Thread.Sleep(1500);
            SoakBench.Click(window, at.Start);
            Thread.Sleep(1000);
            SoakBench.Xdo("keydown w");
            try { return Samples(p, SampleSeconds); }
            finally
            {
                SoakBench.Xdo("keyup w");
                // What was measured, to look at: the level in play, not the menu.
                string shot = Path.Combine(Path.GetTempPath(), $"hollow-house-rss-{Path.GetFileNameWithoutExtension(program)}.png");
                using var import = Process.Start(new ProcessStartInfo("import", ["-window", window, shot]) { UseShellExecute = false });
                import?.WaitForExit(10_000);
            }
        }
        finally
        {
            Launches.Terminate(p);
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static double Sampled(ProcessStartInfo start, double settleSeconds)
    {
        using var p = Process.Start(start)!;
        p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        try
        {
            Thread.Sleep(TimeSpan.FromSeconds(settleSeconds));
            return Samples(p, SampleSeconds);
        }
        finally
        {
            Launches.Terminate(p);
        }
    }

    private static double Samples(Process p, double seconds)
    {
        var samples = new List<double>();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds && !p.HasExited)
        {
            double mib = Launches.ResidentMib(p.Id);
            if (mib > 0) samples.Add(mib);
            Thread.Sleep(250);
        }
        return Launches.Median(samples);
    }
}
