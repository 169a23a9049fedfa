/*
 * Runs the real game on a scripted scene in which the enemy walks twice, first seen through an
 * open doorway and then behind a wall, and records its sound. The test splits the recording into
 * its two bursts and passes each one's span to `Measure`, which returns the mean power overall and
 * the mean power above 2 kHz, using `HighPass`. Loudness is judged from the first figure and
 * dullness from the ratio of the two.
 */
using HollowHouse.Game.Testing.Scenes;

namespace HollowHouse.Desktop.Tests;

/// <summary>What a wall does to the enemy's steps in the real window's sound, recorded from a null sink.</summary>
[Collection("Window")]
public sealed class HearingWindowTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [ListeningFact]
    public void The_same_steps_behind_a_wall_are_6_db_quieter_and_duller_than_through_an_open_doorway()
    {
        // Declared before the session, so it is disposed after it: the game never outlives the
        // server it plays to. Recording starts before the game does, so the first steps cannot be
        // missed.
        using var sink = new NullSink();
        using var session = new WindowSession();
        string wav = Path.Combine(sink.Folder, "hearing.wav");
        sink.StartRecording(wav);
        // Enough frames, at 60 a second, for the lead-in, both walks and the pause between them,
        // with 2 s to spare.
        int frames = (int)((HearingCheckScene.FirstAfter + 2f * HearingCheckScene.WalkSeconds + HearingCheckScene.Pause + 2f) * 60f);
        int code = session.Run($"--release {TestReleases.HearingCheck} --frames {frames}", environment: sink.Environment, timeoutSeconds: 60);
        sink.StopRecording();
        Assert.True(code == 0, $"The session ended with {code}:\n{session.Output}");
        var rec = Recording.Read(wav);
        var copy = Environment.GetEnvironmentVariable("HOLLOW_HOUSE_KEEP_RECORDING");
        // The sink's folder is deleted on dispose, so a copy has to be taken here, ahead of the
        // checks on the sound that may fail.
        if (!string.IsNullOrEmpty(copy)) File.Copy(wav, copy, overwrite: true);

        // Found in the recording itself: the walk through the doorway, then the one behind the wall.
        var bursts = rec.Bursts(0.0005f, HearingCheckScene.Pause / 2f);
        string found = string.Join("; ", bursts.Select(b => $"{b.From:0.00}-{b.To:0.00} s"));
        Assert.True(bursts.Count == 2, $"Not the two walks, but {bursts.Count} stretches of sound in {rec.Seconds:0.0} s: {found}\n{session.Output}");
        var open = Measure(rec, bursts[0].From, bursts[0].To);
        var walled = Measure(rec, bursts[1].From, bursts[1].To);
        // A ratio of powers, so 10 and not 20 times the logarithm: 6 dB means about a quarter of
        // the power (4e-4 against 1e-4 gives 6.02).
        double quieter = 10 * Math.Log10(open.Power / walled.Power);
        double openHigh = open.High / open.Power, walledHigh = walled.High / walled.Power;
        string figures = $"{found}; through the doorway {Db(open.Power):0.0} dBFS, above 2 kHz {Db(open.High):0.0} dBFS ({openHigh:P2} of it); " +
            $"behind the wall {Db(walled.Power):0.0} dBFS, above 2 kHz {Db(walled.High):0.0} dBFS ({walledHigh:P2} of it); {quieter:0.0} dB quieter";
        output.WriteLine(figures);
        Assert.True(Db(open.Power) > -50, "The steps through the doorway are not heard: " + figures);
        Assert.True(quieter >= 6, "Behind the wall the steps are not 6 dB quieter: " + figures);
        // A quieter sound has less treble anyway, so the treble's share must fall too: from 10 %
        // in the doorway to under 5 % behind the wall.
        Assert.True(walled.High < open.High && walledHigh < 0.5 * openHigh, "Behind the wall the steps are not duller: " + figures);
    }

    /// <summary>
    /// The floor turns silence into -200 dB instead of minus infinity.
    /// </summary>
    private static double Db(double power) => 10 * Math.Log10(Math.Max(power, 1e-20));

    /// <summary>Mean power of both channels between two moments, and of what lies above 2 kHz in them.</summary>
    private static (double Power, double High) Measure(Recording rec, float from, float to)
    {
        int a = Math.Clamp((int)(from * Recording.Rate), 0, rec.Left.Length), b = Math.Clamp((int)(to * Recording.Rate), a, rec.Left.Length);
        double power = 0, high = 0;
        foreach (var channel in new[] { rec.Left, rec.Right })
        {
            // Filtered from the recording's beginning, not from `a`, so the filter's start-up does
            // not fall on the cut.
            var hp = HighPass(channel, 2000f);
            for (int i = a; i < b; i++)
            {
                power += channel[i] * (double)channel[i];
                high += hp[i] * (double)hp[i];
            }
        }
        // Two channels were summed, hence the 2; an empty span gives 0 rather than NaN.
        int n = Math.Max(1, 2 * (b - a));
        return (power / n, high / n);
    }

    // Two second-order high-passes at the corner (fourth order, 24 dB an octave below it).
    private static float[] HighPass(float[] x, float hz)
    {
        double w = 2 * Math.PI * hz / Recording.Rate, alpha = Math.Sin(w) / (2 * Math.Sqrt(0.5)), cos = Math.Cos(w);
        double a0 = 1 + alpha, b0 = (1 + cos) / 2 / a0, b1 = -(1 + cos) / a0, b2 = b0, a1 = -2 * cos / a0, a2 = (1 - alpha) / a0;
        // A copy, because `Measure` still needs the unfiltered samples.
        var y = (float[])x.Clone();
        for (int pass = 0; pass < 2; pass++)
        {
            double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
            for (int i = 0; i < y.Length; i++)
            {
                // The input is taken into `v` before `y[i]` is overwritten, so each pass can work
                // in place and the second filters the first's output.
                double v = y[i], o = b0 * v + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
                x2 = x1; x1 = v; y2 = y1; y1 = o;
                y[i] = (float)o;
            }
        }
        return y;
    }
}
