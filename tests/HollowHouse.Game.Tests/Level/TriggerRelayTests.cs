/*
 * Checks two components that react when a body enters their trigger: one opens doors, the other
 * switches on a second trigger. Scene builds a one-scene host with the component under test on a
 * trigger at the origin, and SlideThrough moves a body across it. The tests then read which
 * colliders and sounds are enabled.
 */
using System.Numerics;
using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Level;

namespace HollowHouse.Game.Tests.Level;

public class TriggerRelayTests
{
    /// <summary>A trigger with the component at the origin, and a small moving body two metres away that the test slides through it.</summary>
    private static (HeadlessHost Host, SceneObject Mover) Scene(string tag, Action<SceneObject> trigger)
    {
        // Assigned inside the scene callback, which has to run while the host is constructed for
        // the returned pair to hold the body.
        SceneObject mover = null!;
        var host = new HeadlessHost(new SceneList().Add("Triggers", world =>
        {
            var t = world.CreateObject("Trigger");
            t.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = Vector3.One; });
            trigger(t);
            mover = world.CreateObject("Mover");
            mover.Tag = tag;
            mover.Placement.Position = new Vector3(0f, 0f, -2f);
            // Kinematic and without gravity, so the body moves only when the test changes its
            // position.
            mover.AddComponent<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
            mover.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.5f, 0.5f, 0.5f));
            // Starts disabled, so finding it enabled later shows that the component switched it
            // on.
            mover.AddComponent<SoundSource>(s => { s.Clip = ClipMaker.Tone("creak", 200f, 0.5f); s.PlayOnEnable = true; }).Enabled = false;
        }));
        return (host, mover);
    }

    private static void SlideThrough(HeadlessHost host, SceneObject mover)
    {
        // Forty moves of 0.1 carry the body from z = -2 to z = 2, in at one side and out at the
        // other, with a step after each so that the overlap is noticed.
        for (int i = 0; i < 40; i++)
        {
            mover.Placement.Position += new Vector3(0f, 0f, 0.1f);
            host.Step();
        }
    }

    [Theory]
    [InlineData("Door", true)]
    [InlineData("Player", false)]
    [InlineData("Untagged", false)]
    public void Only_a_door_coming_into_the_opener_is_opened(string tag, bool opens)
    {
        var (host, mover) = Scene(tag, t => t.AddComponent<openDoor>());
        using var _ = host;
        var lines = new List<string>();
        host.Log.LineWritten += l => lines.Add(l.Text);
        SlideThrough(host, mover);
        // An opened door loses its collider and gains its sound; a body with another tag keeps
        // both as they were.
        Assert.Equal(!opens, mover.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(opens, mover.GetComponent<SoundSource>()!.Enabled);
        Assert.Equal(opens ? ["In", "close call"] : [], lines.FindAll(l => l is "In" or "close call"));
    }

    [Fact]
    public void Anything_coming_into_the_climb_relay_switches_its_trigger_on_for_good()
    {
        BoxCollider? climb = null;
        var (host, mover) = Scene("Untagged", t =>
        {
            var edge = t.World.CreateObject("Edge");
            // Placed off the body's path along z, so only the relay can bring this collider into
            // play.
            edge.Placement.Position = new Vector3(5f, 0f, 0f);
            climb = edge.AddComponent<BoxCollider>(b => b.IsTrigger = true);
            climb.Enabled = false;
            t.AddComponent<EdgeClimbTriggerActivate>(r => r.triggerToActivate = climb);
        });
        using var _ = host;
        host.Step(5);
        Assert.False(climb!.Enabled);
        SlideThrough(host, mover);
        // The body has already left the relay by now, so the trigger has stayed on after the exit.
        Assert.True(climb.Enabled);
    }
}
