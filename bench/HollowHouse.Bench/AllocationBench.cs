using HollowHouse.Engine.Loop;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Bench;

/// <summary>Bytes allocated per steady-state frame with routines waiting and running and components stepping.</summary>
internal static class AllocationBench
{
    private sealed class Busy : Component
    {
        public float Sum;

        protected override void OnFirstEnable()
        {
            StartRoutine(EveryFrame());
            StartRoutine(EverySecond());
            StartRoutine(RealTime());
        }

        protected override void Step() => Sum += Time.DeltaTime;
        protected override void LateStep() => Sum -= Time.DeltaTime * 0.5f;
        protected override void FixedStep() => Sum += 0.001f;

        private IEnumerator<Wait> EveryFrame()
        {
            while (true)
            {
                Sum += 1f;
                yield return Wait.Frame;
            }
        }

        private IEnumerator<Wait> EverySecond()
        {
            while (true)
            {
                yield return Wait.Seconds(1f);
                Sum -= 1f;
            }
        }

        private IEnumerator<Wait> RealTime()
        {
            while (true) yield return Wait.RealSeconds(0.25f);
        }
    }

    public static void Run()
    {
        var world = Harness.World(w =>
        {
            for (int i = 0; i < 500; i++) w.CreateObject("B" + i).AddComponent<Busy>();
        });
        for (int i = 0; i < 300; i++) world.Loop.RunFrame(1f / 60f);
        const int frames = 3000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) world.Loop.RunFrame(1f / 60f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Harness.Report("bytes allocated per steady-state frame (500 components, 1500 routines)", bytes / (double)frames, "B", "0");

        // The demonstration room's widgets, screen texture, sound and lights; the main menu over the night house with
        // the consent question open; each with the draw list read as a host does.
        Scene("the demonstration room", HollowHouse.Game.Testing.Scenes.TestReleases.Demo, frames);
        Scene("the main menu, consent question open", null, frames);
        // Walking into the living-room table while leaning, the view on the medicine box: head room swept, the
        // flashlight drawn back and aimed, the use ray and the aiming mark with its prompt every frame.
        Scene("the walk-through, leaning into the table with the aiming mark up", HollowHouse.Game.Scenes.GameScenes.WalkThroughRelease, frames, host =>
        {
            var player = host.Find(HollowHouse.Game.Scenes.FirstPersonRig.PlayerName)!;
            // Leaning left from 0.4 m right of the middle puts the eye over the box.
            player.Placement.Position = HollowHouse.Game.Scenes.WalkThroughScene.TableAt + new System.Numerics.Vector3(0.4f, 1.67f, -0.95f);
            host.Find<HollowHouse.Kit.FirstPersonLook>()!.pitch = 58f;
            host.Hold("Forward").Hold("Lean Left");
        });
        WithOptions(frames);
        WhileRecording(frames);
    }

    /// <summary>
    /// Level 1 played with a thumb on the stick, a finger dragging the look, a held key and the wheel, the play recording
    /// taking every frame and a checkpoint every 30: its bytes per frame and the memory its rings hold.
    /// </summary>
    private static void WhileRecording(int frames)
    {
        var game = HollowHouse.Game.HollowHouseGame.Define(HollowHouse.Game.Scenes.GameScenes.Create());
        var host = new HollowHouse.Engine.Testing.HeadlessHost(game, null, w => w.Preferences.SetInt("consetGDPR", 1));
        host.Step();
        host.Get<HollowHouse.Game.Menus.MenuManager>().LevelsClick(1);
        host.Step(3);
        var start = host.Find(HollowHouse.Game.Scenes.GameplayScene.StartButton)!.GetComponent<HollowHouse.Engine.Interface.ButtonWidget>()!.ScreenRect();
        host.Touch(0, start.X + start.Width / 2f, start.Y + start.Height / 2f).Step();
        host.Lift(0).Step();
        var recorder = host.World.Recorder!;
        void Play(int i)
        {
            host.Touch(0, 115f + (i % 40), 144f).Touch(1, 900f + (i % 60) * 3f, 330f).SetAxis("Mouse Scroll Wheel", i % 7 == 0 ? 1f : 0f);
            if (i % 90 == 0) host.Hold("Sprint");
            else if (i % 90 == 45) host.Release("Sprint");
            host.Step();
            _ = host.World.Drawing.Items.Length;
        }
        for (int i = 0; i < 300; i++) Play(i);
        long recordedBefore = recorder.FramesRecorded;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) Play(i);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        bool all = recorder.FramesRecorded - recordedBefore == frames;
        // The recording's own part, apart from the game's (the countdown's text is made once a second).
        var input = new HollowHouse.Engine.Input.FrameInput();
        input.Touches.Add(new HollowHouse.Engine.Input.Touch(0, HollowHouse.Engine.Input.TouchPhase.Moved, new System.Numerics.Vector2(120f, 144f), System.Numerics.Vector2.One));
        input.Touches.Add(new HollowHouse.Engine.Input.Touch(1, HollowHouse.Engine.Input.TouchPhase.Moved, new System.Numerics.Vector2(900f, 330f), System.Numerics.Vector2.One));
        input.HeldButtons.Add("Forward");
        input.HeldButtons.Add("Sprint");
        input.Axes["Mouse Scroll Wheel"] = 1f;
        input.PressedSources.Add(HollowHouse.Engine.Input.InputSource.Key(HollowHouse.Engine.Input.InputKey.W));
        for (int i = 0; i < 100; i++) { recorder.Capture(input, 1f / 60f); recorder.FrameDone(); }
        long own = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100_000; i++) { recorder.Capture(input, 1f / 60f); recorder.FrameDone(); }
        own = GC.GetAllocatedBytesForCurrentThread() - own;
        host.Dispose();
        Harness.Report("bytes the play recording allocates per frame (two touches, two held, an axis, a press; rings wrapped)", own / 100_000.0, "B", "0");
        Harness.Report("bytes allocated per frame of level 1 played by touch, the play recording on" + (all ? "" : " (FRAMES MISSED)"), bytes / (double)frames, "B", "0");
        Harness.Report($"memory of the play recording's rings ({recorder.FrameCapacity} frames, ten minutes at 60 a second)", recorder.MemoryBound / 1024.0 / 1024.0, "MiB");
    }

    /// <summary>The walk-through with the player's options at work: captions on over a looping placed sound, the mouse turning the view every frame.</summary>
    private static void WithOptions(int frames)
    {
        var scenes = HollowHouse.Game.Scenes.WalkThroughScene.AddTo(new HollowHouse.Engine.Scenes.SceneList());
        var host = new HollowHouse.Engine.Testing.HeadlessHost(HollowHouse.Game.HollowHouseGame.Define(scenes));
        HollowHouse.Game.Options.PlayerSettings.Of(host.World).SetCaptions(true);
        var steps = host.World.CreateObject("Steps");
        steps.Placement.Position = new System.Numerics.Vector3(3f, 0f, 2f);
        var source = steps.AddComponent<HollowHouse.Engine.Audio.SoundSource>(s =>
        {
            s.Clip = HollowHouse.Engine.Audio.ClipMaker.Tone("footsteps", 90f, 0.5f);
            s.Loop = true;
            s.SpatialBlend = 1f;
        });
        source.Play();
        for (int i = 0; i < 300; i++) host.MoveLook(2f, 0f).Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            host.MoveLook(2f, i % 2 == 0 ? 1f : -1f).Step();
            _ = host.World.OverlayDrawing.Items.Length;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        host.Dispose();
        Harness.Report("bytes allocated per frame of the walk-through with captions and mouse look", bytes / (double)frames, "B", "0");
    }

    private static void Scene(string what, string? release, int frames, Action<HollowHouse.Engine.Testing.HeadlessHost>? setUp = null)
    {
        var room = new HollowHouse.Engine.Testing.HeadlessHost(
            HollowHouse.Game.Scenes.GameScenes.Create(new HollowHouse.Game.Scenes.GameOptions { Release = release, MoreReleases = HollowHouse.Game.Testing.Scenes.TestReleases.All }));
        for (int i = 0; i < 300; i++) room.Step();
        if (setUp != null)
        {
            setUp(room);
            for (int i = 0; i < 300; i++) room.Step();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            room.Step();
            _ = room.World.Drawing.Items.Length;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        room.Dispose();
        Harness.Report($"bytes allocated per frame of {what}, draw list sorted", bytes / (double)frames, "B", "0");
    }
}
