using HollowHouse.Bench;

if (args.Length == 1 && args[0] == StartupBench.BareOption) return StartupBench.RunBare();
if (args.Length == 2 && args[0] == StartupBench.BareWindowOption) return StartupBench.RunBareWindow(double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture));
// The soak takes its length in minutes and a file for its figures: soak [MINUTES [CSV]].
if (args.Length is 2 or 3 && args[0] == "soak")
{
    Console.WriteLine("== soak");
    SoakBench.Run(double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), args.Length == 3 ? args[2] : null);
    return 0;
}

// The game against the peer scene: render-peer [PEER_DIR]; one level for a profiler: render-level [LEVEL [lit|flat [SECONDS]]].
if (args.Length is 1 or 2 && args[0] == "render-peer")
{
    Console.WriteLine("== render-peer");
    return PeerBench.Run(args.Length == 2 ? args[1] : null);
}
if (args.Length is >= 1 and <= 4 && args[0] == "render-level")
{
    Console.WriteLine("== render-level");
    return RenderBench.RunLevel(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1,
        args.Length > 2 && args[2] == "flat", args.Length > 3 ? double.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 10.0);
}

// Benchmarks print figures that compare within one run; goals are in the README, never asserted.
var benches = new Dictionary<string, Action>(StringComparer.OrdinalIgnoreCase)
{
    ["frame"] = FrameBench.Run,
    ["alloc"] = AllocationBench.Run,
    ["prefs"] = PreferenceBench.Run,
    ["prefs-write"] = PreferenceWriteBench.Run,
    ["nav"] = NavigationBench.Run,
    ["physics"] = PhysicsBench.Run,
    ["ads"] = AdsBench.Run,
    ["render"] = RenderBench.Run,
    ["startup-settings"] = StartupSettingsBench.Run,
    ["render-walk"] = RenderBench.RunWalkThrough,
    ["render-levels"] = RenderBench.RunLevels,
    ["render-dynamic"] = DynamicResolutionBench.Run,
    ["render-stairs"] = StairsShots.Run,
    ["gameplay"] = GameplayBench.Run,
    ["templates"] = LevelSelectionBench.Run,
    ["level1"] = LevelOneBench.Run,
    ["house"] = HouseBench.Run,
    ["house-render"] = HouseBench.Render,
    ["startup"] = StartupBench.Run,
    ["quit"] = QuitBench.Run,
    ["rss"] = MemoryBench.Run,
    ["soak"] = SoakBench.Run,
    ["replay"] = ReplayBench.Run,
};

// The render benches (render, render-…, house-render), the startup, quit and memory benches and the soak need a window, so they run only when asked for.
var chosen = args.Length == 0 ? benches.Keys.Where(k => !k.StartsWith("render", StringComparison.Ordinal) && !k.StartsWith("startup", StringComparison.Ordinal) && k is not ("house-render" or "soak" or "quit" or "rss")).ToArray() : args;
foreach (var name in chosen)
{
    if (!benches.TryGetValue(name, out var run))
    {
        Console.Error.WriteLine($"Unknown benchmark '{name}'. Known: {string.Join(", ", benches.Keys)}");
        return 2;
    }
    Console.WriteLine($"== {name}");
    run();
}
return 0;
