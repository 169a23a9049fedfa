using HollowHouse.Engine.Audio;
using HollowHouse.Game.Scenes;

namespace HollowHouse.Game.Tests.Level;

public class LevelStartTests
{
    private static readonly string[] Panels =
    [
        GameplayScene.PausePanelName, GameplayScene.CompletePanelName, GameplayScene.FailPanelName, GameplayScene.CaughtPanelName,
        GameplayScene.RatePanelName, GameplayScene.RewardedPanelName, GameplayScene.PauseButtonName,
    ];

    [Fact]
    public void The_scene_opens_on_the_objective_with_stale_flags_cleared_and_everything_else_hidden()
    {
        using var run = new LevelRun(level: 2, configure: w =>
        {
            // Left over from a run that ended by closing the game.
            foreach (var key in new[] { "Timer", "fail", "Comp" }) w.Preferences.SetString(key, "true");
        });
        var m = run.Manager;
        Assert.Contains("BoolFalse", run.Host.Log.RecentTexts());
        Assert.All(new[] { "Timer", "fail", "Comp" }, key => Assert.Equal("false", run.Prefs.GetString(key)));
        Assert.True(run.Shown(GameplayScene.ObjectivePanelName));
        Assert.Equal(GameplayScene.Objectives[1], m._gameObjectives!.Text);
        Assert.All(Panels, p => Assert.False(run.Shown(p), p));
        Assert.All(m.levels, root => Assert.False(root!.ActiveInHierarchy));
        Assert.Equal(0f, m.Fillimage!.FillAmount);
        Assert.Equal(1f, run.World.Time.TimeScale);
        Assert.True(m.isUpdate);
        Assert.Equal("", run.TimeText);
        // The house's ambience loops from the start, flat (not placed in the room), without a click at its seam.
        var ambience = run.Host.Find(GameplayScene.CanvasName)!.GetComponent<SoundSource>()!;
        Assert.True(ambience is { IsPlaying: true, Loop: true, SpatialBlend: 0f });
        var samples = ambience.Clip!.Samples;
        Assert.InRange(ambience.Clip.Length, 4f, 20f);
        Assert.InRange(MathF.Abs(samples[^1] - samples[0]), 0f, 0.02f);

        // Nothing counts while the objective is up, not even a completion.
        run.Complete();
        run.Host.Step(120);
        Assert.Equal("", run.TimeText);
        Assert.False(run.Shown(GameplayScene.CompletePanelName));
        Assert.Equal(260f, m.time);
    }

    [Theory]
    [InlineData(1, "04 : 19 ")]
    [InlineData(2, "04 : 19 ")]
    [InlineData(3, "02 : 59 ")]
    [InlineData(4, "02 : 59 ")]
    [InlineData(5, "03 : 59 ")]
    [InlineData(6, "03 : 59 ")]
    public void The_first_frame_of_play_shows_the_level_and_its_time(int level, string firstText)
    {
        using var run = new LevelRun(level);
        run.Start();
        Assert.False(run.Shown(GameplayScene.ObjectivePanelName));
        Assert.True(run.Shown(GameplayScene.PauseButtonName));
        for (int i = 0; i < GameplayScene.LevelCount; i++) Assert.Equal(i == level - 1, run.Manager.levels[i]!.ActiveInHierarchy);
        Assert.True(run.Host.Find("FPS Player")!.ActiveInHierarchy);
        Assert.Equal("", run.TimeText); // the press ran in the interface, after this frame's step

        run.Host.Step();
        Assert.Equal(firstText, run.TimeText);
        // Built again only when the minutes or seconds change.
        var text = run.TimeText;
        run.Host.Step(30);
        Assert.Same(text, run.TimeText);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(0)]
    [InlineData(null)]
    public void Outside_levels_1_to_6_nothing_counts_down_yet_the_goal_still_completes(int? level)
    {
        using var run = new LevelRun(level);
        var m = run.Manager;
        // An absent "Level" is level 1 for the objective and the level shown, but no level for the countdown.
        Assert.Equal(level == null ? GameplayScene.Objectives[0] : "", m._gameObjectives!.Text);
        run.Start();
        Assert.Equal(level == null, m.levels[0]!.ActiveInHierarchy);
        run.Host.Step(600);
        Assert.Equal("", run.TimeText);
        Assert.Equal((260f, 180f, 240f), (m.time, m.time_2, m.time_3));
        Assert.False(run.Shown(GameplayScene.RewardedPanelName));

        var ads = LevelRun.AdCalls();
        run.Complete();
        run.Host.Step();
        Assert.True(run.Shown(GameplayScene.CompletePanelName));
        Assert.Equal(ads.CompleteOrFailed + 1, LevelRun.AdCalls().CompleteOrFailed);
    }
}
