/*
 * Plays the real scene list from consent to a finished level 1, leaves through next, and then
 * launches again to see what was kept. Both launches use one temporary data folder, which is the
 * only thing that passes progress between them. PlayLevel lets a route bot walk the level, and Tap
 * and CloseAds clear interstitials that would stand in the way of a press.
 */
using HollowHouse.Game.Ads;
using HollowHouse.Game.House;
using HollowHouse.Game.Level;
using HollowHouse.Game.Scenes;
using HollowHouse.Game.Testing;
using static HollowHouse.Game.Scenes.MainMenuScene;

namespace HollowHouse.Game.Tests.Menus;

/// <summary>The game's own flow over both scenes, from a fresh installation to a second launch on the same data.</summary>
public class WholeGameTests
{
    [Fact]
    public void A_completed_level_left_through_next_unlocks_the_next_level_for_good()
    {
        var folder = Directory.CreateTempSubdirectory("hollow-house-game-").FullName;
        try
        {
            // The block disposes the first game before the second opens the same folder.
            using (var game = new MenuGame(consentGiven: false, dataFolder: folder, scenes: GameScenes.Create()))
            {
                game.AcceptConsent();
                game.Click(PlayName);
                // The first lock belongs to level 2, since level 1 has none; it is the entry that
                // turns false after the level is completed.
                Assert.True(game.Locks()[0]);
                game.Click(LevelButtonName(1));
                var host = game.Host;
                Assert.Equal(GameplayScene.BuildIndex, host.World.ActiveScene!.BuildIndex);
                Assert.Same(AdsManagerHandler.adsManager, host.World.FindComponent<AdsManagerHandler>());

                PlayLevel(game);
                Tap(game, GameplayScene.NextButton);
                host.StepUntil(() => host.World.ActiveScene!.BuildIndex == 0, 10, "back on the main menu");
                host.Step();

                // Back through next: straight onto the level screen, level 2 open, the rest still locked.
                Assert.Equal((false, true, false, false), game.Panels());
                Assert.Equal([false, true, true, true, true], game.Locks());
                Assert.Equal("false", host.World.Preferences.GetString("Next"));
                Assert.Equal(1, host.World.Preferences.GetInt("level1"));
                Assert.True(StoredKeys.IsLevelUnlocked(host.World.Preferences, 2));
                Assert.Null(game.Services.Dialogs.Current);

                host.Escape().Step();
                Assert.True(host.World.Platform.QuitRequested);
            }

            // Consent is again not given by the test, so the missing dialog shows that the first
            // launch's answer was stored. This game is disposed when the try block ends, before
            // the folder is deleted.
            using var again = new MenuGame(consentGiven: false, dataFolder: folder, scenes: GameScenes.Create());
            again.Host.Step(5);
            Assert.Null(again.Services.Dialogs.Current);
            // Next was put back to false on the return, so a new launch opens on the main menu and
            // not on the level screen.
            Assert.Equal((true, false, false, false), again.Panels());
            again.Click(PlayName);
            Assert.Equal([false, true, true, true, true], again.Locks());
            again.Click(LevelButtonName(2));
            again.Host.Step(2);
            Assert.Equal(2, again.World.Preferences.GetInt("Level"));
            Assert.Equal(GameplayScene.BuildIndex, again.World.ActiveScene!.BuildIndex);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Closes the objective, then the route bot walks level 1 to its goal; any ad that comes is closed.</summary>
    private static void PlayLevel(MenuGame game)
    {
        var host = game.Host;
        host.Step(2);
        Tap(game, GameplayScene.StartButton);
        // The bot needs the level object's world position as well as the plan, to walk where the
        // level really stands.
        var bot = new RouteBot(host, FloorPlan.ForLevel(1), game.Object("FPS Player"), game.Object("Level 1").Placement.Position);
        var result = bot.Play(() => game.Shown(GameplayScene.CompletePanelName), () => game.Shown(GameplayScene.CaughtPanelName));
        Assert.True(result.Finished, $"The route bot did not finish level 1: {result.Reason} after {result.SecondsUsed:0.0} s.");
        // CloseAds returns false while an ad may not be closed yet, so this keeps stepping until
        // the screen is free.
        host.StepUntil(() => CloseAds(game), 600, "the completion's interstitial closed");
    }

    private static void Tap(MenuGame game, string button)
    {
        // The result is not used: an ad that cannot be closed yet stays up, and the click is made
        // all the same.
        CloseAds(game);
        game.Click(button);
    }

    /// <summary>An interstitial on screen is closed as a player would once it may be; true when none is left.</summary>
    private static bool CloseAds(MenuGame game)
    {
        var screen = game.Services.AdScreen;
        if (screen.IsShown && screen.CanClose) screen.Close(finished: true);
        return !screen.IsShown;
    }
}
