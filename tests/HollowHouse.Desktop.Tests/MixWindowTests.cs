using System.Globalization;
using HollowHouse.Game.House;
using HollowHouse.Services.Overlays;

namespace HollowHouse.Desktop.Tests;

/// <summary>The game's mix as the real window plays it, recorded from a null sink: the menu's ambience, the peaks, the catch's sting.</summary>
[Collection("Window")]
public sealed class MixWindowTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>−1 dBFS.</summary>
    private const float Ceiling = 0.891f;

    private static string Recorder(NullSink sink, string wav, string startedFile) => $"""
        {sink.Environment} parec --latency-msec=20 -d spk.monitor --format=s16le --rate={Recording.Rate} --channels=2 --file-format=wav '{wav}' &
        REC=$!
        date +%s.%N > '{startedFile}'

        """;

    [ListeningFact]
    public void The_main_menu_is_heard_over_the_night_house()
    {
        using var sink = new NullSink();
        using var session = HouseWindowTests.Session();
        string wav = Path.Combine(sink.Folder, "menu.wav");
        // Offline: no interstitial comes over the menu to hold its sound. The recording starts 150 frames in: the null
        // sink's monitor gives nothing in the first second or so after the device opens, which a native build's 30th
        // frame comes before.
        int code = session.Run(HouseWindowTests.Traced(session, "--offline --frames 100000"), $$"""
            for i in $(seq 1 300); do [ $(wc -l < '{{session.TracePath}}' 2>/dev/null || echo 0) -ge 150 ] && break; sleep 0.1; done
            {{Recorder(sink, wav, Path.Combine(sink.Folder, "started"))}}
            sleep 4
            kill $REC; wait $REC
            """, environment: sink.Environment, timeoutSeconds: 60);
        Assert.True(code == 0, $"The session ended with {code}:\n{session.Output}");
        var rec = Recording.Read(wav);
        Assert.True(rec.Seconds > 3f, $"only {rec.Seconds:0.00} s were recorded");
        var (left, right) = rec.Rms(0.3f, rec.Seconds - 0.1f);
        float quietest = float.MaxValue;
        for (float t = 0.3f; t + 0.5f <= rec.Seconds - 0.1f; t += 0.5f)
        {
            var slice = rec.Rms(t, t + 0.5f);
            quietest = MathF.Min(quietest, MathF.Min(slice.Left, slice.Right));
        }
        string line = $"main menu: RMS L {left:0.0000} ({Db(left):0.0} dBFS) R {right:0.0000}, quietest half second {quietest:0.0000}, peak {rec.Peak():0.0000}";
        output.WriteLine(line);
        Assert.True(left >= 0.01f && right >= 0.01f, "The menu's ambience is under −40 dBFS: " + line);
        Assert.True(quietest > 0.004f, "The menu's ambience drops out: " + line);
        Assert.True(rec.Peak() <= Ceiling, "The menu's mix passes −1 dBFS: " + line);
    }

    [ListeningFact("xdotool")]
    public void A_level_one_run_with_a_catch_stays_under_minus_one_dbfs_and_the_sting_sounds_at_the_catch()
    {
        using var sink = new NullSink();
        using var session = HouseWindowTests.Session();
        string wav = Path.Combine(sink.Folder, "catch.wav"), started = Path.Combine(sink.Folder, "started"), caught = Path.Combine(sink.Folder, "caught");
        // Recorded from the menu on: the presses, the objective, a few steps, the chaser out of its closet and the catch
        // (online, so the catch asks for its interstitial), the interstitial closed once it can be, then the caught panel.
        // The catch's moment is the log's line, looked for every 10 ms.
        var r = FullScreenAdOverlay.CloseButtonRect(new System.Numerics.Vector2(1280, 720));
        var close = ((int)(r.X + r.Width / 2), (int)(r.Y + r.Height / 2));
        int code = session.Run(HouseWindowTests.Traced(session, "--frames 100000"), Recorder(sink, wav, started) +
            HouseWindowTests.CloseTheObjective(session, 1) + $$"""
            xdotool keydown w; sleep 0.8; xdotool keyup w
            for i in $(seq 1 4000); do grep -q 'Player Collide' '{{session.LogPath}}' 2>/dev/null && break; sleep 0.01; done
            date +%s.%N > '{{caught}}'
            grep -q 'Player Collide' '{{session.LogPath}}' || { echo 'the chaser never caught the player'; kill $REC; kill $GP; exit 93; }
            sleep 3.5
            xdotool mousemove --window $WID {{close.Item1}} {{close.Item2}}; sleep 0.1
            xdotool mousedown 1; sleep 0.1; xdotool mouseup 1
            sleep 2.5
            date +%s.%N > '{{caught}}.end'
            kill $REC; wait $REC
            """, environment: sink.Environment, timeoutSeconds: 150);
        Assert.True(code == 0, $"The session ended with {code}:\n{session.Output}");
        var rec = Recording.Read(wav);
        // The recording's first half second or so is lost while the recorder connects, its end is not: the catch is
        // placed by the wall clock counted back from the recorder's stop.
        double stopped = Stamp(caught + ".end");
        float catchAt = rec.Seconds - (float)(stopped - Stamp(caught));
        output.WriteLine($"recorded {rec.Seconds:0.00} s over {stopped - Stamp(started):0.00} s of wall time");
        bool adShown = session.TraceLines().Any(l => l.Contains(" | overlays ", StringComparison.Ordinal) && l.Contains("Close in", StringComparison.Ordinal));

        float stingAt = rec.Find(HouseSounds.CatchSting.Samples, 0.25f, catchAt - 1f, catchAt + 2f, out float match);
        float peak = rec.Peak(), before = rec.Peak(0f, MathF.Max(0f, catchAt - 0.5f)), at = rec.Peak(catchAt - 0.5f, catchAt + 3f),
            closed = rec.Peak(catchAt + 3f, rec.Seconds);
        string line = $"level 1 with a catch at {catchAt:0.00} s of {rec.Seconds:0.00} s (interstitial {(adShown ? "shown" : "not shown")}): " +
            $"peak {peak:0.0000} ({Db(peak):0.0} dBFS; before the catch {before:0.0000}, at it {at:0.0000}, once the ad can close {closed:0.0000}); " +
            $"sting found at {stingAt:0.00} s ({stingAt - catchAt:+0.00;-0.00} s from the catch), match {match:0.00}; " +
            $"RMS of the two seconds before the catch {Rms(rec, catchAt - 2f, catchAt - 0.2f):0.0000}, of the sting's first second {Rms(rec, stingAt, stingAt + 1f):0.0000}";
        output.WriteLine(line);
        Assert.True(peak <= Ceiling, "A sample passes −1 dBFS: " + line);
        Assert.True(match > 0.5f, "The sting is not heard around the catch: " + line);
        Assert.InRange(stingAt - catchAt, -0.1f, 0.3f);
    }

    private static double Stamp(string file) => double.Parse(File.ReadAllText(file).Trim(), CultureInfo.InvariantCulture);

    private static float Rms(Recording rec, float from, float to)
    {
        var (l, r) = rec.Rms(from, to);
        return MathF.Max(l, r);
    }

    private static float Db(float level) => 20f * MathF.Log10(MathF.Max(level, 1e-6f));
}
