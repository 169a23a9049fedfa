using System.Diagnostics;
using HollowHouse.Game.Scenes;
using HollowHouse.Game.Testing.Scenes;

namespace HollowHouse.Desktop.Tests;

/// <summary>A private PulseAudio server with one null sink, whose monitor records what the game plays.</summary>
internal sealed class NullSink : IDisposable
{
    private readonly Process server;
    /// <summary>
    /// Null while no recording is running.
    /// </summary>
    private Process? recorder;

    public NullSink()
    {
        Display.Require(ListeningFactAttribute.SoundTools);
        Folder = Directory.CreateTempSubdirectory("hollow-house-sound-").FullName;
        Socket = Path.Combine(Folder, "native");
        var start = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[]
                 {
                     "-n", "--daemonize=no", "--use-pid-file=false", "--exit-idle-time=-1", "--system=false", "--disallow-exit",
                     $"--load=module-native-protocol-unix socket={Socket} auth-anonymous=1", "--load=module-null-sink sink_name=spk",
                 })
            start.ArgumentList.Add(a);
        // Its own folders, so it meets no other server on the machine.
        foreach (var v in new[] { "HOME", "XDG_RUNTIME_DIR", "PULSE_RUNTIME_PATH", "PULSE_STATE_PATH" }) start.Environment[v] = Folder;
        server = Process.Start(start)!;
        var said = server.StandardError.ReadToEndAsync();
        server.StandardOutput.ReadToEndAsync();
        bool up = false;
        for (int i = 0; i < 50 && !server.HasExited && !(up = Pactl("set-default-sink", "spk")); i++) Thread.Sleep(100);
        if (up) return;
        if (!server.HasExited) server.Kill();
        server.WaitForExit(5000);
        string why = said.Wait(2000) ? said.Result.Trim() : "";
        Dispose();
        throw new InvalidOperationException("PulseAudio cannot run here: its null sink did not come up" +
            (why.Length > 0 ? ": " + why : "."));
    }

    /// <summary>Null when a private server with a null sink runs here; else why not (found once, by starting one).</summary>
    public static string? CannotRun => cannotRun.Value;

    private static readonly Lazy<string?> cannotRun = new(static () =>
    {
        try
        {
            using var probe = new NullSink();
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return e.Message;
        }
    });

    public string Folder { get; }
    public string Socket { get; }

    /// <summary>What a client needs in its environment to play through this server.</summary>
    public string Environment => $"PULSE_SERVER=unix:{Socket}";

    public void StartRecording(string wav)
    {
        var start = new ProcessStartInfo("parec") { UseShellExecute = false };
        // Recording.Read counts on this format: 16-bit samples in two channels, 44100 frames a
        // second. Change them together.
        foreach (var a in new[] { "-d", "spk.monitor", "--format=s16le", "--rate=44100", "--channels=2", "--file-format=wav", wav })
            start.ArgumentList.Add(a);
        start.Environment["PULSE_SERVER"] = "unix:" + Socket;
        recorder = Process.Start(start)!;
    }

    public void StopRecording()
    {
        // Lets Dispose call this again after a test has already stopped the recorder.
        if (recorder == null) return;
        // Gives the last sound time to reach the file before the recorder is killed.
        Thread.Sleep(300);
        recorder.Kill();
        recorder.WaitForExit(5000);
        recorder.Dispose();
        recorder = null;
    }

    private bool Pactl(params string[] args)
    {
        var start = new ProcessStartInfo("pactl") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["PULSE_SERVER"] = "unix:" + Socket;
        using var p = Process.Start(start)!;
        p.WaitForExit(5000);
        return p.ExitCode == 0;
    }

    public void Dispose()
    {
        // The recorder is a client of the server, so it goes first; the server keeps files in the
        // folder, so it ends before the folder is deleted. A folder that cannot be deleted does
        // not fail the test.
        StopRecording();
        if (!server.HasExited) server.Kill();
        server.WaitForExit(5000);
        server.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>A stereo recording of 16-bit samples, as parec writes it (its header's lengths may never be filled in).</summary>
internal sealed class Recording
{
    /// <summary>
    /// Has to equal the rate given to parec, or times in seconds come out wrong.
    /// </summary>
    public const int Rate = 44100;

    private Recording(float[] left, float[] right)
    {
        Left = left;
        Right = right;
    }

    public float[] Left { get; }
    public float[] Right { get; }
    public float Seconds => (float)Left.Length / Rate;

    public static Recording Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // The first 12 bytes are the RIFF mark, a size and the WAVE mark; the chunks follow.
        int at = 12;
        // Walk the chunks to "data"; its stated size is not trusted.
        while (at + 8 <= bytes.Length && System.Text.Encoding.ASCII.GetString(bytes, at, 4) != "data")
            at += 8 + BitConverter.ToInt32(bytes, at + 4);
        at += 8;
        // Counted from the bytes really there, 4 to a frame: a file of 176444 bytes with a 44-byte
        // header gives 44100 frames, one second. A broken last frame is dropped, and a file
        // without a data chunk gives an empty recording.
        int frames = Math.Max(0, (bytes.Length - at) / 4);
        var left = new float[frames];
        var right = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            // Scales to the range from −1 up to just below 1.
            left[i] = BitConverter.ToInt16(bytes, at + i * 4) / 32768f;
            right[i] = BitConverter.ToInt16(bytes, at + i * 4 + 2) / 32768f;
        }
        return new Recording(left, right);
    }

    /// <summary>Seconds into the recording at which something is first heard, or −1.</summary>
    public float Onset(float level = 0.01f)
    {
        // Either channel is enough, so a sound on one side only counts too. The default level is
        // about 328 steps of 32768; a first hit at index 22050 gives 0.5 s.
        for (int i = 0; i < Left.Length; i++)
            if (MathF.Abs(Left[i]) > level || MathF.Abs(Right[i]) > level) return (float)i / Rate;
        return -1f;
    }

    /// <summary>
    /// The stretches in which something sounds (in either channel, over 50 ms, above <paramref name="level"/>),
    /// quiets shorter than <paramref name="gap"/> seconds bridged; each with the number of beats in it (rises from
    /// below a quarter of its loudest to above half of it).
    /// </summary>
    public List<(float From, float To, int Beats)> Bursts(float level, float gap)
    {
        const int Window = Rate / 20;
        int count = Left.Length / Window;
        var loud = new float[count];
        for (int w = 0; w < count; w++)
        {
            var (l, r) = Rms((float)w * Window / Rate, (float)(w + 1) * Window / Rate);
            loud[w] = MathF.Max(l, r);
        }
        var bursts = new List<(float, float, int)>();
        int bridge = (int)(gap * 20);
        for (int w = 0; w < count;)
        {
            if (loud[w] <= level) { w++; continue; }
            int end = w, quiet = 0;
            for (int v = w; v < count && quiet <= bridge; v++)
            {
                if (loud[v] > level) { end = v; quiet = 0; }
                else quiet++;
            }
            float peak = 0;
            for (int v = w; v <= end; v++) peak = MathF.Max(peak, loud[v]);
            int beats = 0;
            bool armed = true;
            for (int v = w; v <= end; v++)
            {
                if (armed && loud[v] > 0.5f * peak) { beats++; armed = false; }
                else if (loud[v] < 0.25f * peak) armed = true;
            }
            bursts.Add((w / 20f, (end + 1) / 20f, beats));
            w = end + 1;
        }
        return bursts;
    }

    /// <summary>The largest sample's size in either channel, between two moments (the whole recording by default).</summary>
    public float Peak(float from = 0f, float to = float.MaxValue)
    {
        int a = Math.Clamp((int)(from * Rate), 0, Left.Length), b = Math.Clamp((int)Math.Min(to * (double)Rate, Left.Length), a, Left.Length);
        float most = 0f;
        for (int i = a; i < b; i++) most = MathF.Max(most, MathF.Max(MathF.Abs(Left[i]), MathF.Abs(Right[i])));
        return most;
    }

    /// <summary>
    /// Where the first <paramref name="seconds"/> of <paramref name="clip"/> begin in the recording between two moments: the
    /// start of the best normalised match of both channels' mean with it (in <paramref name="match"/>, near 1 where it is heard).
    /// </summary>
    public float Find(float[] clip, float seconds, float from, float to, out float match)
    {
        const int Step = 4;
        int n = Math.Min(clip.Length, (int)(seconds * Rate)) / Step;
        var c = new float[n];
        double cc = 0;
        for (int i = 0; i < n; i++)
        {
            for (int k = 0; k < Step; k++) c[i] += clip[i * Step + k] / Step;
            cc += c[i] * (double)c[i];
        }
        int a = Math.Max(0, (int)(from * Rate) / Step), b = Math.Min(Left.Length / Step - n, (int)(to * Rate) / Step);
        var m = new float[Left.Length / Step];
        for (int i = 0; i < m.Length; i++)
            for (int k = 0; k < Step; k++) m[i] += (Left[i * Step + k] + Right[i * Step + k]) / (2f * Step);
        double best = 0;
        int at = a;
        for (int lag = a; lag < b; lag++)
        {
            double xy = 0, xx = 0;
            for (int i = 0; i < n; i++)
            {
                float x = m[lag + i];
                xy += x * c[i];
                xx += x * (double)x;
            }
            double r = xx > 0 ? xy / Math.Sqrt(xx * cc) : 0;
            if (r > best) { best = r; at = lag; }
        }
        match = (float)best;
        return (float)at * Step / Rate;
    }

    public (float Left, float Right) Rms(float from, float to)
    {
        // A span that runs past the end is cut short, and b cannot fall before a.
        int a = Math.Clamp((int)(from * Rate), 0, Left.Length), b = Math.Clamp((int)(to * Rate), a, Left.Length);
        double l = 0, r = 0;
        for (int i = a; i < b; i++)
        {
            l += Left[i] * Left[i];
            r += Right[i] * Right[i];
        }
        // An empty span gives 0 for both channels instead of a division by zero, so the callers'
        // loudness checks fail plainly.
        int n = Math.Max(1, b - a);
        return ((float)Math.Sqrt(l / n), (float)Math.Sqrt(r / n));
    }
}

/// <summary>What the house sounds like from the real window's audio output, recorded from a null sink.</summary>
[Collection("Window")]
public sealed class HouseSoundWindowTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [ListeningFact]
    public void The_enemys_steps_are_heard_louder_on_the_side_it_walks()
    {
        using var sink = new NullSink();
        using var session = new WindowSession();
        string wav = Path.Combine(sink.Folder, "steps.wav");
        sink.StartRecording(wav);
        int code = session.Run($"--release {TestReleases.SoundCheck} --frames 720", environment: sink.Environment, timeoutSeconds: 60);
        sink.StopRecording();
        Assert.True(code == 0, $"The session ended with {code}:\n{session.Output}");
        var rec = Recording.Read(wav);
        // Found in the recording itself, not by the clock: what the recorder misses of the first moments varies.
        var bursts = rec.Bursts(0.003f, SoundCheckScene.Pause / 2f);
        string found = string.Join("; ", bursts.Select(b => $"{b.From:0.00}-{b.To:0.00} s, {b.Beats} beats"));
        Assert.True(bursts.Count == 2, $"Not the two walks past, but {bursts.Count} stretches of sound in {rec.Seconds:0.0} s: {found}\n{session.Output}");
        var left = rec.Rms(bursts[0].From, bursts[0].To);
        var right = rec.Rms(bursts[1].From, bursts[1].To);
        string figures = $"{found}; walking left: L {left.Left:0.0000} R {left.Right:0.0000}; walking right: L {right.Left:0.0000} R {right.Right:0.0000}";
        Assert.True(left.Left > 0.005f && right.Right > 0.005f, "The steps are not heard: " + figures);
        // Steps, one every stride, not a hum: at 1.5 m/s at least a beat a second.
        Assert.True(bursts[0].Beats >= bursts[0].To - bursts[0].From && bursts[1].Beats >= SoundCheckScene.WalkSeconds - 1f,
            "The walks are not heard as steps: " + figures);
        Assert.True(left.Left > 1.5f * left.Right, "On the left, the left channel is not the louder: " + figures);
        Assert.True(right.Right > 1.5f * right.Left, "On the right, the right channel is not the louder: " + figures);
        output.WriteLine("The chaser's steps: " + figures);
    }

    [ListeningFact]
    public void Every_level_is_heard_with_its_ambient_loop()
    {
        using var sink = new NullSink();
        var levels = new List<string>();
        for (int level = 1; level <= 6; level++)
        {
            using var session = HouseWindowTests.Session();
            string wav = Path.Combine(sink.Folder, $"level{level}.wav");
            // Recorded once the level is built, while its objective is up: the loop plays from the canvas and
            // nothing else sounds yet.
            int code = session.Run("--frames 100000", HouseWindowTests.ChooseLevel(level) + $"""
                {sink.Environment} parec -d spk.monitor --format=s16le --rate=44100 --channels=2 --file-format=wav '{wav}' &
                REC=$!
                sleep 3
                kill $REC
                """, environment: sink.Environment, timeoutSeconds: 60);
            Assert.True(code == 0, $"Level {level}: the session ended with {code}:\n{session.Output}");
            var rec = Recording.Read(wav);
            float onset = rec.Onset(0.002f);
            var rms = onset >= 0f ? rec.Rms(onset, onset + 2.5f) : (Left: 0f, Right: 0f);
            levels.Add($"level {level}: {rms.Left:0.0000}/{rms.Right:0.0000} over {rec.Seconds:0.0} s");
            output.WriteLine("Ambient RMS, left/right, " + levels[^1]);
            Assert.True(rms.Left > 0.003f && rms.Right > 0.003f, $"Level {level}'s ambient loop is not heard: {levels[^1]}");
            // Not placed: the same in both ears.
            Assert.InRange(rms.Left / rms.Right, 0.8f, 1.25f);
        }
    }
}
