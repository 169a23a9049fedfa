/*
 * Checks the order in which a frame calls a component's hooks, world systems, routines and gui
 * passes, and how many fixed steps a frame takes. Each test builds a world through TestWorld.Host,
 * whose callback adds components that append a word to a list when called. The test then drives
 * frames with host.Step, or with World.Loop.RunFrame where it needs a chosen frame length, and
 * compares the list. The lists fill from creation on, so a test that wants a later frame alone
 * clears them first.
 */
using HollowHouse.Engine.Loop;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Engine.Tests.Loop;

public class FrameOrderTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Seen = new();

        protected override void OnCreate() => Seen.Add("create");
        protected override void OnEnabled() => Seen.Add("enabled");
        protected override void OnFirstEnable()
        {
            Seen.Add("first");
            // The routine runs up to its first Wait.Frame inside this call and resumes in the next
            // frame, so the frame that logs "first" holds no "routine".
            StartRoutine(Every());
        }
        protected override void FixedStep() => Seen.Add("fixed");
        protected override void Step() => Seen.Add("step");
        protected override void LateStep() => Seen.Add("late");
        protected override void OnGui(GuiPass pass) => Seen.Add("gui:" + pass.Kind);

        private IEnumerator<Wait> Every()
        {
            while (true)
            {
                yield return Wait.Frame;
                Seen.Add("routine");
            }
        }
    }

    private sealed class ContactsHook : IWorldSystem
    {
        public Recorder? Target;
        /// <summary>
        /// Comes after the components' own FixedStep within the same fixed step. Target is null
        /// until the scene callback sets it.
        /// </summary>
        public void FixedStep(World world, float deltaTime) => Target?.Seen.Add("contacts");
    }

    [Fact]
    public void One_frame_runs_fixed_steps_with_contacts_then_steps_routines_late_steps_and_gui_passes()
    {
        Recorder rec = null!;
        using var host = TestWorld.Host(w =>
        {
            rec = w.CreateObject("R").AddComponent<Recorder>();
            w.System<ContactsHook>().Target = rec;
        });
        Assert.Equal(["create", "enabled"], rec.Seen);

        host.Step();
        // Drops the opening frame, with its "first", so that the list below shows a component
        // already running.
        rec.Seen.Clear();
        host.Tap("Jump"); // one input event: one input pass between layout and repaint
        host.World.Loop.RunFrame(0.04f); // two fixed steps of 0.02 s
        Assert.Equal(
            ["fixed", "contacts", "fixed", "contacts", "step", "routine", "late", "gui:Layout", "gui:Repaint"],
            rec.Seen);
    }

    [Fact]
    public void First_enabling_comes_once_before_the_first_step_and_input_events_get_a_gui_pass_each()
    {
        Recorder rec = null!;
        using var host = TestWorld.Host(w => rec = w.CreateObject("R").AddComponent<Recorder>());
        host.Tap("Jump");
        host.Step();
        Assert.Equal(["create", "enabled", "first", "fixed", "step", "late", "gui:Layout", "gui:Input", "gui:Repaint"], rec.Seen);
        rec.Seen.Clear();
        host.Step();
        Assert.DoesNotContain("first", rec.Seen);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_zero_or_more_per_frame()
    {
        Recorder rec = null!;
        using var host = TestWorld.Host(w => rec = w.CreateObject("R").AddComponent<Recorder>());
        int Fixed() => rec.Seen.Count(s => s == "fixed");

        host.World.Loop.RunFrame(0.01f);
        Assert.Equal(0, Fixed());
        // 0.01 + 0.01 s makes one step of 0.02 s: time too short for a step carries over into the
        // next frame.
        host.World.Loop.RunFrame(0.01f);
        Assert.Equal(1, Fixed());
        host.World.Time.TimeScale = 0f;
        host.World.Loop.RunFrame(0.1f);
        Assert.Equal(1, Fixed());
        host.World.Time.TimeScale = 1f;
        host.World.Loop.RunFrame(5f); // a stall is capped at a third of a second: 16 steps, not 250
        // A third of a second holds 16 whole steps of 0.02 s (16.67), and the one counted earlier
        // makes 17.
        Assert.Equal(17, Fixed());
        Assert.Equal(1f / 3f, host.World.Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void Components_run_in_creation_order_and_a_switched_off_one_skips_its_steps()
    {
        var order = new List<string>();
        using var host = TestWorld.Host(w =>
        {
            // The names are not in alphabetical order, so running by name would fail the first
            // check.
            foreach (var n in new[] { "c", "a", "b" })
                w.CreateObject(n).AddComponent<Named>(x => { x.Label = n; x.Out = order; });
        });
        host.Step();
        Assert.Equal(["c", "a", "b"], order);
        order.Clear();
        host.Find("a")!.GetComponent<Named>()!.Enabled = false;
        host.Step();
        Assert.Equal(["c", "b"], order);
    }

    private sealed class Named : Component
    {
        public string Label = "";
        public List<string> Out = null!;
        protected override void Step() => Out.Add(Label);
    }
}
