using System.Diagnostics;
using System.Runtime.CompilerServices;
using HollowHouse.Engine.Storage;

namespace HollowHouse.Bench;

/// <summary>
/// One stored-preference read (a text key, an integer key) beside the same lookup in a plain dictionary.
/// The level controller reads several keys every frame, so a read should cost at most twice the plain lookup.
/// </summary>
internal static class PreferenceBench
{
    private const int Reads = 20_000_000;
    private const int Runs = 7;

    public static void Run()
    {
        using var prefs = StoredPreferences.InMemory();
        var rawTexts = new Dictionary<string, string>(StringComparer.Ordinal);
        var rawInts = new Dictionary<string, int>(StringComparer.Ordinal);
        // About as many keys as the game has.
        string[] texts = ["Next", "Timer", "Comp", "fail"];
        string[] ints = ["Level", "level1", "level2", "level3", "level4", "level5", "level6", "Rate", "SOUNDs", "SelectedLevel",
            "TotalLevelsUnlocked", "ComingFromGP", "consetGDPR", "TotalCoinsEarned", "FirstTimeComing_1", "UnlockedPlayer0"];
        foreach (var key in texts)
        {
            prefs.SetString(key, "false");
            rawTexts[key] = "false";
        }
        for (int i = 0; i < ints.Length; i++)
        {
            prefs.SetInt(ints[i], i + 1);
            rawInts[ints[i]] = i + 1;
        }

        // Warm up long enough for every loop to reach its optimised code.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 1500)
        {
            ReadText(prefs, Reads / 100);
            ReadInt(prefs, Reads / 100);
            RawText(rawTexts, Reads / 100);
            RawInt(rawInts, Reads / 100);
        }
        Thread.Sleep(200);

        double text = Best(() => ReadText(prefs, Reads));
        double rawText = Best(() => RawText(rawTexts, Reads));
        double integer = Best(() => ReadInt(prefs, Reads));
        double rawInt = Best(() => RawInt(rawInts, Reads));

        Console.WriteLine($"prefs: stored-preference reads, best of {Runs} runs of {Reads:N0} reads");
        Console.WriteLine($"  GetString(\"Comp\")        {text,6:F2} ns/read   Dictionary<string,string> {rawText,6:F2} ns/read   ratio {text / rawText:F2}");
        Console.WriteLine($"  GetInt(\"Level\")          {integer,6:F2} ns/read   Dictionary<string,int>    {rawInt,6:F2} ns/read   ratio {integer / rawInt:F2}");
        Console.WriteLine("  goal: ratio at most 2.00");
    }

    /// <summary>Nanoseconds per read of the fastest run.</summary>
    private static double Best(Func<long> loop)
    {
        double best = double.MaxValue;
        for (int run = 0; run < Runs; run++)
        {
            long start = Stopwatch.GetTimestamp();
            long sink = loop();
            double ns = Stopwatch.GetElapsedTime(start).TotalNanoseconds / Reads;
            if (sink == 42) Console.Write(""); // keeps the reads from being dropped
            best = Math.Min(best, ns);
        }
        return best;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static long ReadText(StoredPreferences prefs, int reads)
    {
        long sum = 0;
        for (int i = 0; i < reads; i++) sum += prefs.GetString("Comp").Length;
        return sum;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static long RawText(Dictionary<string, string> raw, int reads)
    {
        long sum = 0;
        for (int i = 0; i < reads; i++) sum += (raw.TryGetValue("Comp", out var v) ? v : "").Length;
        return sum;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static long ReadInt(StoredPreferences prefs, int reads)
    {
        long sum = 0;
        for (int i = 0; i < reads; i++) sum += prefs.GetInt("Level");
        return sum;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static long RawInt(Dictionary<string, int> raw, int reads)
    {
        long sum = 0;
        for (int i = 0; i < reads; i++) sum += raw.TryGetValue("Level", out int v) ? v : 0;
        return sum;
    }
}
