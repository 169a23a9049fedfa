/*
 * Plays the walk-through scene from outside, with touches, keys and pad axes, and checks what the
 * player, camera, flashlight and on-screen controls do. Input set on the host takes effect when it
 * is stepped, at 1/60 s a frame, so a press, its release and the waiting between them are all
 * counted in frames. Touch points are pixels with y up from the bottom, on a 1280 by 720 screen
 * until a test enlarges it. The left half belongs to the movement stick and the look area lies to
 * the right of it.
 */
using System.Numerics;
using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Controls;
using HollowHouse.Game.Scenes;
using HollowHouse.Kit;

namespace HollowHouse.Game.Tests.Kit;

/// <summary>
/// Button places from the touch layout are fractions of the screen, which is why the tests multiply
/// them by 1280 and 720.
/// </summary>
public class WalkThroughTests
{
    /// <summary>Stands in for a pickup: remembers who used it.</summary>
    private sealed class PickupProbe : Component
    {
        public readonly List<SceneObject> Users = new();
        /// <summary>
        /// Called through its name when the player uses the object, as no interface declares it, so
        /// the name must stay as it is.
        /// </summary>
        public void PickUpItem(SceneObject user) => Users.Add(user);
    }

    /// <summary>
    /// Leaves the first frame to the caller, so a test that reads state set up during a frame must
    /// step once itself.
    /// </summary>
    private static HeadlessHost Launch() =>
        new(WalkThroughScene.AddTo(new SceneList()), new HeadlessOptions { FrameTime = 1f / 60f });

    /// <summary>
    /// Heading in degrees: 0 along +Z, 90 along +X, so a turn to the right is positive.
    /// </summary>
    private static float Yaw(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;

    /// <summary>
    /// Drags a finger in the look area by (dx, dy) pixels, ten pixels a frame, then lifts it. It stays in the
    /// right half: a finger that slides into the stick's region takes the stick.
    /// </summary>
    private static void Drag(HeadlessHost host, int finger, float dx, float dy)
    {
        // Leftward drags start at 1100, so 300 pixels end at 800, still right of the stick's edge
        // at 640. Rightward ones run from 700 to 1000.
        var at = new Vector2(dx < 0f ? 1100 : 700, dy < 0f ? 600 : 100);
        // The landing gets a frame of its own, because movement is measured from there.
        host.Touch(finger, at.X, at.Y).Step();
        // The longer side sets the count: (300, 0) takes 30 steps. Rounding up keeps a step within
        // ten pixels, and the last one lands exactly on the full distance.
        int steps = (int)MathF.Ceiling(MathF.Max(MathF.Abs(dx), MathF.Abs(dy)) / 10f);
        for (int i = 1; i <= steps; i++) host.Touch(finger, at.X + dx * i / steps, at.Y + dy * i / steps).Step();
        host.Lift(finger).Step(2);
    }

    [Fact]
    public void Scripted_input_walks_into_the_living_room_looks_around_and_uses_the_medicine_box()
    {
        using var host = Launch();
        host.Step();
        var player = host.Find(FirstPersonRig.PlayerName)!;
        Assert.Equal("Player", player.Tag);
        var camera = Camera.MainOf(host.World)!;
        var probe = host.Find(WalkThroughScene.PickupName)!.AddComponent<PickupProbe>();

        // A thumb held still on the stick walks straight ahead, through the hall door into the living room.
        host.Touch(0, 200, 200);
        host.StepUntil(() => player.Placement.Position.Z > 6.5f, 400, "the player is through the door");
        host.Step(150); // on to the table, which stops the walk
        host.Lift(0).Step(30);
        var stood = player.Placement.Position;
        Assert.InRange(stood.Z, 8.8f, 9.35f);
        Assert.InRange(stood.X, -0.05f, 0.05f);
        // The body's position is at eye level, 1.65 m above the feet, which is why the camera is
        // expected within 5 cm of it.
        Assert.Equal(WalkThroughScene.Start.Y + 1.65f, stood.Y, 0.05f);
        Assert.True(host.Find<FirstPersonWalker>()!.grounded);
        Assert.InRange(Vector3.Distance(camera.Placement.Position, stood), 0f, 0.05f);

        // Look right, then back.
        Drag(host, 1, 300, 0);
        // 300 pixels turn the view 60 degrees, so 0.2 degrees a pixel. The body must turn along
        // with the camera, or walking would no longer follow the view.
        Assert.Equal(60f, Yaw(camera.Placement.Forward), 1f);
        Assert.Equal(60f, Yaw(player.Placement.Forward), 1f);
        Drag(host, 1, -300, 0);
        Assert.Equal(0f, Yaw(camera.Placement.Forward), 1f);

        // Look down at the box on the table.
        var eye = camera.Placement.Position;
        var box = WalkThroughScene.PickupAt;
        float pitch = MathF.Atan2(eye.Y - box.Y, box.Z - eye.Z) * 180f / MathF.PI;
        // Dividing the angle by degrees per pixel gives the drag length; a pitch of 50 at 0.2
        // needs 250 pixels. It is negative because looking down means dragging towards the bottom.
        Drag(host, 1, 0, -pitch / host.Find<FirstPersonLook>()!.sensitivity);
        Assert.True(camera.Placement.Forward.Y < -0.7f, $"looking down: {camera.Placement.Forward}");
        // Looking at the box must not use it.
        Assert.Empty(probe.Users);

        // Press the reload (use) button.
        var use = GameplayTouchLayout.ReloadAt;
        host.Touch(2, use.X * 1280, use.Y * 720).Step(3);
        host.Lift(2).Step(3);
        // Exactly one entry, although the button was held for three frames.
        Assert.Equal([player], probe.Users);
        Assert.Same(probe.Object, host.Find<FirstPersonPlayer>()!.lastUsed);
    }

    [Fact]
    public void The_walls_hold_the_player_in_the_hall()
    {
        using var host = Launch();
        var player = host.Find(FirstPersonRig.PlayerName)!;
        // Four seconds of walking is far more than the way to the wall, so the position shows
        // where the body was stopped.
        host.Hold("Back").Step(240);
        Assert.InRange(player.Placement.Position.Z, 0.3f, 0.45f);
        host.Release("Back").Hold("Left").Step(240);
        Assert.InRange(player.Placement.Position.X, -2.75f, -2.55f);
    }

    [Fact]
    public void The_fire_button_switches_the_beam_and_the_next_button_puts_the_flashlight_away()
    {
        using var host = Launch();
        host.Step();
        var light = host.Find("Flashlight Beam")!.GetComponent<Light>()!;
        var switcher = host.Find<ItemSwitcher>()!;
        Assert.True(light.IsActiveAndEnabled);

        var sounds = Camera.MainOf(host.World)!.GetComponent<SoundSource>()!;
        Assert.False(sounds.IsSounding);
        var fire = GameplayTouchLayout.FireAt;
        host.Touch(3, fire.X * 1280, fire.Y * 720).Step(2);
        Assert.True(sounds.IsSounding);   // the click
        host.Step(3);
        Assert.False(light.IsActiveAndEnabled); // one press, one switch, however long it is held
        // The lift must be seen before the next touch, or the second press would count as the
        // first one still held.
        host.Lift(3).Step(2);
        host.Touch(3, fire.X * 1280, fire.Y * 720).Step(2);
        host.Lift(3).Step(2);
        Assert.True(light.IsActiveAndEnabled);

        var next = GameplayTouchLayout.NextAt;
        // Half a second lets the click die away, so the sound checked below can only come from the
        // switch.
        host.Step(30);
        Assert.False(sounds.IsSounding);
        host.Touch(4, next.X * 1280, next.Y * 720).Step(2);
        Assert.True(sounds.IsSounding);   // the switch
        host.Step(2);
        host.Lift(4).Step(2);
        Assert.Equal(ItemSwitcher.EmptyHands, switcher.current);
        Assert.False(host.World.FindByName("Flashlight") != null);
        // The light was looked up at the start, so it can still be asked after the flashlight is
        // put away.
        Assert.False(light.IsActiveAndEnabled);
        Assert.Equal(1, switcher.switchCount);

        host.Tap("Select Weapon 1").Step(2);
        Assert.Equal(ItemSwitcher.FlashlightSlot, switcher.current);
        // The beam was on when the flashlight went away and is on again without pressing fire.
        Assert.True(light.IsActiveAndEnabled);
    }

    [Fact]
    public void A_d_pad_rolled_from_left_to_right_without_letting_go_switches_twice()
    {
        using var host = Launch();
        host.Step();
        var switcher = host.Find<ItemSwitcher>()!;
        // Each side counts as its own press even without a centred frame between: left goes to
        // empty hands, right comes back to the flashlight.
        host.SetAxis("Xbox Dpad X", -1f).Step();
        host.SetAxis("Xbox Dpad X", 1f).Step(5);
        host.SetAxis("Xbox Dpad X", 0f).Step(2);
        Assert.Equal(2, switcher.switchCount);
        Assert.Equal(ItemSwitcher.FlashlightSlot, switcher.current);

        // Held on one side: one switch, however long.
        host.SetAxis("Xbox Dpad X", 1f).Step(10);
        // Centring the axis ends the press.
        host.SetAxis("Xbox Dpad X", 0f).Step();
        Assert.Equal(3, switcher.switchCount);
    }

    [Fact]
    public void After_the_screen_grows_the_stick_takes_its_whole_left_half_and_the_look_area_its_share()
    {
        using var host = Launch();
        host.Step();
        var stick = host.Find<JoystickCircle>()!;
        var camera = Camera.MainOf(host.World)!;
        host.World.ScreenSize = new Vector2(1920, 1080);
        // The controls get a frame at the new size before a finger lands, so the touch is judged
        // by the new regions.
        host.Step();

        // x 800 of 1920 is in the left half now; at 1280 wide the stick stopped at 640.
        host.Touch(0, 800, 300).Step(3);
        Assert.Equal(0, stick.lastFingerId);
        host.Lift(0).Step(3);

        // The look area now reaches 90 % of the new width: a drag at x 1700 turns the view.
        float yaw = Yaw(camera.Placement.Forward);
        // 90 % of 1920 is 1728, so 1700 is just inside, and it lies beyond the whole width of the
        // old screen.
        host.Touch(1, 1700, 500).Step();
        for (int i = 1; i <= 10; i++) host.Touch(1, 1700 - 10 * i, 500).Step();
        host.Lift(1).Step(2);
        Assert.NotEqual(yaw, Yaw(camera.Placement.Forward), 1);
    }

    [Fact]
    public void A_finger_on_the_stick_keeps_it_while_the_screen_changes_size()
    {
        using var host = Launch();
        host.Step();
        var stick = host.Find<JoystickCircle>()!;
        var player = host.Find(FirstPersonRig.PlayerName)!;
        host.Touch(0, 200, 300).Step(2);
        host.Touch(0, 200, 360).Step(2);
        Assert.Equal(0, stick.lastFingerId);

        host.World.ScreenSize = new Vector2(1920, 1080);
        float z = player.Placement.Position.Z;
        // No frame runs between the resize and this touch. Scaled by 1.5, (200, 360) becomes (300,
        // 540), so the finger rests at the same relative place before it pushes up.
        host.Touch(0, 300, 540).Step();
        host.Touch(0, 300, 640).Step(20);
        Assert.Equal(0, stick.lastFingerId);
        Assert.True(stick.outputForce > 0f);
        Assert.True(player.Placement.Position.Z > z + 0.1f, "the held stick still walks");
    }

    [Fact]
    public void On_the_desktop_the_fire_key_presses_the_fire_button()
    {
        using var host = Launch();
        host.Step();
        var light = host.Find("Flashlight Beam")!.GetComponent<Light>()!;
        host.Hold(GameplayTouchLayout.FireBinding).Step(4);
        Assert.False(light.IsActiveAndEnabled);
        Assert.True(host.Find<InputControl>()!.fireHold);
        host.Release(GameplayTouchLayout.FireBinding).Step(3);
        Assert.False(host.Find<InputControl>()!.fireHold);
        // Letting go must not switch the beam a second time.
        Assert.False(light.IsActiveAndEnabled);
    }

    [Fact]
    public void Zoom_narrows_the_view_while_the_scope_button_is_held()
    {
        using var host = Launch();
        host.Step();
        var camera = Camera.MainOf(host.World)!;
        var player = host.Find<FirstPersonPlayer>()!;
        var scope = GameplayTouchLayout.ScopeAt;
        host.Touch(5, scope.X * 1280, scope.Y * 720).Step(30);
        Assert.True(player.zoomed);
        // An exact match: within half a second the zoom has to arrive at its target, not just come
        // near it.
        Assert.Equal(player.zoomFieldOfView, camera.FieldOfView);
        host.Lift(5).Step(30);
        Assert.False(player.zoomed);
        Assert.Equal(player.normalFieldOfView, camera.FieldOfView);
    }
}
