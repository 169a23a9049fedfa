/*
 * Checks what a world does with its objects: removal, scene loads, messages, templates, visibility
 * and rotation. Each test builds its scene through TestWorld.Host, looks objects up by name with
 * host.Find, acts on them and steps frames only where the effect is deferred. Marker and Other
 * count the messages that reach them, while Settings records the value it holds when OnCreate
 * runs. Since Find skips hidden and removed objects, tests take their references before hiding or
 * removing anything.
 */
using System.Numerics;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Engine.Tests.Scenes;

public class SceneTests
{
    private sealed class Marker : Component
    {
        public static readonly List<string> Removed = new();
        public int Received;
        /// <summary>
        /// Holds the argument of the last PickUpItem, so a test can check that the very same object
        /// was passed on.
        /// </summary>
        public object? LastArgument;

        protected override void OnRemoved() => Removed.Add(Object.Name);

        public void PickUpItem(SceneObject by)
        {
            Received++;
            LastArgument = by;
        }

        /// <summary>
        /// Takes no argument, unlike PickUpItem, so both forms of message are covered. It shares
        /// the Received count with PickUpItem.
        /// </summary>
        public void Ping() => Received++;
    }

    /// <summary>
    /// A second component type with a Ping of its own, used to show that one message reaches more
    /// than the first receiver on an object.
    /// </summary>
    private sealed class Other : Component
    {
        public int Pings;
        public void Ping() => Pings++;
    }

    [Fact]
    public void Removal_at_once_at_the_end_of_the_frame_and_after_a_delay()
    {
        using var host = TestWorld.Host(w =>
        {
            w.CreateObject("now").AddComponent<Marker>();
            w.CreateObject("end").AddComponent<Marker>();
            w.CreateObject("later").AddComponent<Marker>();
        });
        var world = host.World;
        SceneObject now = host.Find("now")!, end = host.Find("end")!, later = host.Find("later")!;

        world.Remove(now);
        // Removal at once needs no frame: the flag is set and the lookup fails before any Step.
        Assert.True(now.IsRemoved);
        Assert.Null(host.Find("now"));

        world.RemoveAtEndOfFrame(end);
        world.RemoveAfter(later, 0.5f);
        // Both deferred removals leave their objects alive until frames run; the next Step ends
        // the first of them.
        Assert.False(end.IsRemoved);
        host.Step();
        Assert.True(end.IsRemoved);
        // The frame above already counts towards the delay: 1 + 23 = 24 frames of 0.02 s give 0.48
        // s, and the 25th reaches 0.5 s.
        host.Step(23); // 0.48 s
        Assert.False(later.IsRemoved);
        host.Step(1);  // 0.50 s
        Assert.True(later.IsRemoved);
    }

    [Fact]
    public void A_requested_load_takes_effect_after_the_frame_and_kept_objects_survive_it()
    {
        using var host = TestWorld.Host(
            ("Menu", w =>
            {
                var kept = w.CreateObject("Manager");
                // Marks this one object to outlive the load; MenuPanel is left unmarked as the
                // contrast.
                w.KeepAcrossLoads(kept);
                w.CreateObject("MenuPanel");
            }),
            ("Gameplay", w => w.CreateObject("Level")));
        var world = host.World;
        Assert.Equal("Menu", world.ActiveScene!.Name);

        world.LoadScene(1);
        // LoadScene only files a request, so the old scene is still whole until the frame has
        // ended.
        Assert.NotNull(host.Find("MenuPanel"));
        host.Step();
        // The build index is the scene's place in the list given to the host, counted from 0, so
        // Gameplay is 1.
        Assert.Equal(1, world.ActiveScene.BuildIndex);
        Assert.Null(host.Find("MenuPanel"));
        Assert.NotNull(host.Find("Manager"));
        Assert.NotNull(host.Find("Level"));

        world.LoadScene("Menu");
        host.Step();
        Assert.Equal(2, world.Objects.Count(o => o.Name == "Manager")); // the scene made a second one; its own code removes it
        Assert.Null(host.Find("Level"));
    }

    [Fact]
    public void A_message_reaches_every_receiver_on_the_object_and_upwards_through_parents()
    {
        using var host = TestWorld.Host(w =>
        {
            var parent = w.CreateObject("Door");
            parent.AddComponent<Marker>();
            var child = w.CreateObject("Handle", parent);
            child.AddComponent<Marker>();
            child.AddComponent<Other>();
            w.CreateObject("Plain");
        });
        var player = host.World.CreateObject("FPS Player");
        var handle = host.Find("Handle")!;
        var door = host.Find("Door")!;

        // SendMessage stays on the object itself: the handle's Marker receives it, and the door's
        // count remains 0.
        handle.SendMessage("PickUpItem", player);
        Assert.Equal(1, handle.GetComponent<Marker>()!.Received);
        Assert.Same(player, handle.GetComponent<Marker>()!.LastArgument);
        Assert.Equal(0, door.GetComponent<Marker>()!.Received);

        // Ping runs on both of the handle's components and then on the parent's Marker. The
        // handle's Marker goes from 1 to 2, the door's from 0 to 1.
        handle.SendMessageUpwards("Ping");
        Assert.Equal(1, handle.GetComponent<Other>()!.Pings);
        Assert.Equal(2, handle.GetComponent<Marker>()!.Received);
        Assert.Equal(1, door.GetComponent<Marker>()!.Received);

        host.Find("Plain")!.SendMessage("Ping"); // no receiver: ignored
    }

    [Fact]
    public void Templates_are_instantiated_with_their_settings_before_creation_at_a_place_and_under_a_parent()
    {
        var made = new List<float>();
        var template = new ObjectTemplate("Key", o =>
        {
            o.Tag = "Key";
            // The callback must fill in Value and Made before OnCreate, which adds to Made and
            // would throw while it is null.
            o.AddComponent<Settings>(s => { s.Value = 7; s.Made = made; });
        });
        using var host = TestWorld.Host(w => w.CreateObject("Room").Placement.Position = new Vector3(10, 0, 0));
        var room = host.Find("Room")!;
        var key = host.World.Instantiate(template, new Vector3(11, 1, 0), Quaternion.Identity, room);
        // A single 7 shows that OnCreate ran once and saw the template's value, not the default 0.
        Assert.Equal([7f], made);
        Assert.Same(room, key.Parent);
        // The position given to Instantiate is in world space: (11, 1, 0) less the room's (10, 0,
        // 0) leaves (1, 1, 0) locally.
        Assert.Equal(new Vector3(1, 1, 0), key.Placement.LocalPosition);
        Assert.Same(key, host.World.FindByTag("Key"));
    }

    private sealed class Settings : Component
    {
        public float Value;
        public List<float> Made = null!;
        protected override void OnCreate() => Made.Add(Value);
    }

    [Fact]
    public void Hidden_parents_hide_their_children_and_find_skips_them()
    {
        using var host = TestWorld.Host(w => w.CreateObject("Child", w.CreateObject("Panel")));
        var panel = host.Find("Panel")!;
        var child = host.Find("Child")!;
        panel.SetActive(false);
        // ActiveSelf is the child's own switch and is untouched by the panel; ActiveInHierarchy
        // also takes the parents into account.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Null(host.Find("Child"));
        panel.SetActive(true);
        // Showing the panel brings back the same child without any call on the child itself.
        Assert.Same(child, host.Find("Child"));
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]   // yaw 90: forward turns to +x
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]  // pitch 90: looks down
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void Euler_angles_turn_forward_as_the_scenes_expect(float x, float y, float z, float fx, float fy, float fz)
    {
        using var host = TestWorld.Host(w => w.CreateObject("O"));
        var p = host.Find("O")!.Placement;
        p.LocalEulerAngles = new Vector3(x, y, z);
        var f = p.Forward;
        Assert.Equal(fx, f.X, 4);
        Assert.Equal(fy, f.Y, 4);
        Assert.Equal(fz, f.Z, 4);
        // Angles are read back from the placement to check the round trip. A yaw of 180 must
        // return as 180, so an equivalent -180 would fail.
        var back = p.LocalEulerAngles;
        Assert.Equal(x, back.X, 3);
        Assert.Equal(y, back.Y, 3);
    }
}
