using HollowHouse.Game.Content;

namespace HollowHouse.Desktop.Tests;

/// <summary>
/// Finds a looped clip in a recording: the highest normalised correlation of the recorded excerpt with the loop at
/// any offset (the loop wraps), near 1 where the loop is heard, near 0 for any other sound.
/// </summary>
internal sealed class LoopMatch
{
    private const int Size = 1 << 20;
    private static readonly double[] Cos = new double[Size / 2], Sin = new double[Size / 2];
    private readonly double[] re = new double[Size], im = new double[Size];
    private readonly double[] energy;
    private readonly int loopLength, excerptLength;

    static LoopMatch()
    {
        for (int k = 0; k < Size / 2; k++)
        {
            Cos[k] = Math.Cos(-2 * Math.PI * k / Size);
            Sin[k] = Math.Sin(-2 * Math.PI * k / Size);
        }
    }

    /// <summary>The loop's spectrum, ready for excerpts of <paramref name="excerptLength"/> samples.</summary>
    public LoopMatch(float[] loop, int excerptLength)
    {
        if (loop.Length + 2 * excerptLength > Size) throw new ArgumentException("The loop is too long to match.");
        loopLength = loop.Length;
        this.excerptLength = excerptLength;
        int n = loop.Length + excerptLength;
        energy = new double[n + 1];
        for (int i = 0; i < n; i++)
        {
            double v = loop[i % loop.Length];
            re[i] = v;
            energy[i + 1] = energy[i] + v * v;
        }
        Fft(re, im);
    }

    public float Best(float[] excerpt)
    {
        if (excerpt.Length != excerptLength) throw new ArgumentException("The excerpt's length differs from the one prepared.");
        var xr = new double[Size];
        var xi = new double[Size];
        double own = 0;
        for (int i = 0; i < excerpt.Length; i++)
        {
            xr[i] = excerpt[i];
            own += excerpt[i] * (double)excerpt[i];
        }
        Fft(xr, xi);
        // The loop's spectrum times the excerpt's conjugate, transformed back by the conjugate trick.
        for (int k = 0; k < Size; k++)
        {
            double r = re[k] * xr[k] + im[k] * xi[k], i = im[k] * xr[k] - re[k] * xi[k];
            xr[k] = r;
            xi[k] = -i;
        }
        Fft(xr, xi);
        double best = 0;
        for (int lag = 0; lag < loopLength; lag++)
        {
            double window = energy[lag + excerptLength] - energy[lag];
            if (window <= 0 || own <= 0) continue;
            best = Math.Max(best, xr[lag] / Size / Math.Sqrt(own * window));
        }
        return (float)best;
    }

    private static void Fft(double[] re, double[] im)
    {
        for (int i = 1, j = 0; i < Size; i++)
        {
            int bit = Size >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= Size; len <<= 1)
        {
            int half = len / 2, stride = Size / len;
            for (int i = 0; i < Size; i += len)
                for (int k = 0; k < half; k++)
                {
                    double wr = Cos[k * stride], wi = Sin[k * stride];
                    int a = i + k, b = a + half;
                    double tr = re[b] * wr - im[b] * wi, ti = re[b] * wi + im[b] * wr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                }
        }
    }
}

/// <summary>Each level's ambient loop goes on sounding once its objective is closed and play begins.</summary>
[Collection("Window")]
public sealed class AmbienceWindowTests
{
    private const float Listen = 2.5f, Excerpt = 1.5f;

    /// <summary>Shell lines that close the objective, then record <paramref name="seconds"/> of what the game plays.</summary>
    private static string CloseTheObjectiveAndRecord(WindowSession session, int level, NullSink sink, string wav, float seconds) =>
        HouseWindowTests.CloseTheObjective(session, level) + $"""
            {sink.Environment} parec -d spk.monitor --format=s16le --rate={Recording.Rate} --channels=2 --file-format=wav '{wav}' &
            REC=$!
            sleep {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}
            kill $REC; wait $REC

            """;

    [ListeningFact("xdotool")]
    public void Each_level_plays_its_own_ambient_loop_once_the_objective_is_closed()
    {
        using var sink = new NullSink();
        int excerpt = (int)(Excerpt * Recording.Rate);
        var loops = new Dictionary<string, LoopMatch>();
        foreach (var name in HouseSounds.AmbientNames) loops[name] = new LoopMatch(HouseSounds.Ambient(name).Samples, excerpt);
        var heard = new List<string>();
        for (int level = 1; level <= 6; level++)
        {
            using var session = HouseWindowTests.Session();
            string wav = Path.Combine(sink.Folder, $"level{level}-play.wav");
            int code = session.Run(HouseWindowTests.Traced(session, "--frames 100000"),
                CloseTheObjectiveAndRecord(session, level, sink, wav, Listen), timeoutSeconds: 90, environment: sink.Environment);
            Assert.True(code == 0, $"Level {level}: the session ended with {code}:\n{session.Output}");
            var rec = Recording.Read(wav);
            Assert.True(rec.Seconds > 0.4f + Excerpt, $"Level {level}: only {rec.Seconds:0.00} s were recorded.\n{session.Output}");

            // Leave out the recorder's first moments; what is left is play, the player standing just inside the house.
            float from = 0.3f, to = rec.Seconds - 0.1f;
            var (left, right) = rec.Rms(from, to);
            float quietest = float.MaxValue;
            for (float t = from; t + 0.25f <= to; t += 0.25f)
            {
                var slice = rec.Rms(t, t + 0.25f);
                quietest = MathF.Min(quietest, MathF.Min(slice.Left, slice.Right));
            }
            // The loop itself, found sample by sample in what was heard; the other levels' loops for contrast.
            var mono = Mono(rec, from, from + Excerpt);
            string own = FloorPlan.ForLevel(level).Ambient ?? HouseSounds.AmbientNames[0];
            float match = loops[own].Best(mono), other = 0f;
            string otherName = "";
            foreach (var (name, loop) in loops)
            {
                if (name == own) continue;
                float m = loop.Best(mono);
                if (m > other) (other, otherName) = (m, name);
            }
            string line = $"level {level} ({own}): L {left:0.0000} R {right:0.0000}, quietest quarter second {quietest:0.0000}, " +
                $"its loop found at {match:0.00}, the best of the others ('{otherName}') at {other:0.00}";
            heard.Add(line);
            Console.WriteLine(line);

            Assert.True(left > 0.003f && right > 0.003f, $"Level {level}'s ambient loop is not heard in play: {line}");
            // A bed under the whole level, not a sound now and then.
            Assert.True(quietest > 0.001f, $"Level {level}'s ambient loop drops out in play: {line}");
            Assert.True(match > 0.35f && match > 2.5f * other, $"Level {level}'s own loop is not what is heard: {line}");
        }
    }

    private static float[] Mono(Recording rec, float from, float to)
    {
        int a = Math.Clamp((int)(from * Recording.Rate), 0, rec.Left.Length), b = Math.Clamp((int)(to * Recording.Rate), a, rec.Left.Length);
        var mono = new float[b - a];
        for (int i = 0; i < mono.Length; i++) mono[i] = 0.5f * (rec.Left[a + i] + rec.Right[a + i]);
        return mono;
    }
}
