/*
 * Compares reads from StoredPreferences with reads from plain dictionaries holding the same keys
 * and values. Run fills both sides, warms up the four read loops, times them through Harness and
 * prints each cost and the ratio between the two sides. Each loop reads one fixed key that is
 * present and returns a sum, which Run gathers in sink so that the work has a visible result.
 */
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
            // Batches of 200,000 reads let the clock be checked often and call each method many
            // times, which counts towards its optimisation.
            ReadText(prefs, Reads / 100);
            ReadInt(prefs, Reads / 100);
            RawText(rawTexts, Reads / 100);
            RawInt(rawInts, Reads / 100);
        }
        // Leaves time for compilation still going on in the background to finish before the first
        // measurement.
        Thread.Sleep(200);

        long sink = 0;
        double text = Harness.NanosPerOp(Reads, () => sink += ReadText(prefs, Reads), Runs);
        double rawText = Harness.NanosPerOp(Reads, () => sink += RawText(rawTexts, Reads), Runs);
        double integer = Harness.NanosPerOp(Reads, () => sink += ReadInt(prefs, Reads), Runs);
        double rawInt = Harness.NanosPerOp(Reads, () => sink += RawInt(rawInts, Reads), Runs);

        Harness.Report("GetString(\"Comp\")", text, "ns/read");
        Harness.Report("Dictionary<string,string> lookup", rawText, "ns/read");
        // A ratio of 1 means equal cost and 2 means twice the dictionary's time. The limit is only
        // printed beside it.
        Harness.Report("GetString / raw lookup", text / rawText, "x", "at most 2");
        Harness.Report("GetInt(\"Level\")", integer, "ns/read");
        Harness.Report("Dictionary<string,int> lookup", rawInt, "ns/read");
        Harness.Report("GetInt / raw lookup", integer / rawInt, "x", "at most 2");
        // A call adds 100,000,000 for text ("false" has 5 letters) or 20,000,000 for integers
        // ("Level" holds 1), so sink never equals 42 and no blank line appears.
        if (sink == 42) Console.WriteLine(); // keeps the reads from being dropped
    }

    /// <summary>
    /// Kept out of line, like the other three loops, so each is compiled as a method of its own and
    /// not merged into the lambda that calls it.
    /// </summary>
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
        // The key is present, so the empty-string branch isn't taken; the lookup and the Length
        // read match what ReadText does.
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
