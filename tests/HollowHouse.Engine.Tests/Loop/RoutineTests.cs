/*
 * Checks how long routines wait and what ends them. A Waiter starts one of two routines: Begin
 * waits once, on scaled or real seconds, and sets Done, while Count adds to Ticks each frame for
 * as long as it runs. The tests start them by hand, step frames of 0.02 s, and read Done, Ticks or
 * Routine.IsRunning.
 */
using HollowHouse.Engine.Loop;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Engine.Tests.Loop;

public class RoutineTests
{
    private sealed class Waiter : Component
    {
        public float Seconds = 1f;
        public bool Real;
        public int Ticks;
        public bool Done;

        public Routine Begin() => StartRoutine(Run());

        private IEnumerator<Wait> Run()
        {
            // Seconds and Real are read as the routine starts, so they must be set before Begin.
            yield return Real ? Wait.RealSeconds(Seconds) : Wait.Seconds(Seconds);
            Done = true;
        }

        public Routine Count() => StartRoutine(Counting());

        private IEnumerator<Wait> Counting()
        {
            while (true)
            {
                Ticks++;
                yield return Wait.Frame;
            }
        }
    }

    [Theory]
    [InlineData(1f, 1f, 50)]      // 50 frames of 0.02 s
    [InlineData(0.01f, 1f, 5000)] // a hundredth of the speed
    public void A_scaled_wait_ends_after_its_seconds_of_scaled_time(float scale, float seconds, int frames)
    {
        Waiter w = null!;
        using var host = TestWorld.Host(x => w = x.CreateObject("W").AddComponent<Waiter>(c => c.Seconds = seconds));
        host.World.Time.TimeScale = scale;
        w.Begin();
        // Stopping one frame short pins the length from both sides. At scale 0.01 a frame adds
        // 0.0002 s, so 1 s takes 5000 frames.
        host.Step(frames - 1);
        Assert.False(w.Done);
        host.Step();
        Assert.True(w.Done);
    }

    [Fact]
    public void Under_time_scale_zero_a_scaled_wait_stands_still_and_a_real_wait_does_not()
    {
        Waiter scaled = null!, real = null!;
        using var host = TestWorld.Host(x =>
        {
            scaled = x.CreateObject("S").AddComponent<Waiter>(c => c.Seconds = 0.1f);
            real = x.CreateObject("R").AddComponent<Waiter>(c => { c.Seconds = 0.1f; c.Real = true; });
        });
        host.World.Time.TimeScale = 0f;
        scaled.Begin();
        real.Begin();
        host.Step(500);
        Assert.False(scaled.Done);
        Assert.True(real.Done);
        host.World.Time.TimeScale = 1f;
        // Five frames are the full 0.1 s, so the wait must have outlived the standstill and go on
        // from there.
        host.Step(5);
        Assert.True(scaled.Done);
    }

    [Fact]
    public void Routines_run_side_by_side_and_stop_when_their_object_is_hidden()
    {
        Waiter w = null!;
        using var host = TestWorld.Host(x => w = x.CreateObject("W").AddComponent<Waiter>());
        var a = w.Count();
        var b = w.Count();
        host.Step(3);
        Assert.Equal(8, w.Ticks); // 1 + 1 at start, then 2 per frame
        w.Object.SetActive(false);
        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
        // Showing the object again does not bring its routines back.
        w.Object.SetActive(true);
        host.Step(3);
        Assert.Equal(8, w.Ticks);
    }

    [Fact]
    public void A_removed_objects_routines_stop_and_a_switched_off_components_go_on()
    {
        Waiter w = null!;
        using var host = TestWorld.Host(x => w = x.CreateObject("W").AddComponent<Waiter>());
        var r = w.Count();
        w.Enabled = false;
        host.Step(2);
        // One tick at the start and one for each of the two frames, although the component is off.
        Assert.Equal(3, w.Ticks);
        host.World.Remove(w.Object);
        Assert.False(r.IsRunning);
    }
}
