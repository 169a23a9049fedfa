/*
 * Boots the game without a display and checks which scene it lands in: the main menu by default,
 * the gameplay scene once a level is chosen, and the first scene of a named release. The scene
 * list comes from GameScenes.Create, a HeadlessHost runs it, and frames pass only when a test
 * calls Step, so the assertions see a world that stands still. The ad manager is read from a
 * static field, which is why it is looked at only after the host has stepped.
 */
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Ads;
using HollowHouse.Game.Level;
using HollowHouse.Game.Menus;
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
        Assert.Equal(0, host.World.ActiveScene!.BuildIndex);
        Assert.NotNull(host.Find(MainMenuScene.MenuButtonsName));
        Assert.Equal("Terms and Conditions", host.World.System<PhoneServices>().Dialogs.Current?.Title);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_level_chosen_on_the_menu_opens_on_its_objective_with_the_ad_manager_kept(int level)
    {
        // The preference is written while the host is configured, so it is already stored when the
        // first frame runs.
        using var host = new HeadlessHost(GameScenes.Create(), configure: w => w.Preferences.SetInt("consetGDPR", 1));
        host.Step();
        var ads = AdsManagerHandler.adsManager;
        host.Get<MenuManager>().LevelsClick(level);
        host.Step(3);
        Assert.Equal(GameplayScene.BuildIndex, host.World.ActiveScene!.BuildIndex);
        Assert.NotNull(host.Find(GameplayScene.ObjectivePanelName));
        // Levels count from 1 and the objectives from 0, so level 4 is compared with
        // Objectives[3].
        Assert.Equal(GameplayScene.Objectives[level - 1], host.Get<GameManager>()._gameObjectives!.Text);
        // The same instance is required, so a manager built anew by the scene change would fail
        // here.
        Assert.Same(ads, AdsManagerHandler.adsManager);
    }

    [Theory]
    [InlineData(null, MainMenuScene.Name)]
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
