/*
 * Plays level 1 until its time runs low and the offer appears, then checks what the watch button
 * gives. WithAdManager builds a scene list whose menu scene adds the ad manager before the menu
 * itself, so a game must pass through the menu before the level can offer a video. The test then
 * closes the video itself, either finished or early.
 */
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Ads.Support;
using HollowHouse.Game.Level;
using HollowHouse.Game.Menus;
using HollowHouse.Game.Scenes;
using HollowHouse.Game.Tests.Ads;
using HollowHouse.Services;
using static HollowHouse.Game.Scenes.SpawnedLevelScene;

namespace HollowHouse.Game.Tests.Menus;

/// <summary>The offer's watch button in a build whose menu scene also makes the ad manager.</summary>
public class RewardedOfferTests
{
    private static FlowGame WithAdManager()
    {
        var release = AdsGame.Make();
        release.Services!.Ensel.FillRate = 1;
        var levels = LevelTemplates.Create(CorridorLevel.Build);
        var scenes = new SceneList()
            .Add(SelectionMenuScene.Name, w => { AdsSetup.AddAdManager(w, release); SelectionMenuScene.Build(w, levels.Length); })
            .Add(Name, w => Build(w, levels));
        return new FlowGame(scenes, w =>
        {
            w.Preferences.SetInt("consetGDPR", 1);
            w.Preferences.SetInt(StoredKeys.TotalLevelsUnlocked.Name, 1);
        });
    }

    [Theory]
    [InlineData(true, 30f)]
    [InlineData(false, 0f)]
    public void With_an_ad_manager_the_watch_button_grants_the_extra_time_only_for_a_video_watched_to_its_end(bool finished, float extra)
    {
        using var g = WithAdManager();
        g.WaitForMenu();
        g.Mmsh.showLevelSelection();
        g.Press(SelectionMenuScene.LevelButtonName(1));
        g.WaitForLevel();
        g.Play();
        // Leaves under half a second on the clock so the offer comes soon. The time it stops at is
        // read below and results are measured from that.
        g.Timer.time = 0.45f;
        g.Host.StepUntil(() => g.Shown(OfferName), 10, "offer");
        float frozen = g.Timer.time;
        var services = g.World.System<PhoneServices>();
        Assert.True(services.Ensel.IsReady());

        g.Press(WatchName);
        Assert.True(services.AdScreen.IsShown);
        // The game stands still behind the video.
        g.Host.StepSeconds(finished ? services.Settings.RewardedVideoSeconds + 0.1f : 0.5f);
        Assert.Equal(frozen, g.Timer.time);
        services.AdScreen.Close(finished);
        g.Host.Step(2);
        // The clock runs again after a finished video, so two steps may take a little off the 30
        // seconds; the tolerance of 0.1 allows for that.
        Assert.Equal(frozen + extra, g.Timer.time, 0.1f);
        Assert.Equal(!finished, g.Shown(OfferName));
        Assert.Equal(!finished, g.Timer.stopTimer);
    }
}
