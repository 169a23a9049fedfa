/*
 * Checks what stops play and starts it again: a lost window focus, the pause button, the pause key
 * or Escape, and the overlays opened from a pause. Each test builds a game, brings it into play,
 * sends input or calls the system, then steps the host before it reads the time scale, the shown
 * panels and PlayState. The LevelRun tests cover the house, where a second press resumes; the
 * FlowGameSteps tests cover the level selection flow, which never counts as in play here and so
 * answers differently.
 */
using HollowHouse.Engine.Input;
using HollowHouse.Game.Controls.Support;
using HollowHouse.Game.Options;
using HollowHouse.Game.Scenes;
using HollowHouse.Game.Tests.Level;
using HollowHouse.Game.Tests.Menus;

namespace HollowHouse.Game.Tests.Options;

public class FocusPauseTests
{
    /// <summary>
    /// Hands PlayerSystems.Start to the run as its configure step. The caller owns the run and
    /// disposes it with using.
    /// </summary>
    private static LevelRun Run() => new(configure: PlayerSystems.Start);

    [Fact]
    public void Losing_the_focus_in_play_pauses_as_the_pause_button_does_but_asks_for_no_ad()
    {
        using var run = Run();
        var focus = run.World.System<FocusPause>();
        // On the objective panel nobody plays yet: nothing happens.
        focus.FocusLost(run.World);
        Assert.Equal(1f, run.World.Time.TimeScale);
        Assert.False(run.Shown(GameplayScene.PausePanelName));

        run.Start();
        run.Host.Step(5);
        Assert.True(PlayState.IsInPlay(run.World));
        // The baseline is taken after the start, so ad calls made on the way into play don't count
        // against the focus loss.
        var ads = LevelRun.AdCalls();
        focus.FocusLost(run.World);
        run.Host.Step(3);
        Assert.Equal(0f, run.World.Time.TimeScale);
        Assert.True(run.Shown(GameplayScene.PausePanelName));
        Assert.Equal(ads, LevelRun.AdCalls());
        // One, not two: the call made on the objective panel was not counted, because play had not
        // begun.
        Assert.Equal(1, focus.Count);
        Assert.False(PlayState.IsInPlay(run.World));

        // Lost again while paused: still one pause; resume plays on.
        focus.FocusLost(run.World);
        // The pause has already ended play, so a repeated loss finds nothing to stop and the count
        // stays at 1.
        Assert.Equal(1, focus.Count);
        run.Press(GameplayScene.ResumeButton);
        Assert.Equal(1f, run.World.Time.TimeScale);
        run.Host.Step(2);
        Assert.True(PlayState.IsInPlay(run.World));

        // The pause button itself still asks for its interstitial.
        run.Press(GameplayScene.PauseButtonName);
        // The baseline is still the one from before the focus loss, which left it unchanged.
        Assert.NotEqual(ads, LevelRun.AdCalls());
    }

    [Fact]
    public void The_pause_panel_opens_the_options_screen_which_holds_the_game_and_gives_it_back()
    {
        using var run = Run();
        run.Start();
        run.Press(GameplayScene.PauseButtonName);
        run.Press(GameplayScene.OptionsButton);
        var screen = OptionsScreen.Of(run.World);
        Assert.True(screen.IsShown);
        run.Host.Step();
        Assert.True(run.World.IsInputBlockedByOverlay);
        // With only the pause panel up, Escape would resume. Here the options screen lies on top
        // and must take the key first.
        run.Host.Escape().Step();
        Assert.False(screen.IsShown);
        // Escape closed the options only: the pause panel is still up, time still stopped.
        Assert.True(run.Shown(GameplayScene.PausePanelName));
        Assert.Equal(0f, run.World.Time.TimeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_pause_key_or_Escape_in_play_press_the_pause_button(bool escape)
    {
        using var run = Run();
        run.Start();
        run.Host.Step(3);
        var ads = LevelRun.AdCalls();
        // The count is read before the key, so the rise by exactly one shows that the key goes
        // through the button itself and does not pause by a second route.
        int clicks = run.Panel(GameplayScene.PauseButtonName).GetComponent<HollowHouse.Engine.Interface.ButtonWidget>()!.ClickCount;
        if (escape) run.Host.Escape().Step();
        else run.Host.Tap("Pause").Step();
        run.Host.Step();
        Assert.True(run.Shown(GameplayScene.PausePanelName));
        Assert.Equal(0f, run.World.Time.TimeScale);
        Assert.Equal(clicks + 1, run.Panel(GameplayScene.PauseButtonName).GetComponent<HollowHouse.Engine.Interface.ButtonWidget>()!.ClickCount);
        Assert.NotEqual(ads, LevelRun.AdCalls());
    }

    /// <summary>
    /// Each row pauses with the first input and resumes with the second. The Enter and pad A rows
    /// send no arrow or d-pad first, so they pass only if the resume button answers without being
    /// moved to.
    /// </summary>
    [Theory]
    [InlineData("P", "P")]
    [InlineData("Escape", "Escape")]
    [InlineData("P", "Escape")]
    [InlineData("Escape", "Enter")]
    [InlineData("P", "pad A")]
    public void In_the_house_the_key_that_paused_or_another_resumes_and_Enter_needs_no_arrow_first(string open, string close)
    {
        using var run = Run();
        run.Start();
        run.Host.Step(3);
        Key(run, open);
        run.Host.Step(2);
        Assert.True(run.Shown(GameplayScene.PausePanelName));
        Assert.Equal(0f, run.World.Time.TimeScale);
        Key(run, close);
        run.Host.Step(2);
        Assert.False(run.Shown(GameplayScene.PausePanelName));
        Assert.Equal(1f, run.World.Time.TimeScale);
        Assert.True(PlayState.IsInPlay(run.World));
        // And it pauses again: the resume left nothing half-pressed.
        Key(run, open);
        run.Host.Step(2);
        Assert.True(run.Shown(GameplayScene.PausePanelName));
    }

    /// <summary>
    /// Sends one named input and steps a frame so that it is heard. "P" taps the Pause action
    /// rather than a physical key, so it follows the binding table.
    /// </summary>
    private static void Key(LevelRun run, string key)
    {
        switch (key)
        {
            case "P": run.Host.Tap("Pause").Step(); break;
            case "Escape": run.Host.Escape().Step(); break;
            case "Enter": run.Host.Press(InputSource.Key(InputKey.Enter)).Step(); break;
            // "pad A" lands here, and so would any misspelled name: a new case needs its own
            // branch.
            default: run.Host.Press(InputSource.Pad(PadButton.FaceDown)).Step(); break;
        }
    }

    [Fact]
    public void The_objective_key_shows_the_objective_in_play_and_closes_it_again()
    {
        using var run = Run();
        run.Start();
        run.Host.Step(3);
        Assert.False(run.Shown(GameplayScene.ObjectivePanelName));
        run.Host.Tap(GameBindings.Objective).Step();
        run.Host.Step(2);
        Assert.True(run.Shown(GameplayScene.ObjectivePanelName));
        // Reads the drawn texts too, since a shown panel alone would not prove that the first
        // objective is written on it.
        Assert.Contains(GameplayScene.Objectives[0], run.World.Drawing.Texts());
        run.Host.Tap(GameBindings.Objective).Step();
        run.Host.Step(2);
        Assert.False(run.Shown(GameplayScene.ObjectivePanelName));
        Assert.True(PlayState.IsInPlay(run.World));
        // The help lists it among the keys.
        var help = run.World.System<HelpOverlay>();
        help.Show(run.World);
        Assert.Contains("Objective: Tab", help.Lines);
    }

    [Fact]
    public void In_the_level_selection_flow_Escape_pauses_and_never_resumes()
    {
        using var g = FlowGameSteps.AtLevel(0);
        g.Play();
        g.Host.Step(5);
        g.Host.Escape().Step();
        g.Host.Step(2);
        Assert.True(g.Shown(HollowHouse.Game.Scenes.SpawnedLevelScene.PauseName));
        // The second Escape is the point of the test: in the house it would close the pause panel,
        // here the panel must stay up.
        g.Host.Escape().Step();
        g.Host.Step(2);
        Assert.True(g.Shown(HollowHouse.Game.Scenes.SpawnedLevelScene.PauseName));
    }

    [Fact]
    public void In_the_level_selection_flow_the_pointer_is_never_taken_and_a_lost_focus_changes_nothing()
    {
        using var g = FlowGameSteps.AtLevel(0);
        g.Play();
        g.Host.Step(10);
        // Its stick is live, but its screens are not known to hide it.
        Assert.True(g.World.FindComponent<HollowHouse.Game.Controls.JoystickCircle>()?.IsActiveAndEnabled);
        Assert.False(PlayState.IsInPlay(g.World));
        // Compared with the scale found here rather than with 1, so the test only demands that the
        // call leaves it alone.
        float scale = g.World.Time.TimeScale;
        g.World.System<FocusPause>().FocusLost(g.World);
        Assert.Equal(scale, g.World.Time.TimeScale);
    }
}
