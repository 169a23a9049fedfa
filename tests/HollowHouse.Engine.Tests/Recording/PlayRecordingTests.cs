/*
 * Checks that a play recording replays exactly and says so when it can no longer do that. Script
 * feeds varied input to a host, the nested Walker turns what it reads into a text line and a
 * movement, and Probe hands the walker's position to the recorder for its checkpoints.
 * Recorder.Take then gives the recording, or null with a problem text. To replay, ReplayCheck
 * prepares a folder, launches a new host from it and plays the frames, after which the two
 * walkers' lines can be compared. Smaller rings, set through RecordingFrames, make the overflow
 * cases quick to reach.
 */
using System.Globalization;
using System.Numerics;
using HollowHouse.Engine.Input;
using HollowHouse.Engine.Recording;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;

namespace HollowHouse.Engine.Tests.Recording;

/// <summary>The play recording: what the world saw comes back the same in a replay, its rings roll on to a later start, and what they cannot hold is said.</summary>
public class PlayRecordingTests
{
    /// <summary>Moves by what it reads and writes down all of it, every frame.</summary>
    private sealed class Walker : Component
    {
        /// <summary>
        /// One line per frame, so comparing two of these lists checks the frames' order and number
        /// as well as their content.
        /// </summary>
        public readonly List<string> Seen = new();

        protected override void Step()
        {
            var inv = CultureInfo.InvariantCulture;
            var line = new System.Text.StringBuilder();
            // "R" writes a float so that it reads back to the same value; a tiny difference in
            // frame time would therefore show in the text.
            line.Append(Time.UnscaledDeltaTime.ToString("R", inv)).Append(' ').Append(World.ScreenSize.ToString());
            for (int i = 0; i < Input.TouchCount; i++)
            {
                var t = Input.GetTouch(i);
                line.Append($" t{t.FingerId}:{t.Phase}@{t.Position}/{t.DeltaPosition}");
            }
            foreach (var b in new[] { "Forward", "Jump", "Use" })
                if (Input.GetButton(b)) line.Append(' ').Append(b).Append(Input.GetButtonDown(b) ? "!" : "");
            line.Append($" turn {Input.GetAxis("Turn").ToString("R", inv)} look {Input.LookDelta} at {Input.PointerPosition}");
            foreach (var p in Input.HostPressedSources) line.Append(' ').Append(p.ToString());
            if (Input.EscapePressed) line.Append(" Escape");
            Seen.Add(line.ToString());
            // The position is built up from the input, so one wrong frame shifts all later
            // positions and a checkpoint can notice it.
            var move = new Vector3(Input.GetAxis("Turn"), Input.TouchCount * 0.01f, Input.GetButton("Forward") ? 1f : 0f);
            Object.Placement.Position += move * Time.DeltaTime;
        }
    }

    /// <summary>
    /// Writes the positions to watch into the span and returns how many it wrote; 0 when the scene
    /// has no walker.
    /// </summary>
    private static int Probe(World w, Span<Vector3> at)
    {
        var o = w.FindByName("Walker");
        if (o == null) return 0;
        at[0] = o.Placement.Position;
        return 1;
    }

    /// <summary>
    /// Both scenes have an object named "Walker", so Probe goes on working after the load. With the
    /// default of -1 no Loader is made and the first scene stays.
    /// </summary>
    private static GameDefinition Game(int loadAt = -1) => new()
    {
        Scenes = new SceneList()
            .Add("First", w =>
            {
                w.CreateObject("Walker").AddComponent<Walker>();
                if (loadAt > 0) w.CreateObject("Loader").AddComponent<Loader>(l => l.At = loadAt);
            })
            .Add("Second", w => w.CreateObject("Walker").AddComponent<Walker>()),
        ProductName = "Test",
        Prepare = w => w.Recorder!.Probe = Probe,
    };

    private sealed class Loader : Component
    {
        public int At;
        private int frames;

        protected override void Step()
        {
            // The count goes up first, so the load is asked for in the At-th step, and only once.
            if (++frames == At) World.LoadScene("Second");
        }
    }

    /// <summary>A mixed script: two fingers, held and tapped buttons, an axis, look, device presses, Escape, frame times that vary, a resize.</summary>
    private static void Script(HeadlessHost host, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // Finger 0 is down for 30 frames and up for 20. Finger 1 comes and goes in a cycle of
            // 17, so the two overlap in shifting ways.
            if (i % 50 < 30) host.Touch(0, 100 + i, 50); else host.Lift(0);
            if (i % 17 == 3) host.Touch(1, 700, 300 + i % 5); else if (i % 17 == 9) host.Lift(1);
            if (i % 40 == 0) host.Hold("Forward"); else if (i % 40 == 25) host.Release("Forward");
            if (i % 13 == 0) host.Tap("Jump");
            host.SetAxis("Turn", i % 30 < 15 ? 0.5f : -0.25f);
            host.MoveLook(i % 3, -(i % 2));
            if (i % 23 == 0) host.Press(InputSource.Key(InputKey.Down));
            if (i % 61 == 0) host.Escape();
            // Only runs of more than 120 frames get to the resize.
            if (i == 120) host.World.ScreenSize = new Vector2(960, 540);
            // Input is set before the step so that this very frame reads it.
            host.Step();
        }
    }

    [Fact]
    public void A_replay_gives_the_world_every_frame_as_it_was_and_meets_every_checkpoint()
    {
        var game = Game();
        List<string> seen;
        PlayRecording rec;
        using (var host = new HeadlessHost(game))
        {
            Script(host, 200);
            seen = host.World.FindComponent<Walker>()!.Seen;
            // Going through bytes and back makes the test cover the stored form too, not just the
            // recorder's memory.
            rec = PlayRecording.FromBytes(host.World.Recorder!.Take(out string problem)!.ToBytes(), out problem)!;
            Assert.True(rec != null, problem);
        }
        Assert.True(rec.Start.FromLaunch);
        Assert.Equal(200, rec.Frames.Count);
        // Integer division: an interval that is not yet complete has no checkpoint.
        Assert.Equal(200 / PlayRecorder.CheckpointEvery, rec.Checkpoints.Count);
        Assert.Equal("Test", rec.Label("product"));

        string folder = ReplayCheck.PrepareFolder(game, rec);
        try
        {
            using var again = ReplayCheck.Launch(game, rec, folder);
            var outcome = ReplayCheck.Play(again, rec);
            Assert.True(outcome.Met, outcome.Line);
            // Checkpoints compare positions only now and then; this compares all that the walker
            // read in each frame.
            Assert.Equal(seen, again.World.FindComponent<Walker>()!.Seen);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_lost_focus_is_told_to_the_replay_before_the_frame_it_came_before()
    {
        var game = Game();
        using var host = new HeadlessHost(game);
        host.Step(10);
        // Ten frames are done, with indices 0 to 9, so the note belongs to the coming frame, index
        // 10.
        host.World.Recorder!.NoteFocusLost();
        host.Step(5);
        var rec = host.World.Recorder.Take(out _)!;
        Assert.Equal([10], Enumerable.Range(0, rec.Frames.Count).Where(i => rec.Frames[i].FocusLost));
        var told = new List<int>();
        string folder = ReplayCheck.PrepareFolder(game, rec);
        try
        {
            using var again = ReplayCheck.Launch(game, rec, folder);
            // The callback notes how many frames the replay has recorded when it is told. Ten
            // means that it came after frame 9 and before frame 10, as in the first run.
            ReplayCheck.Play(again, rec, w => told.Add((int)w.Recorder!.FramesRecorded));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        Assert.Equal([10], told);
    }

    [Theory]
    // frames played, scene loaded at, start expected (-1: none), frames the recording holds
    [InlineData(50, -1, 0, 50)]     // within the rings: from the launch
    [InlineData(59, -1, 0, 59)]     // one frame short of full
    [InlineData(61, -1, -1, 0)]     // past full with no later start
    [InlineData(130, 100, 100, 30)] // rolled on to the load
    [InlineData(170, 100, -1, 0)]   // the second scene ran past the rings too
    public void The_rings_keep_the_earliest_start_they_still_hold_whole(int frames, int loadAt, int start, int held)
    {
        using var host = new HeadlessHost(Game(loadAt), new HeadlessOptions { RecordingFrames = 60 });
        // Script uses at most two fingers, so 60 frames fit the touch ring of 120 and it is the
        // frame ring that decides here.
        Script(host, frames);
        var rec = host.World.Recorder!.Take(out string problem);
        if (start < 0)
        {
            Assert.Null(rec);
            Assert.Contains("longer than the recording holds (60 frames)", problem);
            return;
        }
        Assert.NotNull(rec);
        // With 130 frames and a load at 100, the launch has rolled out of the 60 frames, but the
        // 30 since the load are whole, so the recording starts at frame 100.
        Assert.Equal(start, rec.Start.Frame);
        Assert.Equal(start == 0, rec.Start.FromLaunch);
        Assert.Equal(start == 0 ? "First" : "Second", rec.Start.SceneName);
        Assert.Equal(held, rec.Frames.Count);
        // Checkpoint frames count from the recording's own start: 1 to 30 in that case, not 101 to
        // 130.
        Assert.All(rec.Checkpoints, c => Assert.InRange(c.Frame, 1, held));
    }

    [Fact]
    public void Ten_fingers_every_frame_fill_the_touch_ring_first_and_the_recording_says_it_lost_its_start()
    {
        using var host = new HeadlessHost(Game(), new HeadlessOptions { RecordingFrames = 60 });
        // 20 frames are far below the 60 allowed, but at ten touches a frame the touch ring is
        // full after 12.
        for (int i = 0; i < 20; i++)
        {
            for (int f = 0; f < 10; f++) host.Touch(f, 10 * f + i, 10);
            host.Step();
        }
        // 200 touches in a ring of 120: the first frames' touches are gone, so the launch cannot be replayed.
        Assert.Null(host.World.Recorder!.Take(out string problem));
        Assert.Contains("longer than the recording holds", problem);
    }

    [Fact]
    public void Steady_play_allocates_nothing_for_the_recording_and_its_bound_is_the_rings()
    {
        using var host = new HeadlessHost(Game());
        var recorder = host.World.Recorder!;
        Script(host, 100);
        // One touch, button, axis and press give each kind of input something to store. The same
        // object is used throughout, so the loop itself allocates nothing.
        var input = new FrameInput();
        input.Touches.Add(new Touch(0, TouchPhase.Moved, Vector2.One, Vector2.One));
        input.HeldButtons.Add("Forward");
        input.Axes["Turn"] = 1f;
        input.PressedSources.Add(InputSource.Key(InputKey.W));
        // One round before measuring keeps first-call costs out of the count. Capture opens a
        // frame and FrameDone closes it, so they go in pairs.
        recorder.Capture(input, 0.016f);
        recorder.FrameDone();
        // This counter covers the current thread only, so tests running on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5000; i++)
        {
            recorder.Capture(input, 0.016f);
            recorder.FrameDone();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Frames, touches, axes, presses, checkpoints and positions, each a ring made once: under 5 MiB for ten minutes.
        Assert.InRange(recorder.MemoryBound, 4L << 20, 5L << 20);
    }
}
