/*
 * Checks that a problem report written during play can be replayed, and that the pause panel
 * offers a way to write one. PlayAndReport drives a game from the menu through level 1 with the
 * route bot, taps the report binding and reads the recording back from the report's folder. The
 * first test replays that recording, then alters one touch in it and expects the replay to part at
 * the next checkpoint. The second test pauses a level and reaches the report button by keys, pad
 * or click.
 */
using HollowHouse.Engine.Recording;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Options;
using HollowHouse.Game.House;
using HollowHouse.Game.Level;
using HollowHouse.Game.Scenes;
using HollowHouse.Game.Testing;
using HollowHouse.Game.Tests.Menus;
using Xunit.Abstractions;
using static HollowHouse.Game.Scenes.MainMenuScene;

namespace HollowHouse.Game.Tests.Level;

/// <summary>A problem report that reproduces itself: the route bot's play of level 1, written by F8, replayed to the same positions.</summary>
public class ReplayTests(ITestOutputHelper output)
{
    private static Engine.GameDefinition Game() => HollowHouseGame.Define(GameScenes.Game(MenuGame.QuietAds()));

    /// <summary>From the menu of a fresh launch into level 1, the route bot to the goal, then F8; the report's recording.</summary>
    private static (PlayRecording Recording, string Folder, int BotStart, int BotEnd) PlayAndReport(MenuGame game)
    {
        var host = game.Host;
        game.Click(PlayName);
        game.Click(LevelButtonName(1));
        host.Step(2);
        game.Click(GameplayScene.StartButton);
        // Frame counts taken just before and just after the bot plays bracket its walk. The caller
        // uses them as indexes into the recording's Frames, which works because recording began at
        // launch and the menu clicks are counted too.
        int botStart = (int)host.World.Recorder!.FramesRecorded;
        var bot = new RouteBot(host, FloorPlan.ForLevel(1), game.Object("FPS Player"), game.Object("Level 1").Placement.Position);
        var result = bot.Play(() => game.Shown(GameplayScene.CompletePanelName), () => game.Shown(GameplayScene.CaughtPanelName));
        Assert.True(result.Finished, $"The route bot did not finish level 1: {result.Reason} after {result.SecondsUsed:0.0} s.");
        int botEnd = (int)host.World.Recorder.FramesRecorded;
        // The tap is handled in the step that follows, so the report can be looked at only after
        // it.
        host.Tap(ProblemReport.ReportBinding).Step();
        var report = host.World.System<ProblemReport>();
        Assert.Equal(1, report.Written);
        string folder = report.LastFolder!;
        Assert.StartsWith(Path.Combine(host.DataFolder, "reports"), folder);
        Assert.Contains(folder, report.Notice);
        // Bytes that cannot be read give null and a reason, which the assert below shows as its
        // failure message.
        var recording = PlayRecording.FromBytes(File.ReadAllBytes(Path.Combine(folder, PlayRecording.FileName)), out string problem);
        Assert.True(recording != null, problem);
        return (recording, folder, botStart, botEnd);
    }

    [Fact]
    public void The_route_bots_level_1_replays_to_the_same_positions_and_one_changed_input_parts_at_its_checkpoint()
    {
        // Declared outside the using block because the recorded game is disposed before the
        // replays begin; the report's files are read while it is still alive.
        PlayRecording recording;
        string text;
        int botStart, botEnd;
        using (var game = new MenuGame(asHosts: true))
        {
            (recording, string folder, botStart, botEnd) = PlayAndReport(game);
            text = File.ReadAllText(Path.Combine(folder, "report.txt"));
            Assert.True(File.Exists(Path.Combine(folder, "prefs.json")));
            Assert.True(File.Exists(Path.Combine(folder, "settings.json")));
        }
        Assert.Contains("Level: 1", text);
        Assert.Contains("Recording: ", text);
        Assert.Contains("Log:", text);
        // The recording starts at launch in scene 0, so a replay has to repeat the menu clicks as
        // well as the walk.
        Assert.True(recording.Start.FromLaunch);
        Assert.Equal(0, recording.Start.BuildIndex);
        // Every 30 frames a checkpoint, the player and the level's enemy in each once in the level.
        Assert.Equal(recording.Frames.Count / PlayRecorder.CheckpointEvery, recording.Checkpoints.Count);
        Assert.Contains(recording.Checkpoints, c => c.Positions.Length >= 2);

        // The unchanged recording must replay cleanly first, or a parting after the change below
        // would prove nothing about the changed input.
        var outcome = ReplayCheck.Verify(Game(), recording);
        output.WriteLine(outcome.Line);
        Assert.True(outcome.Met, outcome.Line);
        Assert.Equal(recording.Checkpoints.Count, outcome.CheckpointsMet);

        // The stick's finger held a little to the side in one frame of the walk: play parts at the next checkpoint.
        int changed = botStart + (botEnd - botStart) / 2;
        // Keeps the changed input out of a checkpoint's own frame, so that it has at least one
        // more frame to move the player before positions are compared. With a checkpoint every 30
        // frames, index 89 is frame 90, a checkpoint, so index 90 is taken instead.
        if (changed % PlayRecorder.CheckpointEvery == PlayRecorder.CheckpointEvery - 1) changed++;
        var f = recording.Frames[changed];
        // Touches of all frames lie in one list, and a frame names its own by start and count:
        // start 40 and count 2 means entries 40 and 41. The result is an index into that whole
        // list, or -1 when the stick finger is not down.
        int stick = -1;
        for (int i = 0; i < f.TouchCount; i++)
            if (recording.Touches[f.TouchStart + i].FingerId == RouteBot.StickFinger) stick = f.TouchStart + i;
        Assert.True(stick >= 0, "the bot's stick finger is down in the middle of its walk");
        var t = recording.Touches[stick];
        // Replaces the entry in place, so from here on the recording is the altered one. The round
        // trip through bytes then shows that the change survives being written and read.
        recording.Touches[stick] = t with { Position = t.Position + new System.Numerics.Vector2(120f, -120f) };
        var again = PlayRecording.FromBytes(recording.ToBytes(), out string problem)!;
        Assert.NotNull(again);
        var parted = ReplayCheck.Verify(Game(), again);
        output.WriteLine($"changed frame {changed + 1}: {parted.Line}");
        Assert.False(parted.Met);
        // Rounds the one-based frame number up to a multiple of the checkpoint interval: index 100
        // is frame 101, and (101 + 29) / 30 * 30 gives 120 in whole-number division.
        int expected = ((changed + 1 + PlayRecorder.CheckpointEvery - 1) / PlayRecorder.CheckpointEvery) * PlayRecorder.CheckpointEvery;
        Assert.Equal(expected, parted.PartedAtFrame);
        Assert.Contains($"at frame {expected}: the player is at", parted.Line);
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    [InlineData("click")]
    public void The_pause_panels_report_button_is_reached_as_its_other_buttons_are_and_writes_a_report(string how)
    {
        using var game = new MenuGame(asHosts: true);
        var host = game.Host;
        game.Click(PlayName);
        game.Click(LevelButtonName(1));
        host.Step(2);
        game.Click(GameplayScene.StartButton);
        host.Step(10);
        host.Tap("Pause").Step(2);
        Assert.True(game.Shown(GameplayScene.PausePanelName));
        var report = host.World.System<ProblemReport>();
        var button = game.Object(GameplayScene.ReportButton).GetComponent<Engine.Interface.ButtonWidget>()!;
        var card = game.Object(GameplayScene.PausePanelName + " Card").GetComponent<Engine.Interface.ImageWidget>()!.ScreenRect();
        var r = button.ScreenRect();
        // Whole inside the card, below OPTIONS, and on the screen.
        Assert.True(r.X >= card.X && r.Y >= card.Y && r.X + r.Width <= card.X + card.Width && r.Y + r.Height <= card.Y + card.Height, $"{r} is not inside {card}");
        // Y grows upward on the screen, so lying below OPTIONS means that this button's top edge,
        // Y plus height, is less than the Y of OPTIONS.
        Assert.True(r.Y + r.Height < game.Object(GameplayScene.OptionsButton).GetComponent<Engine.Interface.ButtonWidget>()!.ScreenRect().Y);
        Assert.True(card.Y >= 0 && card.Y + card.Height <= host.World.ScreenHeight);
        if (how == "click") game.Click(GameplayScene.ReportButton);
        else
        {
            // From RESUME, where the pause puts the frame: down past RESTART, HOME and OPTIONS, then press.
            var down = how == "keys" ? Engine.Input.InputSource.Key(Engine.Input.InputKey.Down) : Engine.Input.InputSource.Pad(Engine.Input.PadButton.DpadDown);
            var choose = how == "keys" ? Engine.Input.InputSource.Key(Engine.Input.InputKey.Enter) : Engine.Input.InputSource.Pad(Engine.Input.PadButton.FaceDown);
            // Four moves, each stepped on its own: RESTART, HOME, OPTIONS, then the report button.
            // The focus is checked before choosing, so a wrong order fails here and not as a
            // missing report.
            for (int i = 0; i < 4; i++) host.Press(down).Step(2);
            Assert.Same(button, host.World.System<HollowHouse.Game.Options.PanelNavigator>().Focused);
            host.Press(choose).Step(2);
        }
        Assert.Equal(1, report.Written);
        Assert.True(game.Shown(GameplayScene.PausePanelName), "the pause panel stays up behind the notice");
        Assert.StartsWith("Report saved in " + report.LastFolder, report.Notice);
        Assert.True(File.Exists(Path.Combine(report.LastFolder!, PlayRecording.FileName)));
    }
}
