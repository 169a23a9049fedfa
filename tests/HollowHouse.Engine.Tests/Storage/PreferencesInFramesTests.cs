/*
 * Runs the store inside a headless host to see when values pass between components and when they
 * reach the file. Launch builds a Level scene whose Goal writes preferences in Step and whose
 * Controller reads them in LateStep. The tests set Goal's fields, step whole frames, then compare
 * the file's WriteCount with what OnDisk reads through a fresh store. The host is still running at
 * each of those reads, so the write made at quit cannot hide a missing one.
 */
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Storage;
using HollowHouse.Engine.Testing;

namespace HollowHouse.Engine.Tests.Storage;

/// <summary>The store in a running game: values handed between components at once, the file behind them.</summary>
public sealed class PreferencesInFramesTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private sealed class Goal : Component
    {
        public bool Touched;
        public int Toggles;

        /// <summary>
        /// Touched stays set, so "Comp" is stored again in each frame, while Toggles counts down
        /// and makes one real change a frame.
        /// </summary>
        protected override void Step()
        {
            if (Touched) Preferences.SetString("Comp", "true");
            if (Toggles > 0)
            {
                Toggles--;
                Preferences.SetInt("Flicker", Preferences.GetInt("Flicker") + 1);
            }
        }
    }

    private sealed class Controller : Component
    {
        public bool SawCompletion;

        /// <summary>
        /// Once true it stays true, so the test may look after the frame has ended.
        /// </summary>
        protected override void LateStep() => SawCompletion |= Preferences.GetString("Comp") == "true";
    }

    private HeadlessHost Launch() => new(
        new SceneList()
            .Add("Level", world =>
            {
                var level = world.CreateObject("Level");
                level.AddComponent<Goal>();
                level.AddComponent<Controller>();
            })
            .Add("Menu", _ => { }),
        new HeadlessOptions { DataFolder = folder.Path });

    /// <summary>What a fresh launch would read from the folder right now.</summary>
    private StoredPreferences OnDisk() => StoredPreferences.Open(folder.Path, new());

    [Fact]
    public void The_goal_stores_completion_the_controller_sees_it_in_the_same_frame_and_it_is_on_disk_after_it()
    {
        using (var host = Launch())
        {
            var file = host.Preferences.File!;
            host.Step(30);
            Assert.Equal(0, file.WriteCount);

            host.Get<Goal>().Touched = true;
            host.Step();
            Assert.True(host.Get<Controller>().SawCompletion);
            // The change was written at the end of its own frame, with no call to Save.
            Assert.Equal(1, file.WriteCount);
            Assert.Equal("true", OnDisk().GetString("Comp"));

            host.Step(60); // "Comp" is stored again every frame, with the same value
            Assert.Equal(1, file.WriteCount);
        }
    }

    [Fact]
    public void A_value_changing_every_frame_is_written_a_few_times_a_second_and_ends_up_on_disk()
    {
        using var host = Launch();
        var file = host.Preferences.File!;
        host.Get<Goal>().Toggles = 60;
        host.Step(60); // one second at 60 frames a second

        // The first change is written at once and later ones wait for the interval, so 60 changes
        // in a second cost four or five writes.
        Assert.InRange(file.WriteCount, 4, 5);
        // Toggles is used up, so these frames change nothing; they give the last pending value
        // time to be written.
        host.Step(20);
        Assert.Equal(60, OnDisk().GetInt("Flicker"));
    }

    [Fact]
    public void A_scene_load_writes_what_is_pending()
    {
        using var host = Launch();
        host.Step();
        host.Get<Goal>().Toggles = 2;
        // The first change is written with its frame, so 1 is on disk and 2 is pending when the
        // scene load is asked for.
        host.Step(2); // the second change waits for the interval
        host.World.LoadScene("Menu");
        host.Step();

        Assert.Equal(2, OnDisk().GetInt("Flicker"));
    }
}
