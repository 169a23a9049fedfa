using HollowHouse.Bench;

// Runs the benchmarks named on the command line: dotnet run -c Release --project bench/HollowHouse.Bench -- prefs
var benches = new Dictionary<string, Action>(StringComparer.Ordinal)
{
    ["prefs"] = PreferenceBench.Run,
};

if (args.Length == 0)
{
    Console.Error.WriteLine("usage: HollowHouse.Bench <name>... | all   (names: " + string.Join(", ", benches.Keys) + ")");
    return 2;
}
foreach (var name in args)
{
    if (name == "all")
    {
        foreach (var run in benches.Values) run();
    }
    else if (benches.TryGetValue(name, out var run))
    {
        run();
    }
    else
    {
        Console.Error.WriteLine($"no benchmark named '{name}' (names: {string.Join(", ", benches.Keys)})");
        return 2;
    }
}
return 0;
