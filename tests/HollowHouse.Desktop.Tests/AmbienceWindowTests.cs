using HollowHouse.Game.House;

namespace HollowHouse.Desktop.Tests;

/// <summary>
/// Finds a looped clip in a recording: the highest normalised correlation of the recorded excerpt with the loop at
/// any offset (the loop wraps), near 1 where the loop is heard, near 0 for any other sound. Only the excerpt's kept
/// samples count, so loud sounds over the loop (steps close by) can be left out.
/// </summary>
internal sealed class LoopMatch
{
    public const int Step = 4;
    private const int Size = 1 << 18;
    private static readonly double[] Cos = new double[Size / 2], Sin = new double[Size / 2];
    // The spectra of the loop and of its squares, wrapped on by one excerpt's length.
    private readonly double[] re = new double[Size], im = new double[Size], re2 = new double[Size], im2 = new double[Size];
    private readonly int loopLength;

    static LoopMatch()
    {
        for (int k = 0; k < Size / 2; k++)
        {
            Cos[k] = Math.Cos(-2 * Math.PI * k / Size);
            Sin[k] = Math.Sin(-2 * Math.PI * k / Size);
        }
    }

    /// <summary>Of a loop already <see cref="Reduce"/>d, for excerpts up to <paramref name="excerptLength"/> samples.</summary>
    public LoopMatch(float[] loop, int excerptLength)
    {
        if (loop.Length + 2 * excerptLength > Size) throw new ArgumentException("The loop is too long to match.");
        loopLength = loop.Length;
        for (int i = 0; i < loop.Length + excerptLength; i++)
        {
            double v = loop[i % loop.Length];
            re[i] = v;
            re2[i] = v * v;
        }
        Fft(re, im);
        Fft(re2, im2);
    }

    /// <summary>An excerpt's spectrum and that of its kept samples' mask, made once for matching against every loop.</summary>
    public sealed class Excerpt
    {
        internal readonly double[] Re = new double[Size], Im = new double[Size], MaskRe = new double[Size], MaskIm = new double[Size];
        internal readonly double Energy;

        /// <summary>Of <paramref name="samples"/> (at the loop's rate ÷ <see cref="Step"/>) where <paramref name="keep"/> is set.</summary>
        public Excerpt(float[] samples, bool[] keep)
        {
            for (int i = 0; i < samples.Length; i++)
            {
                if (!keep[i]) continue;
                Re[i] = samples[i];
                MaskRe[i] = 1;
                Energy += samples[i] * (double)samples[i];
            }
            Fft(Re, Im);
            Fft(MaskRe, MaskIm);
        }
    }

    public float Best(Excerpt excerpt)
    {
        if (excerpt.Energy <= 0) return 0f;
        double[] xr = (double[])excerpt.Re.Clone(), xi = (double[])excerpt.Im.Clone();
        double[] mr = (double[])excerpt.MaskRe.Clone(), mi = (double[])excerpt.MaskIm.Clone();
        Correlate(re, im, xr, xi);
        Correlate(re2, im2, mr, mi);
        // Both come back scaled by the transform's size.
        double best = 0;
        for (int lag = 0; lag < loopLength; lag++)
            if (mr[lag] > 1e-6 * Size) best = Math.Max(best, xr[lag] / Math.Sqrt(excerpt.Energy * mr[lag] * Size));
        return (float)best;
    }

    /// <summary>Every <see cref="Step"/>th sample's neighbourhood averaged: a quarter of the work, the low sounds kept.</summary>
    public static float[] Reduce(float[] samples)
    {
        var fewer = new float[samples.Length / Step];
        for (int i = 0; i < fewer.Length; i++)
        {
            float sum = 0;
            for (int k = 0; k < Step; k++) sum += samples[i * Step + k];
            fewer[i] = sum / Step;
        }
        return fewer;
    }

    // Leaves in (xr, xi) the correlation of the signal whose spectrum is (ar, ai) with the one whose spectrum was (xr, xi).
    private static void Correlate(double[] ar, double[] ai, double[] xr, double[] xi)
    {
        for (int k = 0; k < Size; k++)
        {
            double r = ar[k] * xr[k] + ai[k] * xi[k], i = ai[k] * xr[k] - ar[k] * xi[k];
            xr[k] = r;
            xi[k] = -i;
        }
        // The inverse by the conjugate trick; the imaginary part is not needed.
        Fft(xr, xi);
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
public sealed class AmbienceWindowTests(Xunit.Abstractions.ITestOutputHelper output)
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
        var excerpts = new List<(string Own, LoopMatch.Excerpt Sound, string Line)>();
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
            string own = FloorPlan.ForLevel(level).Ambient ?? HouseSounds.AmbientNames[0];
            string line = $"level {level} ({own}): L {left:0.0000} R {right:0.0000}, quietest quarter second {quietest:0.0000}";
            Assert.True(left > 0.003f && right > 0.003f, $"Level {level}'s ambient loop is not heard in play: {line}");
            // A bed under the whole level, not a sound now and then.
            Assert.True(quietest > 0.001f, $"Level {level}'s ambient loop drops out in play: {line}");
            var mono = LoopMatch.Reduce(Mono(rec, from, from + Excerpt));
            excerpts.Add((own, new LoopMatch.Excerpt(mono, Quiet(mono, Recording.Rate / LoopMatch.Step)), line));
        }

        // The loop itself, found sample by sample in what was heard; the other levels' loops for contrast. One loop
        // is prepared at a time (each holds a few large spectra).
        var matches = new float[excerpts.Count, HouseSounds.AmbientNames.Count];
        for (int l = 0; l < HouseSounds.AmbientNames.Count; l++)
        {
            var loop = new LoopMatch(LoopMatch.Reduce(HouseSounds.Ambient(HouseSounds.AmbientNames[l]).Samples), (int)(Excerpt * Recording.Rate) / LoopMatch.Step);
            for (int e = 0; e < excerpts.Count; e++) matches[e, l] = loop.Best(excerpts[e].Sound);
        }
        var lines = new List<string>();
        for (int e = 0; e < excerpts.Count; e++)
        {
            int own = HouseSounds.AmbientNames.ToList().IndexOf(excerpts[e].Own), other = own == 0 ? 1 : 0;
            for (int l = 0; l < HouseSounds.AmbientNames.Count; l++)
                if (l != own && matches[e, l] > matches[e, other]) other = l;
            lines.Add($"{excerpts[e].Line}, its loop found at {matches[e, own]:0.00}, the best of the others " +
                $"('{HouseSounds.AmbientNames[other]}') at {matches[e, other]:0.00}");
            output.WriteLine(lines[^1]);
        }
        for (int e = 0; e < excerpts.Count; e++)
        {
            int own = HouseSounds.AmbientNames.ToList().IndexOf(excerpts[e].Own);
            float best = 0f;
            for (int l = 0; l < HouseSounds.AmbientNames.Count; l++) if (l != own) best = MathF.Max(best, matches[e, l]);
            Assert.True(matches[e, own] > 0.4f && matches[e, own] > 2.5f * best, $"Level {e + 1}'s own loop is not what is heard: {lines[e]}");
        }
    }

    private static float[] Mono(Recording rec, float from, float to)
    {
        int a = Math.Clamp((int)(from * Recording.Rate), 0, rec.Left.Length), b = Math.Clamp((int)(to * Recording.Rate), a, rec.Left.Length);
        var mono = new float[b - a];
        for (int i = 0; i < mono.Length; i++) mono[i] = 0.5f * (rec.Left[a + i] + rec.Right[a + i]);
        return mono;
    }

    /// <summary>The samples of the 50 ms stretches no louder than 1.5 × the median stretch: the bed, without the steps over it.</summary>
    internal static bool[] Quiet(float[] mono, int rate)
    {
        int window = rate / 20, count = mono.Length / window;
        var loud = new float[count];
        for (int w = 0; w < count; w++)
        {
            double sum = 0;
            for (int i = w * window; i < (w + 1) * window; i++) sum += mono[i] * mono[i];
            loud[w] = (float)Math.Sqrt(sum / window);
        }
        var sorted = (float[])loud.Clone();
        Array.Sort(sorted);
        float limit = 1.5f * sorted[count / 2];
        var keep = new bool[mono.Length];
        for (int w = 0; w < count; w++)
            if (loud[w] <= limit)
                for (int i = w * window; i < (w + 1) * window; i++) keep[i] = true;
        return keep;
    }
}

/// <summary>The loop finder the ambience test relies on, on the house's own loops.</summary>
public sealed class LoopMatchTests
{
    private const int Rate = Recording.Rate / LoopMatch.Step, Length = Rate * 3 / 2;

    // Prepared once for the cases.
    private static readonly Lazy<Dictionary<string, LoopMatch>> Loops = new(static () =>
    {
        var loops = new Dictionary<string, LoopMatch>();
        foreach (var name in HouseSounds.AmbientNames) loops[name] = new LoopMatch(LoopMatch.Reduce(HouseSounds.Ambient(name).Samples), Length);
        return loops;
    });

    [Theory]
    [InlineData(1000, false)] // inside the loop
    [InlineData(-3000, false)] // across its wrap
    [InlineData(20000, true)] // with loud beats over it
    public void A_loop_is_found_at_any_offset_and_no_other_loop_is(int offset, bool beats)
    {
        var loop = LoopMatch.Reduce(HouseSounds.Ambient("wind").Samples);
        int start = (offset + loop.Length) % loop.Length;
        var heard = new float[Length];
        for (int i = 0; i < Length; i++)
        {
            heard[i] = 0.3f * loop[(start + i) % loop.Length];
            // A step every half second: 50 ms of a loud low thud.
            if (beats && i % (Rate / 2) < Rate / 20) heard[i] += 0.9f * MathF.Sin(2 * MathF.PI * 90f * i / Rate);
        }
        var excerpt = new LoopMatch.Excerpt(heard, AmbienceWindowTests.Quiet(heard, Rate));
        foreach (var (name, other) in Loops.Value)
        {
            float match = other.Best(excerpt);
            if (name == "wind") Assert.True(match > 0.9f, $"The wind is found at only {match:0.00}.");
            else Assert.True(match < 0.3f, $"The wind is taken for '{name}' at {match:0.00}.");
        }
    }
}
