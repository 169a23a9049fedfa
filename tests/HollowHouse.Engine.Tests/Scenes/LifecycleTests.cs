/*
 * Checks when component callbacks run as objects are created, hidden, shown and removed, and how
 * scene loads treat unknown targets and the scene clock. Each test builds a small world through
 * TestWorld.Host, advances it with host.Step and then reads the results, mostly tallies that
 * Counter keeps in its overrides. Spawner and Remover change the world from inside their own Step,
 * so the change lands while components are still being walked.
 */
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Engine.Tests.Scenes;

public class LifecycleTests
{
    private sealed class Spawner : Component
    {
        public Counter? Spawned;
        /// <summary>
        /// The ??= creates the object in the first Step only, so later frames leave the same
        /// Counter in place to be followed.
        /// </summary>
        protected override void Step() => Spawned ??= World.CreateObject("Spawned").AddComponent<Counter>();
    }

    private sealed class Counter : Component
    {
        public int Steps;
        public int Created;
        public int Disabled;
        public int Removed;
        protected override void OnCreate() => Created++;
        protected override void OnDisabled() => Disabled++;
        protected override void OnRemoved() => Removed++;
        protected override void Step() => Steps++;
    }

    private sealed class Remover : Component
    {
        public SceneObject? Victim;
        protected override void Step()
        {
            // Victim stays set after the removal, so each later Step asks for the same removal
            // again.
            if (Victim != null) World.Remove(Victim);
        }
    }

    [Fact]
    public void A_component_made_during_a_walk_waits_for_the_next_frame()
    {
        Spawner s = null!;
        using var host = TestWorld.Host(w => s = w.CreateObject("S").AddComponent<Spawner>());
        host.Step();
        Assert.NotNull(s.Spawned);
        Assert.Equal(1, s.Spawned!.Created);
        // OnCreate has already run in the spawning frame, but Step must wait until the next walk.
        Assert.Equal(0, s.Spawned.Steps);
        host.Step();
        Assert.Equal(1, s.Spawned.Steps);
    }

    [Fact]
    public void Removing_a_later_component_during_a_walk_skips_it_at_once()
    {
        Counter victim = null!;
        using var host = TestWorld.Host(w =>
        {
            var v = w.CreateObject("Victim");
            w.CreateObject("Remover").AddComponent<Remover>(r => r.Victim = v);
            victim = v.AddComponent<Counter>(); // made after the remover: walked after it
        });
        // The removal is requested in all three frames, yet OnDisabled and OnRemoved must each
        // have run once.
        host.Step(3);
        Assert.Equal(0, victim.Steps);
        Assert.Equal(1, victim.Disabled);
        Assert.Equal(1, victim.Removed);
    }

    [Fact]
    public void Hiding_and_showing_disables_and_enables_but_creates_once()
    {
        Counter c = null!;
        using var host = TestWorld.Host(w => c = w.CreateObject("C").AddComponent<Counter>());
        host.Step();
        c.Object.SetActive(false);
        host.Step(2);
        c.Object.SetActive(true);
        host.Step();
        Assert.Equal(1, c.Created);
        Assert.Equal(1, c.Disabled);
        // One Step before hiding, none in the two hidden frames and one after showing: 1 + 0 + 1 =
        // 2.
        Assert.Equal(2, c.Steps);
    }

    [Fact]
    public void A_component_on_a_hidden_object_is_created_when_the_object_is_first_shown()
    {
        Counter c = null!;
        using var host = TestWorld.Host(w =>
        {
            var o = w.CreateObject("Later");
            o.SetActive(false);
            c = o.AddComponent<Counter>();
        });
        host.Step();
        Assert.Equal(0, c.Created);
        c.Object.SetActive(true);
        // No frame runs after SetActive, so OnCreate must have run inside that call.
        Assert.Equal(1, c.Created);
    }

    [Fact]
    public void A_load_of_an_unknown_scene_is_refused_with_an_error_line()
    {
        using var host = TestWorld.Host(w => w.CreateObject("Stays"));
        host.World.LoadScene(7);
        host.World.LoadScene("Nowhere");
        // Loads take effect after a frame, so one must pass before the old scene can be said to
        // have stayed.
        host.Step();
        Assert.NotNull(host.Find("Stays"));
        Assert.Equal(2, host.Log.Recent.Count(l => l.IsError));
    }

    [Fact]
    public void Time_since_the_scene_was_loaded_starts_again_at_a_load()
    {
        using var host = TestWorld.Host(("A", _ => { }), ("B", _ => { }));
        host.Step(50);
        // A frame lasts 0.02 s here, so 50 frames make 1 s.
        Assert.Equal(1f, host.World.Time.TimeSinceSceneLoad, 4);
        host.World.LoadScene("B");
        host.Step();
        // The load follows the 51st frame, so this clock reads 0 while Time stands at 51 × 0.02 =
        // 1.02; ten more frames give 0.2 and 1.22.
        Assert.Equal(0f, host.World.Time.TimeSinceSceneLoad, 4);
        host.Step(10);
        Assert.Equal(0.2f, host.World.Time.TimeSinceSceneLoad, 4);
        Assert.Equal(1.22f, host.World.Time.Time, 4);
    }
}
