/*
 * Checks which enter, leave, begin, stay and end events touching objects hear, how often and in
 * what order. The tests put EventRecorder components on boxes, step the headless host and compare
 * the recorded strings, which hold the other object's name and, for enter, leave and begin, its
 * tag. Two plain colliders do not report each other, so in the other tests the object that moves
 * or is switched off carries a PhysicsBody or a CharacterMover. The number of stay events depends
 * on the fixed steps run, so they are counted or filtered out, not listed.
 */
using System.Numerics;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Scenes;
using static HollowHouse.Engine.Tests.Physics.PhysicsScene;

namespace HollowHouse.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Door_passing_through_an_opener_gives_one_enter_and_one_leave_on_both_sides()
    {
        EventRecorder opener = null!, door = null!;
        using var host = Run(w =>
        {
            opener = Box(w, "opener", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).AddComponent<EventRecorder>();
            var d = Box(w, "door", new Vector3(-4, 0, 0), new Vector3(0.2f, 2, 1), tag: "Door");
            d.AddComponent<PhysicsBody>(b => b.IsKinematic = true);
            d.AddComponent<Slider>(s => s.Velocity = new Vector3(4, 0, 0));
            door = d.AddComponent<EventRecorder>();
        });

        // With the door's half width of 0.1 the overlap lasts from x = -1.1 to x = 1.1, about 0.73
        // s to 1.28 s into the run.
        host.StepSeconds(1.5f); // from x = -4 to x = +2: in and out again
        Assert.Equal(new[] { "enter door Door", "leave door Door" }, opener.Events);
        Assert.Equal(new[] { "enter opener Untagged", "leave opener Untagged" }, door.Events);
    }

    [Fact]
    public void Two_static_colliders_never_meet()
    {
        EventRecorder opener = null!;
        using var host = Run(w =>
        {
            opener = Box(w, "opener", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).AddComponent<EventRecorder>();
            // Overlaps the opener from the start, but neither object has a PhysicsBody, so not
            // even an enter is expected.
            Box(w, "wall", new Vector3(0.5f, 0, 0), new Vector3(1, 1, 1));
        });
        host.Step(10);
        Assert.Empty(opener.Events);
    }

    [Fact]
    public void Body_resting_on_another_begins_then_stays_every_fixed_step_then_ends_when_lifted()
    {
        EventRecorder crate = null!, floor = null!;
        PhysicsBody body = null!;
        using var host = Run(w =>
        {
            floor = Box(w, "floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10)).AddComponent<EventRecorder>();
            var c = Box(w, "crate", new Vector3(0, 1.5f, 0), Vector3.One);
            body = c.AddComponent<PhysicsBody>();
            crate = c.AddComponent<EventRecorder>();
        });

        // The crate's bottom starts 1 m above the floor; the test waits for the first event and so
        // needs no exact landing time.
        host.StepUntil(() => crate.Events.Count > 0, 120, "crate lands");
        Assert.Equal("begin floor Untagged", crate.Events[0]);
        Assert.Equal("begin crate Untagged", floor.Events[0]);
        // Read right after the begin, so each later fixed step has to add one stay on both sides.
        // The crate's own FixedStep does the counting, since host steps and fixed steps need not
        // match one to one.
        int landedAt = crate.FixedSteps;
        host.Step(30);
        int stepsSince = crate.FixedSteps - landedAt;
        Assert.True(stepsSince >= 20);
        Assert.Equal(stepsSince, crate.Count("stay floor"));
        Assert.Equal(stepsSince, floor.Count("stay crate"));
        Assert.InRange(body.Object.Placement.Position.Y, 0.49f, 0.51f); // resting on the floor's top at y = 0

        // Made kinematic before it is lifted, so that gravity no longer moves it and the jump to y
        // = 3 alone ends the contact.
        body.IsKinematic = true;
        body.Object.Placement.Position = new Vector3(0, 3, 0);
        host.Step(3);
        Assert.Equal(1, crate.Count("end floor"));
        Assert.Equal(1, floor.Count("end crate"));
        // The end has to be the last event as well: no stay may follow it.
        Assert.Equal("end floor", crate.Events[^1]);
    }

    public enum SwitchOff { ColliderDisabled, ObjectHidden, ObjectRemoved, ColliderRemoved }

    /// <summary>
    /// The crate stands with its bottom exactly on the floor's top and inside the zone, so one
    /// switch-off has to end both a contact and a trigger overlap. The zone also reaches down into
    /// the floor, to y = -1, but neither of those has a body, so that pair adds no event.
    /// </summary>
    [Theory]
    [InlineData(SwitchOff.ColliderDisabled)]
    [InlineData(SwitchOff.ObjectHidden)]
    [InlineData(SwitchOff.ObjectRemoved)]
    [InlineData(SwitchOff.ColliderRemoved)]
    public void Switched_off_while_touching_ends_the_contact_once_at_the_next_fixed_step(SwitchOff how)
    {
        EventRecorder floor = null!, trigger = null!;
        SceneObject crate = null!;
        using var host = Run(w =>
        {
            floor = Box(w, "floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10)).AddComponent<EventRecorder>();
            trigger = Box(w, "zone", new Vector3(0, 0.5f, 0), new Vector3(3, 3, 3), trigger: true).AddComponent<EventRecorder>();
            crate = Box(w, "crate", new Vector3(0, 0.5f, 0), Vector3.One);
            crate.AddComponent<PhysicsBody>(b => b.IsKinematic = true);
        });
        host.Step(5);
        Assert.Equal(new[] { "begin crate Untagged" }, floor.Events.Where(e => !e.StartsWith("stay")).ToArray());
        Assert.Equal(new[] { "enter crate Untagged" }, trigger.Events);

        switch (how)
        {
            case SwitchOff.ColliderDisabled: crate.GetComponent<BoxCollider>()!.Enabled = false; break;
            case SwitchOff.ObjectHidden: crate.SetActive(false); break;
            case SwitchOff.ObjectRemoved: host.World.Remove(crate); break;
            case SwitchOff.ColliderRemoved: host.World.Remove(crate.GetComponent<BoxCollider>()!); break;
        }
        // Taken after the switch-off but before the next step, so even a single late stay would
        // show.
        int staysBefore = floor.Count("stay");
        host.Step(10);
        Assert.Equal(1, floor.Count("end crate"));
        // The leave still has to carry the name and tag, even when the crate itself has been
        // removed.
        Assert.Equal(new[] { "enter crate Untagged", "leave crate Untagged" }, trigger.Events);
        Assert.InRange(floor.Count("stay") - staysBefore, 0, 0);
    }

    [Fact]
    public void Collider_switched_back_on_while_still_touching_begins_again()
    {
        EventRecorder floor = null!;
        SceneObject crate = null!;
        using var host = Run(w =>
        {
            floor = Box(w, "floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10)).AddComponent<EventRecorder>();
            crate = Box(w, "crate", new Vector3(0, 0.5f, 0), Vector3.One);
            crate.AddComponent<PhysicsBody>(b => b.IsKinematic = true);
        });
        host.Step(3);
        var box = crate.GetComponent<BoxCollider>()!;
        box.Enabled = false;
        // These steps let the end be reported, so that switching the box on again counts as a new
        // contact with its own begin.
        host.Step(3);
        box.Enabled = true;
        host.Step(3);
        Assert.Equal(new[] { "begin crate Untagged", "end crate", "begin crate Untagged" },
            floor.Events.Where(e => !e.StartsWith("stay")).ToArray());
    }

    [Fact]
    public void Handler_switching_off_the_other_collider_during_enter_hears_one_leave()
    {
        // The opener's own way: a door entering switches off its own box so it no longer blocks.
        EventRecorder opener = null!;
        using var host = Run(w =>
        {
            var o = Box(w, "opener", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            opener = o.AddComponent<EventRecorder>();
            o.AddComponent<SwitchOffOnEnter>();
            var d = Box(w, "door", new Vector3(-2, 0, 0), new Vector3(0.2f, 2, 1), tag: "Door");
            d.AddComponent<PhysicsBody>(b => b.IsKinematic = true);
            d.AddComponent<Slider>(s => s.Velocity = new Vector3(1, 0, 0));
        });
        // After 2 s the door is only at x = 0; by moving alone it would leave at x = 1.1, after
        // 3.1 s. The leave can therefore come only from the collider switched off inside the enter
        // handler.
        host.StepSeconds(2f);
        Assert.Equal(new[] { "enter door Door", "leave door Door" }, opener.Events);
    }

    /// <summary>
    /// Changes a collider from within the event that reports it. The other object needs a
    /// BoxCollider, or the call throws on null.
    /// </summary>
    private sealed class SwitchOffOnEnter : Component, ITriggerHandler
    {
        public void OnTriggerEnter(Collider other) => other.Object.GetComponent<BoxCollider>()!.Enabled = false;
        public void OnTriggerLeave(Collider other) { }
    }

    [Fact]
    public void Only_live_components_hear_contacts()
    {
        EventRecorder asleep = null!, awake = null!;
        using var host = Run(w =>
        {
            var zone = Box(w, "zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            asleep = zone.AddComponent<EventRecorder>(r => r.Enabled = false);
            awake = zone.AddComponent<EventRecorder>();
            var b = Box(w, "ball", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
            b.AddComponent<PhysicsBody>(p => p.IsKinematic = true);
        });
        host.Step(3);
        Assert.Empty(asleep.Events);
        // ITriggerHandler has no stay event, so three steps of overlap still leave just the one
        // enter.
        Assert.Single(awake.Events);
    }

    /// <summary>
    /// The player has no PhysicsBody; its CharacterMover is enough to make contacts. The capsule
    /// meets the goal's face at x = 2.5 when its axis is at 2.1, after about 1.05 s, which leaves
    /// nearly a second for the stays.
    /// </summary>
    [Fact]
    public void Character_capsule_touching_a_tagged_body_reports_its_tag()
    {
        EventRecorder goal = null!;
        using var host = Run(w =>
        {
            Box(w, "floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            goal = Box(w, "goal", new Vector3(3, 1, 0), new Vector3(1, 2, 2)).AddComponent<EventRecorder>();
            var player = w.CreateObject("player");
            player.Tag = "Player";
            player.Placement.Position = new Vector3(0, 0.02f, 0);
            player.AddComponent<CharacterMover>(m => { m.Center = new Vector3(0, 1, 0); m.Radius = 0.4f; m.Height = 2f; });
            player.AddComponent<TestWalker>(t => t.Wanted = new Vector3(2, 0, 0));
        });
        host.StepSeconds(2f);
        Assert.Equal("begin player Player", goal.Events[0]);
        Assert.True(goal.Count("stay player") > 5);
    }
}
