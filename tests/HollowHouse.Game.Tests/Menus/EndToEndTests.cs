/*
 * Plays the whole level-selection flow over two launches that share one data folder. The first
 * launch buys and selects a character, lets the route bot finish level 0, and checks the coins,
 * the next level and the locks. The second launch opens the same folder and must find the coins,
 * the bought character and the unlocked level again.
 */
using System.Numerics;
using HollowHouse.Game.House;
using HollowHouse.Game.Level;
using HollowHouse.Game.Menus;
using HollowHouse.Game.Scenes;
using HollowHouse.Game.Testing;
using static HollowHouse.Game.Scenes.SelectionMenuScene;

namespace HollowHouse.Game.Tests.Menus;

public class EndToEndTests
{
    [Fact]
    public void A_fresh_install_buys_and_selects_a_character_the_route_bot_plays_level_0_of_the_house_and_keeps_coins_ownership_and_unlock_across_launches()
    {
        // A folder of its own keeps other runs' preferences out, so the first launch really is a
        // fresh installation.
        string folder = Directory.CreateTempSubdirectory("hollow-house-flow-").FullName;
        try
        {
            int price = Characters[1].Price, reward = RewardPerLevel[0];
            using (var g = new FlowGame(folder, HouseLevels.Build))
            {
                g.WaitForMenu();
                Assert.Equal("500", g.Text("Main Menu Coins"));
                g.Press(PlayName);
                g.Press(RightArrowName);
                g.Press(BuyName);
                Assert.Equal((500 - price).ToString(), g.Text("Selection Coins"));
                g.Press(SelectName);
                Assert.Equal(1, g.Prefs.GetInt(StoredKeys.CurrentSelectedPlayer.Name));
                g.Press(LevelButtonName(0));
                g.WaitForLevel();

                // Level 0 opens with its flight to the goal; skip it once the button shows.
                g.Host.StepUntil(() => g.Shown(SpawnedLevelScene.SkipName), 600, "skip shown");
                g.Press(SpawnedLevelScene.SkipName);
                g.Play();

                // The bot plays the house's first level with the stick and look touches, as a player would.
                var bot = new RouteBot(g.Host, FloorPlan.ForLevel(1), g.Object(FirstPersonRig.PlayerName), Vector3.Zero);
                var run = bot.Play(() => g.Gsh.ResultReported, () => g.Shown(SpawnedLevelScene.FailedName), 60 * 200);
                Assert.True(run.Finished, run.Reason);
                var seen = new HashSet<string>();
                // The condition also gathers the coin texts on the way, since each is overwritten
                // by the next. A time scale below 1 marks the end of the count-up.
                g.Host.StepUntil(() =>
                {
                    if (g.Shown(SpawnedLevelScene.CompleteName)) seen.Add(g.Text(SpawnedLevelScene.CoinTextName));
                    return g.World.Time.TimeScale < 1f;
                }, 600, "count-up ended");
                int total = 500 - price + reward;
                Assert.Equal(total.ToString(), g.Text(SpawnedLevelScene.CoinTextName));
                // Seeing 25 shows that the text climbed to the total and did not jump there.
                Assert.Contains("25", seen);
                Assert.False(g.Shown(SpawnedLevelScene.FailedName));

                g.Press(SpawnedLevelScene.NextName);
                g.WaitForLevel();
                // Level names count from 1, so level index 1 is called "Level 2".
                Assert.Equal("Level 2", g.Gsh.spawnedLevel!.Name);
                g.Gsh.pauseGameDialoug();
                g.Press(SpawnedLevelScene.HomeName(SpawnedLevelScene.PauseName));
                g.WaitForMenu();
                g.Mmsh.showLevelSelection();
                // Finishing level 0 opens level 1 and no more: its lock is gone while the lock of
                // level 2 stays.
                Assert.False(g.Object(LockName(1)).ActiveSelf);
                Assert.True(g.Object(LockName(2)).ActiveSelf);
                Assert.DoesNotContain(g.Host.Log.Recent, l => l.IsError);
            }

            // The first game is disposed by now, so what this one knows of it can only come from
            // the folder.
            using (var g = new FlowGame(folder, HouseLevels.Build))
            {
                g.WaitForMenu();
                Assert.Equal((500 - price + reward).ToString(), g.Text("Main Menu Coins"));
                g.Press(PlayName);
                g.Press(RightArrowName);
                // The select button in place of the buy button shows that the purchase was kept.
                Assert.True(g.Shown(SelectName));
                Assert.False(g.Shown(BuyName));
                g.Press(SelectName);
                Assert.False(g.Object(LockName(1)).ActiveSelf);
                Assert.True(g.Object(LockName(2)).ActiveSelf);
            }
        }
        finally
        {
            // Runs after a failed assert too, so no test folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }
}
