/*
 * Steps a headless world with scripted buttons and fingers and checks what a component sees in
 * each step. Watcher writes the touches, the Jump button and Escape to a text log, and the tests
 * compare the whole log, so order counts as well as content. Cover is an overlay laid over the
 * world to keep input from Watcher. The finger-order test drives TouchTracker directly, with no
 * world.
 */
using System.Numerics;
using HollowHouse.Engine.Input;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Engine.Tests.Input;

public class ScriptedInputTests
{
    private sealed class Watcher : Component
    {
        public readonly List<string> Seen = new();
        protected override void Step()
        {
            for (int i = 0; i < Input.TouchCount; i++)
            {
                var t = Input.GetTouch(i);
                Seen.Add($"{t.FingerId}:{t.Phase}@{t.Position.X},{t.Position.Y}");
            }
            // The press is asked for first, so one step logs at most one Jump line: "Jump down"
            // when it starts, "Jump held" while it lasts.
            if (Input.GetButtonDown("Jump")) Seen.Add("Jump down");
            else if (Input.GetButton("Jump")) Seen.Add("Jump held");
            if (Input.EscapePressed) Seen.Add("Escape");
        }
    }

    private sealed class Cover : HollowHouse.Engine.Interface.IOverlay
    {
        public bool IsShown { get; set; }
        public bool BlocksInput => true;
        /// <summary>
        /// The game is not paused, so an empty log under the cover means blocked input and not a
        /// world that stood still.
        /// </summary>
        public bool PausesGame => false;
        public void Step(World world, float realSeconds) { }
        public void Draw(HollowHouse.Engine.Interface.ScreenDrawList list, Vector2 screenSize) { }
    }

    [Fact]
    public void A_key_that_went_down_under_an_overlay_and_is_still_down_when_it_goes_is_no_new_press()
    {
        Watcher w = null!;
        using var host = TestWorld.Host(x => w = x.CreateObject("W").AddComponent<Watcher>());
        var cover = new Cover { IsShown = true };
        host.World.Overlays.Add(cover);
        host.Hold("Jump").Step();
        host.Step();
        Assert.Empty(w.Seen);
        cover.IsShown = false;
        // The key has been down since the covered steps, so this logs "Jump held"; only the
        // release and the new hold below give "Jump down".
        host.Step();
        host.Release("Jump").Step();
        host.Hold("Jump").Step();
        Assert.Equal(["Jump held", "Jump down"], w.Seen);
    }

    [Fact]
    public void A_scripted_finger_begins_moves_stays_and_ends_and_a_held_button_is_pressed_once()
    {
        Watcher w = null!;
        using var host = TestWorld.Host(x => w = x.CreateObject("W").AddComponent<Watcher>());
        host.Touch(0, 10, 20).Hold("Jump").Step();
        host.Touch(0, 15, 20).Step();
        // Nothing new is scripted, so the finger stays where it was and is reported as Stationary.
        host.Step();
        host.Lift(0).Release("Jump").Escape().Step();
        host.Step();
        Assert.Equal(
            ["0:Began@10,20", "Jump down", "0:Moved@15,20", "Jump held", "0:Stationary@15,20", "Jump held", "0:Ended@15,20", "Escape"],
            w.Seen);
    }

    [Fact]
    public void Two_fingers_keep_their_ids_and_come_in_finger_order()
    {
        var tracker = new TouchTracker();
        var touches = new List<Touch>();
        tracker.Hold(3, new Vector2(1, 1));
        tracker.Hold(1, new Vector2(2, 2));
        tracker.Emit(touches);
        Assert.Equal([1, 3], touches.Select(t => t.FingerId));
        touches.Clear();
        tracker.Lift(1);
        tracker.Hold(3, new Vector2(4, 1));
        tracker.Emit(touches);
        Assert.Equal([(1, TouchPhase.Ended), (3, TouchPhase.Moved)], touches.Select(t => (t.FingerId, t.Phase)));
        // Finger 3 went from (1, 1) to (4, 1) between the two Emit calls, so its delta is (3, 0).
        Assert.Equal(new Vector2(3, 0), touches[1].DeltaPosition);
    }
}
