using System.Globalization;
using System.Numerics;
using HollowHouse.Engine.Input;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Recording;
using HollowHouse.Engine.Storage;

namespace HollowHouse.Engine.Testing;

/// <summary>How a replay went: whether every checkpoint was met, and if not the first frame where play parted.</summary>
public sealed record ReplayOutcome(bool Met, int FramesPlayed, int CheckpointsMet, int PartedAtFrame, string Line);

/// <summary>
/// Plays a recording back headless, as fast as the machine goes: a fresh data folder holding the stored values of the
/// recording's start, the same scene, screen and network, then every recorded frame's input and frame time; at each
/// checkpoint the probe's positions must be the recorded ones.
/// </summary>
public static class ReplayCheck
{
    /// <summary>Metres a position may differ by and still be met (the replay runs the same code on the same input: it should be exact).</summary>
    public const float Tolerance = 1e-4f;

    /// <summary>Why a recording cannot be played by this game, or null when it can.</summary>
    public static string? Refusal(GameDefinition game, PlayRecording rec)
    {
        if (rec.Label("product") is { } product && product != game.ProductName)
            return $"it is a recording of '{product}', not of {game.ProductName}";
        var start = rec.Start;
        if (start.BuildIndex >= game.Scenes.Count || game.Scenes.NameOf(start.BuildIndex) != start.SceneName)
            return $"it starts on scene {start.BuildIndex} '{start.SceneName}', which this release has not";
        if (!Enum.IsDefined((NetworkReachability)start.Reachability)) return "its network state is not one this game knows";
        if (rec.Frames.Count == 0) return "it holds no frames";
        foreach (var (path, bytes) in start.Files)
            if (path == StoredPreferences.FileName && !StoredPreferences.IsIntactFile(bytes, out string why))
                return $"its stored values are damaged ({why})";
        return null;
    }

    /// <summary>A fresh temporary data folder holding the start's stored values.</summary>
    public static string PrepareFolder(GameDefinition game, PlayRecording rec)
    {
        string folder = Directory.CreateTempSubdirectory(game.DataFolderName + "-replay-").FullName;
        foreach (var (path, bytes) in rec.Start.Files)
        {
            string full = Path.Combine(folder, path);
            string? dir = Path.GetDirectoryName(full);
            if (dir != null) PrivateFiles.EnsureFolder(dir);
            PrivateFiles.ReplaceAtomically(full, bytes);
        }
        return folder;
    }

    /// <summary>A headless host at the recording's start over <paramref name="folder"/>.</summary>
    public static HeadlessHost Launch(GameDefinition game, PlayRecording rec, string folder, Action<World>? configure = null)
    {
        var host = new HeadlessHost(game, new HeadlessOptions
        {
            DataFolder = folder,
            ScreenSize = rec.Start.Screen,
            Reachability = (NetworkReachability)rec.Start.Reachability,
            FirstScene = rec.Start.BuildIndex,
        }, configure);
        if (host.World.Recorder is { } recorder) recorder.Replaying = true;
        return host;
    }

    /// <summary>
    /// Replays the whole recording headless. <paramref name="afterLaunch"/> does what the recording's host did between
    /// the first scene and the first frame; <paramref name="focusLost"/> what it did when its window lost the focus.
    /// </summary>
    public static ReplayOutcome Verify(GameDefinition game, PlayRecording rec, Action<World>? afterLaunch = null, Action<World>? focusLost = null)
    {
        if (Refusal(game, rec) is { } refused) return new ReplayOutcome(false, 0, 0, 0, "The recording cannot be replayed: " + refused + ".");
        string folder = PrepareFolder(game, rec);
        try
        {
            using var host = Launch(game, rec, folder);
            afterLaunch?.Invoke(host.World);
            return Play(host, rec, focusLost);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Feeds every frame to a launched host and checks each checkpoint.</summary>
    public static ReplayOutcome Play(HeadlessHost host, PlayRecording rec, Action<World>? focusLost = null)
    {
        var world = host.World;
        var probe = world.Recorder?.Probe;
        var input = new FrameInput();
        Span<Vector3> at = stackalloc Vector3[PlayRecorder.MaxPositions];
        int next = 0, met = 0;
        for (int i = 0; i < rec.Frames.Count; i++)
        {
            var f = rec.Frames[i];
            if (f.FocusLost) focusLost?.Invoke(world);
            world.ScreenSize = new Vector2(f.Width, f.Height);
            rec.Fill(i, input);
            host.StepWith(input, f.Seconds);
            int frame = i + 1;
            if (next >= rec.Checkpoints.Count || rec.Checkpoints[next].Frame != frame) continue;
            var wanted = rec.Checkpoints[next++].Positions;
            int n = probe == null ? 0 : Math.Clamp(probe(world, at), 0, PlayRecorder.MaxPositions);
            if (Parted(at[..n], wanted) is { } why) return new ReplayOutcome(false, frame, met, frame, $"The replay parts from the recording at frame {frame}: {why}.");
            met++;
        }
        return new ReplayOutcome(true, rec.Frames.Count, met, 0,
            $"The replay met the recording at all {met} checkpoints over {rec.Frames.Count} frames.");
    }

    private static string? Parted(ReadOnlySpan<Vector3> now, Vector3[] wanted)
    {
        var inv = CultureInfo.InvariantCulture;
        if (now.Length != wanted.Length) return $"{now.Length} positions where the recording has {wanted.Length}";
        for (int k = 0; k < now.Length; k++)
        {
            if (Vector3.Distance(now[k], wanted[k]) <= Tolerance) continue;
            string who = k == 0 ? "the player" : "enemy " + k.ToString(inv);
            return $"{who} is at {Show(now[k])}, the recording has {Show(wanted[k])}";
        }
        return null;
    }

    private static string Show(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.###}, {v.Y:0.###}, {v.Z:0.###})");
}
