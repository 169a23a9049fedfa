/*
 * Plays the corridor release in a real window with an xdotool script and checks the result from
 * screenshots, the input trace and the log. Layout first runs the same scenes in a HeadlessHost to
 * learn where each button is drawn, so the clicks follow the layout and no coordinates are written
 * here. WindowSession.Run then plays the whole script and returns an exit code. The assertions
 * come after it, because the trace, pictures and log are read only once the run is over.
 */
using System.Numerics;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Scenes;
using Raylib_cs;

namespace HollowHouse.Desktop.Tests;

/// <summary>The level-selection release in the window: buy and select a character, choose a level, its cut-scene, walk to the goal, the coins.</summary>
[Collection("Window")]
public sealed class LevelSelectionWindowTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    public static string ShotFolder => Path.Combine(AppContext.BaseDirectory, "screenshots", "templates");

    [WindowFact]
    public void A_character_is_bought_and_selected_a_level_chosen_its_cut_scene_skipped_and_its_goal_walked_to()
    {
        if (Display.OnPath("xdotool") == null || Display.OnPath("import") == null)
            throw new InvalidOperationException("xdotool and ImageMagick's import are needed (.ci/run installs them).");
        // The corridor release: the goal is straight ahead, so holding W walks to it. Level 0 opens with a flight.
        const int level = 0;
        // The script pictures a flight and then clicks Skip, which makes sense only for a level
        // that has one, so this is checked before a window is opened.
        Assert.True(LevelTemplates.Settings[level].CutScene > 0f);

        using var session = new WindowSession();
        Directory.CreateDirectory(ShotFolder);
        string selectionShot = Path.Combine(ShotFolder, "selection.png"), levelsShot = Path.Combine(ShotFolder, "level-selection.png"),
            cutSceneShot = Path.Combine(ShotFolder, "cut-scene.png"), completeShot = Path.Combine(ShotFolder, "complete.png");
        // Pictures from an earlier run would satisfy the existence check in WithImage, so they are
        // removed first.
        foreach (var f in new[] { selectionShot, levelsShot, cutSceneShot, completeShot }) File.Delete(f);
        var at = Layout(level);
        // The button is held for 0.1 s between down and up so that the press lasts longer than a
        // frame, and the pauses let the game react before the next line.
        string Click((int X, int Y) p) => $"xdotool mousemove --window $WID {p.X} {p.Y}; sleep 0.15; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.3";
        int code = session.Run($"--release {LevelSelectionRelease.CorridorName} --trace-input '{session.TracePath}' --frames 100000", $"""
            sleep 1.8
            {Click(at[SelectionMenuScene.PlayName])}
            {Click(at[SelectionMenuScene.RightArrowName])}
            sleep 0.8
            import -window $WID '{selectionShot}'
            {Click(at[SelectionMenuScene.BuyName])}
            {Click(at[SelectionMenuScene.SelectName])}
            sleep 0.3
            import -window $WID '{levelsShot}'
            {Click(at[SelectionMenuScene.LevelButtonName(level)])}
            sleep 3.5
            import -window $WID '{cutSceneShot}'
            sleep 3.5
            {Click(at[SpawnedLevelScene.SkipName])}
            {Click(at[SpawnedLevelScene.ObjectivePlayName])}
            xdotool keydown w; sleep 4; xdotool keyup w
            sleep 3.5
            import -window $WID '{completeShot}'
            """, timeoutSeconds: 120);
        Assert.True(code == 0, $"The session ended with {code}:\n{session.Output}");

        var frames = session.TraceLines().Select(TraceLine.Parse).ToList();
        Assert.True(frames.Count > 60, "The trace is too short:\n" + session.Output);
        // The purse starts at 500, loses the price and gains the level's reward. With a price of
        // 200 and a reward of 50, say, the trace must show 300 after the purchase and 350 at the
        // end.
        int price = SelectionMenuScene.Characters[1].Price, total = 500 - price + SelectionMenuScene.RewardPerLevel[level];
        Assert.Contains(frames, f => f.Texts?.Contains((500 - price).ToString()) == true);
        Assert.Contains(frames, f => f.Texts?.Contains("Time Left: ") == true);
        // Texts can be null on a frame, so the final total is looked for in the last frame that
        // carries any.
        Assert.Contains(total.ToString(), frames.Last(f => f.Texts != null).Texts!);

        foreach (var shot in new[] { selectionShot, levelsShot, cutSceneShot, completeShot })
            WithImage(shot, image => Assert.True(Brightness(image, new RectPx(0, 0, Screen.X, Screen.Y)) > 0.02f, shot + " is black."));
        Assert.DoesNotContain("error: ", File.ReadAllText(session.LogPath));
    }

    /// <summary>Where the buttons are drawn (top-left origin), from the scenes themselves.</summary>
    private static Dictionary<string, (int X, int Y)> Layout(int level)
    {
        var at = new Dictionary<string, (int X, int Y)>();
        using var host = new HeadlessHost(LevelSelectionRelease.Create(CorridorLevel.Build), new HeadlessOptions { ScreenSize = Screen });
        host.Step(2);
        foreach (var name in new[] { SelectionMenuScene.PlayName, SelectionMenuScene.RightArrowName, SelectionMenuScene.BuyName,
                     SelectionMenuScene.SelectName, SelectionMenuScene.LevelButtonName(level) })
            at[name] = Centre(Button(host, name));
        // The first scene's buttons must be read before this call, since the Skip and Play buttons
        // are looked up in scene 1 after two steps.
        host.World.LoadScene(1);
        host.Step(2);
        foreach (var name in new[] { SpawnedLevelScene.SkipName, SpawnedLevelScene.ObjectivePlayName })
            at[name] = Centre(Button(host, name));
        return at;
    }

    /// <summary>
    /// Objects can still list removed ones, so these are passed over; a missing name makes First
    /// throw.
    /// </summary>
    private static RectPx Button(HeadlessHost host, string name) =>
        host.World.Objects.First(o => o.Name == name && !o.IsRemoved).GetComponent<ButtonWidget>()!.ScreenRect();

    /// <summary>
    /// ScreenRect counts y from the bottom and xdotool from the top. A button at y 100 and 40 high
    /// has its centre at 720 - 100 - 20 = 600.
    /// </summary>
    private static (int X, int Y) Centre(RectPx r) => ((int)(r.X + r.Width / 2), (int)(Screen.Y - r.Y - r.Height / 2));

    private static void WithImage(string path, Action<Image> check)
    {
        Assert.True(File.Exists(path), "No screenshot at " + path);
        var image = Raylib.LoadImage(path);
        try { check(image); }
        finally { Raylib.UnloadImage(image); }
    }

    private static float Brightness(Image image, RectPx area)
    {
        double sum = 0;
        int n = 0;
        // Every fourth pixel each way is enough for a mean: 320 × 180 samples for the full window,
        // each scaled to between 0 and 1.
        for (int y = (int)area.Y; y < area.Y + area.Height; y += 4)
            for (int x = (int)area.X; x < area.X + area.Width; x += 4)
            {
                var c = Raylib.GetImageColor(image, x, y);
                sum += (c.R + c.G + c.B) / (3.0 * 255.0);
                n++;
            }
        return (float)(sum / n);
    }
}
