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
