/*
 * Launches the game headless from the scene list that GameScenes.Create builds, and checks which
 * scene comes up and what it holds. The chosen release decides the first scene, and choosing a
 * level on the menu leads on to the gameplay scene. Names that are not on offer are refused while
 * the list is being built, before there is any host.
 */
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Ads;
using HollowHouse.Game.Level;
using HollowHouse.Game.Menus;
using HollowHouse.Game.Scenes;
using HollowHouse.Game.Testing.Scenes;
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
        // With no dialog open, Current is null and so is the title, which fails the comparison
        // rather than throwing.
        Assert.Equal("Terms and Conditions", host.World.System<PhoneServices>().Dialogs.Current?.Title);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_level_chosen_on_the_menu_opens_on_its_objective_with_the_ad_manager_kept(int level)
    {
        // The preference is stored through configure, before the first step, so the menu starts
        // with it in place.
        using var host = new HeadlessHost(GameScenes.Create(), configure: w => w.Preferences.SetInt("consetGDPR", 1));
        host.Step();
        // Held from the menu on, so the last check can tell the same manager from one made anew by
        // the scene change.
        var ads = AdsManagerHandler.adsManager;
        host.Get<MenuManager>().LevelsClick(level);
        host.Step(3);
        Assert.Equal(GameplayScene.BuildIndex, host.World.ActiveScene!.BuildIndex);
        Assert.NotNull(host.Find(GameplayScene.ObjectivePanelName));
        // Levels count from 1 and the objectives from 0, so level 4 reads entry 3.
        Assert.Equal(GameplayScene.Objectives[level - 1], host.Get<GameManager>()._gameObjectives!.Text);
        Assert.Same(ads, AdsManagerHandler.adsManager);
    }

    [Theory]
    [InlineData(null, MainMenuScene.Name)]
    [InlineData(GameScenes.WalkThroughRelease, WalkThroughScene.Name)]
    [InlineData(AdsCheckScene.ReleaseName, AdsCheckScene.Name)]
    [InlineData(LevelSelectionRelease.Name, SelectionMenuScene.Name)]
    [InlineData(LevelSelectionRelease.CorridorName, SelectionMenuScene.Name)]
    [InlineData(TestReleases.Demo, DemoScene.Name)]
    [InlineData(TestReleases.SoundCheck, SoundCheckScene.Name)]
    public void Each_release_builds_its_first_scene(string? release, string scene)
    {
        // The tests' own releases come in as the test host adds them.
        using var host = new HeadlessHost(GameScenes.Create(new GameOptions { Release = release, MoreReleases = TestReleases.All }));
        host.Step(30);
        Assert.Equal(scene, host.World.ActiveScene!.Name);
    }

    [Theory]
    [InlineData("beta")]
    [InlineData(TestReleases.Demo)]
    [InlineData(TestReleases.SoundCheck)]
    public void An_unknown_release_and_a_test_release_are_refused_by_the_game_with_the_known_ones(string release)
    {
        var e = Assert.Throws<ArgumentException>(() => GameScenes.Create(new GameOptions { Release = release }));
        // Only the list after "Known:" is searched, because the refused name may be quoted earlier
        // in the message. If the marker is missing, IndexOf gives -1 and the slice throws, so the
        // test still fails.
        string known = e.Message[e.Message.IndexOf("Known:", StringComparison.Ordinal)..];
        foreach (var shipped in GameScenes.Releases) Assert.Contains(shipped.Name, known);
        foreach (var test in TestReleases.All) Assert.DoesNotContain(test.Name, known);
    }
}
