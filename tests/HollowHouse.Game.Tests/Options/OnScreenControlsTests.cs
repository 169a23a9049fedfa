/*
 * Checks when the on-screen touch controls are drawn, that they steer even while hidden, which
 * presses count as theirs, and how crouch is held or toggled. Most tests launch the walk-through
 * scene, set an option in PlayerSettings, play input through the headless host and read the result
 * from OnScreenControls, InputControl or the walker. Being drawn, being active and being touchable
 * are separate states here, and the tests keep them apart.
 */
using System.Numerics;
using HollowHouse.Engine.Input;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Controls;
using HollowHouse.Game.Options;
using HollowHouse.Game.Scenes;
using HollowHouse.Kit;

namespace HollowHouse.Game.Tests.Options;

public class OnScreenControlsTests
{
    private static HeadlessHost Launch()
    {
        var host = new HeadlessHost(HollowHouseGame.Define(WalkThroughScene.AddTo(new SceneList())));
        host.Step(2);
        return host;
    }

    /// <summary>
    /// A point on the stick as a share of the screen, so it follows the window size: at 1280 × 720
    /// it is (192, 180).
    /// </summary>
    private static Vector2 StickAt(HeadlessHost host) => new(0.15f * host.World.ScreenWidth, 0.25f * host.World.ScreenHeight);

    private static bool Drawn(HeadlessHost host) => OnScreenControls.Of(host.World).Drawn(host.World);

    // What the player does, one frame each.
    private static void Do(HeadlessHost host, string act)
    {
        var stick = StickAt(host);
        switch (act)
        {
            // Down, then 40 pixels along y for two frames, then lifted, so no finger is left on
            // the screen for the next act.
            case "touch the stick": host.Touch(0, stick.X, stick.Y).Step(); host.Touch(0, stick.X, stick.Y + 40f).Step(2); host.Lift(0).Step(); break;
            case "drag the look area": host.Touch(1, 800f, 300f).Step(); host.Touch(1, 840f, 300f).Step(); host.Lift(1).Step(); break;
            case "press W": host.Press(InputSource.Key(InputKey.W)).Step(); break;
            case "turn with the mouse": host.MoveLook(30f, 0f).Step(); break;
            case "press the pad's A": host.Press(InputSource.Pad(PadButton.FaceDown)).Step(); break;
            case "press Escape": host.Escape().Step(); break;
            // Thirty frames without input: time alone must not send the controls away.
            case "wait": host.Step(30); break;
            // An unknown act throws, so a misspelled row fails instead of passing as one that does
            // nothing.
            default: throw new ArgumentException(act);
        }
    }

    [Theory]
    // Auto: clear until the first touch; a touch anywhere brings them, any other device sends them away.
    [InlineData(TouchControlsShown.Auto, "", false)]
    [InlineData(TouchControlsShown.Auto, "touch the stick", true)]
    [InlineData(TouchControlsShown.Auto, "drag the look area", true)]
    [InlineData(TouchControlsShown.Auto, "touch the stick, wait", true)]
    [InlineData(TouchControlsShown.Auto, "touch the stick, press W", false)]
    [InlineData(TouchControlsShown.Auto, "touch the stick, turn with the mouse", false)]
    [InlineData(TouchControlsShown.Auto, "touch the stick, press the pad's A", false)]
    [InlineData(TouchControlsShown.Auto, "touch the stick, press Escape", false)]
    [InlineData(TouchControlsShown.Auto, "press W, touch the stick", true)]
    [InlineData(TouchControlsShown.Auto, "turn with the mouse, press W, drag the look area", true)]
    [InlineData(TouchControlsShown.Always, "press W, turn with the mouse", true)]
    [InlineData(TouchControlsShown.Never, "touch the stick", false)]
    public void The_controls_are_drawn_while_the_player_plays_by_touch(TouchControlsShown option, string acts, bool drawn)
    {
        using var host = Launch();
        PlayerSettings.Of(host.World).SetTouchControls(option);
        // Acts run in the order written, so under Auto the last device used decides. The empty
        // string yields no acts and tests the state after launch.
        foreach (var act in acts.Split(", ", StringSplitOptions.RemoveEmptyEntries)) Do(host, act);
        Assert.Equal(drawn, Drawn(host));
    }

    [Theory]
    [InlineData(TouchControlsShown.Auto)]
    [InlineData(TouchControlsShown.Never)]
    public void Hidden_controls_still_steer_when_touched(TouchControlsShown option)
    {
        using var host = Launch();
        PlayerSettings.Of(host.World).SetTouchControls(option);
        // A key first makes the keyboard the last device used, so the controls are hidden under
        // Auto as well as under Never.
        Do(host, "press W");
        Assert.False(Drawn(host));
        var stick = StickAt(host);
        host.Touch(0, stick.X, stick.Y).Step();
        host.Touch(0, stick.X + 60f, stick.Y).Step(3);
        var input = host.Get<InputControl>();
        Assert.True(input.moveX > 0.5f, $"the stick gave moveX {input.moveX}");
        // The same touch that steers also brings the controls back under Auto, while Never keeps
        // them hidden.
        Assert.Equal(option == TouchControlsShown.Auto, Drawn(host));
    }

    [Fact]
    public void A_press_counts_as_on_the_controls_only_on_their_pictures_and_not_behind_a_panel()
    {
        using var host = Launch();
        var w = host.World;
        Assert.True(OnScreenControls.IsOnControl(w, StickAt(host)));
        // ReloadAt is a share of the screen, so it is scaled to pixels before the check.
        Assert.True(OnScreenControls.IsOnControl(w, GameplayTouchLayout.ReloadAt * w.ScreenSize));
        // The aiming mark, where the captured pointer rests: a click there is the mouse's.
        Assert.False(OnScreenControls.IsOnControl(w, w.ScreenSize * 0.5f));
        // The same point on the stick stops counting once the controls' object is inactive, though
        // nothing else has changed.
        host.Find("Touch Controls")!.SetActive(false);
        Assert.False(OnScreenControls.IsOnControl(w, StickAt(host)));
    }

    [Fact]
    public void Pressing_START_on_the_objective_panel_is_no_play_by_touch_and_the_next_touch_is()
    {
        using var run = new HollowHouse.Game.Tests.Level.LevelRun(1);
        run.Start();
        run.Host.Step(3);
        // The controls are active by now, so the next assertion can only mean that they are not
        // drawn, not that they are missing.
        Assert.True(run.Host.Find("Touch Controls")!.ActiveInHierarchy);
        Assert.False(OnScreenControls.Of(run.World).Drawn(run.World));
        // A point away from the stick: a touch anywhere in play is enough.
        run.Host.Touch(0, 800f, 300f).Step();
        run.Host.Lift(0).Step();
        Assert.True(OnScreenControls.Of(run.World).Drawn(run.World));
    }

    [Fact]
    public void A_new_scene_starts_with_the_picture_clear()
    {
        using var host = Launch();
        Do(host, "touch the stick");
        Assert.True(Drawn(host));
        // The touch before the load would keep the controls drawn under Auto, so a clear picture
        // shows that the load forgets it.
        host.World.LoadScene(0);
        host.Step(2);
        Assert.False(Drawn(host));
    }

    /// <summary>
    /// Leaves the key held; the caller must release it before the next press can count as a new
    /// one.
    /// </summary>
    private static void PressCrouch(HeadlessHost host) => host.Hold("Crouch").Step(5);

    [Theory]
    [InlineData(false, false, false)]  // held: down only while the key is
    [InlineData(true, true, false)]    // toggle: down from one press to the next
    public void Crouch_is_held_or_toggled_as_the_option_says(bool toggle, bool afterFirst, bool afterSecond)
    {
        using var host = Launch();
        PlayerSettings.Of(host.World).SetCrouchToggle(toggle);
        var walker = host.Get<FirstPersonWalker>();
        PressCrouch(host);
        Assert.True(walker.crouching);
        // Ten frames give the walker time to rise before its state is read.
        host.Release("Crouch").Step(10);
        Assert.Equal(afterFirst, walker.crouching);
        PressCrouch(host);
        host.Release("Crouch").Step(10);
        Assert.Equal(afterSecond, walker.crouching);

        // Toggled down, then the option back to hold: up at once.
        PlayerSettings.Of(host.World).SetCrouchToggle(true);
        // Both rows arrive here standing, so this one press puts the walker down and the release
        // leaves it there.
        PressCrouch(host);
        host.Release("Crouch").Step(3);
        Assert.True(walker.crouching);
        // No key is held at this point, so going back to hold leaves nothing to keep the walker
        // down.
        PlayerSettings.Of(host.World).SetCrouchToggle(false);
        host.Step(3);
        Assert.False(walker.crouching);
    }
}
