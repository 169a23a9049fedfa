/*
 * Runs a GameManager alone in an otherwise empty scene, to hold it to reporting its missing
 * references once and then skipping what needs them. The test drives it through the objective, the
 * countdown, completion and the buttons in turn, and an exception in any of them fails it.
 */
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Level;

namespace HollowHouse.Game.Tests.Level;

public class BareControllerTests
{
    [Fact]
    public void A_controller_without_its_scene_data_says_so_once_and_every_operation_still_runs()
    {
        using var host = new HeadlessHost(new SceneList().Add("Bare", w => w.CreateObject("Controller").AddComponent<GameManager>()),
            configure: w => w.Preferences.SetInt("Level", 2));
        host.Step();
        var m = host.Get<GameManager>();
        var errors = host.Log.Recent.Where(l => l.IsError).Select(l => l.Text).ToList();
        // The whole list of errors is compared, so a second error line would fail as well as a
        // changed one.
        Assert.Equal(["GameManager on 'Controller' has no Complete, PausePanel, GameFail, ObjectiveBg, PauseButton, RateUs, RewardedPanel, TimerTxt, Fillimage, _gameObjectives; what needs them is skipped."], errors);

        m.ObjectiveDialog();
        Assert.Contains(host.Log.Recent, l => l.IsError && l.Text.StartsWith("GameManager: no root object for level 2", StringComparison.Ordinal));
        // Less than one frame of about 0.017 s is left, so the countdown runs out within the three
        // steps.
        m.time = 0.01f;
        host.Step(3);
        Assert.Equal("true", host.Preferences.GetString("Timer"));
        host.Preferences.SetString("Comp", "true");
        host.Step(3);
        foreach (var press in new Action[] { m.PauseBtn, m.ResumeBtn, m.WatchVideo, m.YesrateUs, m.NorateUs, m.ObjectiveAct, m.NextButton })
            press();
        Assert.Equal(2, host.Preferences.GetInt("level2"));
        host.Step(); // the next button reloads scene 0, the only one
    }
}
