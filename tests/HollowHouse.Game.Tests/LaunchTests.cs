using HollowHouse.Engine.Testing;
using HollowHouse.Game.Ads;
using HollowHouse.Game.Scenes;
using HollowHouse.Services;

namespace HollowHouse.Game.Tests;

public class LaunchTests
{
    [Fact]
    public void The_game_opens_on_the_main_menu_with_the_ad_manager_asking_for_consent()
    {
        using var host = new HeadlessHost(GameScenes.Create());
        host.Step(10);
        Assert.NotNull(AdsManagerHandler.adsManager);
        Assert.NotNull(host.Find(MainMenuScene.MenuButtonsName));
        Assert.Equal("Terms and Conditions", host.World.System<PhoneServices>().Dialogs.Current?.Title);
    }

    [Theory]
    [InlineData(null, MainMenuScene.Name)]
    [InlineData(GameScenes.WalkThroughRelease, WalkThroughScene.Name)]
    [InlineData(GameScenes.DemoRelease, DemoScene.Name)]
    [InlineData(AdsCheckScene.ReleaseName, AdsCheckScene.Name)]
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
