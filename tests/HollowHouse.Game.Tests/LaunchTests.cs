using HollowHouse.Engine.Testing;
using HollowHouse.Game.Ads;
using HollowHouse.Game.Level;
using HollowHouse.Game.Scenes;
using HollowHouse.Services;

namespace HollowHouse.Game.Tests;

public class LaunchTests
{
    [Theory]
    [InlineData(null, 1)]
    [InlineData(4, 4)]
    public void The_game_opens_on_the_stored_levels_objective_with_the_ad_manager_asking_for_consent(int? stored, int level)
    {
        using var host = new HeadlessHost(GameScenes.Create(), configure: w =>
        {
            if (stored is int l) w.Preferences.SetInt("Level", l);
        });
        host.Step(10);
        Assert.NotNull(AdsManagerHandler.adsManager);
        Assert.Equal(GameplayScene.BuildIndex, host.World.ActiveScene!.BuildIndex);
        Assert.NotNull(host.Find(GameplayScene.ObjectivePanelName));
        Assert.Equal(GameplayScene.Objectives[level - 1], host.Get<GameManager>()._gameObjectives!.Text);
        Assert.Equal("Terms and Conditions", host.World.System<PhoneServices>().Dialogs.Current?.Title);
    }

    [Theory]
    [InlineData(null, GameplayScene.Name)]
    [InlineData(GameScenes.WalkThroughRelease, WalkThroughScene.Name)]
    [InlineData(GameScenes.DemoRelease, DemoScene.Name)]
    [InlineData(AdsCheckScene.ReleaseName, AdsCheckScene.Name)]
    [InlineData(LevelSelectionRelease.Name, SelectionMenuScene.Name)]
    [InlineData(LevelSelectionRelease.CorridorName, SelectionMenuScene.Name)]
    public void Each_release_builds_its_first_scene(string? release, string scene)
    {
        using var host = new HeadlessHost(GameScenes.Create(new GameOptions { Release = release }));
        host.Step(30);
        Assert.Equal(scene, host.World.ActiveScene!.Name);
    }

    [Fact]
    public void An_unknown_release_is_refused_with_the_known_ones()
    {
        var e = Assert.Throws<ArgumentException>(() => GameScenes.Create(new GameOptions { Release = "beta" }));
        Assert.Contains(GameScenes.DemoRelease, e.Message);
    }
}
