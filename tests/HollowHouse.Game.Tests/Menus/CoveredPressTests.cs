/*
 * Presses buttons that lie under a loading picture, a dialog or the pause screen and checks that
 * nothing under the cover reacts. PressThrough sends a raw finger to a button's place, and each
 * test then compares the screens, the sound state or the timer with what they were before. Two
 * further tests cover the joystick, which such presses must not move, and a pause opened while the
 * level is still loading.
 */
using System.Numerics;
using HollowHouse.Engine.Interface;
using HollowHouse.Game.Controls;
using HollowHouse.Game.Level;
using HollowHouse.Game.Menus;
using HollowHouse.Game.Scenes;

namespace HollowHouse.Game.Tests.Menus;

/// <summary>A press on a cover or a screen of the level-selection flow must not reach a button drawn under it.</summary>
public class CoveredPressTests
{
    /// <summary>A finger down and up on a button (at its middle, or this fraction across it), whether or not something is drawn over it.</summary>
    private static void PressThrough(FlowGame g, string name, float across = 0.5f)
    {
        var r = g.Object(name).GetComponent<ButtonWidget>()!.ScreenRect();
        // The fraction runs from the left edge: a button at X 100 and 200 wide, with 0.05, is
        // touched at X 110.
        var at = new Vector2(r.X + r.Width * across, r.Y + r.Height * 0.5f);
        g.Host.Touch(0, at.X, at.Y);
        // Down and up are stepped separately so that the game sees a whole press, and the steps
        // after the lift give a wrongly pressed button time to act.
        g.Host.Step();
        g.Host.Lift(0);
        g.Host.Step(2);
    }

    [Fact]
    public void The_menu_loading_picture_keeps_the_play_button_under_it_from_being_pressed()
    {
        using var g = new FlowGame();
        Assert.True(g.Shown(SelectionMenuScene.LoadingName));
        Assert.True(g.Shown(SelectionMenuScene.PlayName));
        PressThrough(g, SelectionMenuScene.PlayName);
        // The result is judged only after the loading picture has gone, when a press that got
        // through would show the selection in place of the main menu.
        g.WaitForMenu();
        Assert.True(g.Shown(SelectionMenuScene.MainMenuName));
        Assert.False(g.Shown(SelectionMenuScene.SelectionName));
    }

    [Theory]
    [InlineData(SelectionMenuScene.PlayName, 0.05f)]        // under the dialog's bare face, beside its labels
    [InlineData(SelectionMenuScene.SoundToggleName, 0.5f)]
    public void The_settings_dialog_keeps_the_main_menu_buttons_under_it_from_being_pressed(string under, float across)
    {
        using var g = new FlowGame();
        g.WaitForMenu();
        g.Press(SelectionMenuScene.SettingsButtonName);
        Assert.True(g.Shown(SelectionMenuScene.SettingsName));
        bool soundOn = g.Mmsh.soundState;
        PressThrough(g, under, across);
        Assert.False(g.Shown(SelectionMenuScene.SelectionName));
        Assert.True(g.Shown(SelectionMenuScene.MainMenuName));
        Assert.Equal(soundOn, g.Mmsh.soundState);
    }

    [Fact]
    public void The_pause_screen_keeps_the_offer_watch_button_under_it_from_being_pressed()
    {
        using var g = FlowGameSteps.AtLevel(0);
        g.Play();
        // Brings the countdown close to its end, so that the offer opens within ten steps.
        g.Timer.time = 0.45f;
        g.Host.StepUntil(() => g.Shown(SpawnedLevelScene.OfferName), 10, "offer");
        g.Press(SpawnedLevelScene.PauseButtonName);
        Assert.True(g.Shown(SpawnedLevelScene.PauseName));
        float before = g.Timer.time;
        PressThrough(g, SpawnedLevelScene.WatchName);
        Assert.True(g.Shown(SpawnedLevelScene.OfferName));
        // The timer must stand still to within 0.01 seconds, so neither the covered button nor the
        // countdown has changed it.
        Assert.Equal(before, g.Timer.time, 0.01f);
    }

    [Fact]
    public void A_press_on_the_objective_or_the_pause_screen_leaves_the_stick_where_it_was()
    {
        using var g = FlowGameSteps.AtLevel(0);
        g.Host.StepUntil(() => g.Shown(SpawnedLevelScene.ObjectiveName), 1200, "objective shown");
        g.Host.Step(2);
        var stick = g.World.FindComponent<JoystickCircle>()!;
        Assert.True(stick.IsActiveAndEnabled); // the in-play controls are up beside the objective
        var home = stick.Origin;
        g.Press(SpawnedLevelScene.ObjectivePlayName);
        Assert.Equal(home, stick.Origin);
        g.Press(SpawnedLevelScene.PauseButtonName);
        g.Press(SpawnedLevelScene.ResumeName);
        Assert.Equal(home, stick.Origin);
        // With -1 the stick follows no finger, so neither press has left it held.
        Assert.Equal(-1, stick.lastFingerId);
    }

    [Fact]
    public void Escape_while_the_level_loads_opens_a_pause_screen_that_can_be_seen_and_resumed()
    {
        // Starts straight in the level scene, with the level chosen in the preferences before that
        // scene loads.
        using var g = new FlowGame(configure: w => w.Preferences.SetInt(StoredKeys.SelectedLevel.Name, 1), firstScene: 1);
        Assert.True(g.Shown(SpawnedLevelScene.LoadingName));
        g.Host.Escape().Step(2);
        Assert.True(g.Shown(SpawnedLevelScene.PauseName));
        var resume = g.Object(SpawnedLevelScene.ResumeName).GetComponent<ButtonWidget>()!;
        var r = resume.ScreenRect();
        // Being shown is not enough: the topmost target at the middle of RESUME must be RESUME
        // itself, or the loading picture would take the press.
        Assert.Same(resume, g.World.System<TouchTargets>().TopmostAt(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2)));
        g.Press(SpawnedLevelScene.ResumeName);
        Assert.Equal(1f, g.World.Time.TimeScale);
        // Loading has to go on after the resume and take its screen away, which needs the time
        // scale back at 1.
        g.Host.StepSeconds(SpawnedLevelScene.LoadingTime);
        Assert.False(g.Shown(SpawnedLevelScene.LoadingName));
    }
}
