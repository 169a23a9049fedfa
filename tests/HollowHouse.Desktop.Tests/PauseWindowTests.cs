/*
 * Drives the pause panel of level 1 with real key presses and clicks and reads the outcome from
 * the input trace. Session prepares the stored state, and IntoPlayAndPause gives the shell
 * commands that lead from the menu to an open pause panel with its interstitial closed; a test
 * appends its own steps to these. PausePlaces finds the panel's buttons by running the same scenes
 * without a window.
 */
using System.Globalization;
using System.Numerics;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Storage;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Scenes;
using HollowHouse.Services.Ads;
using HollowHouse.Services.Overlays;

namespace HollowHouse.Desktop.Tests;

/// <summary>The house's pause panel with real keys and the mouse, mouse look on as a player has it.</summary>
[Collection("Window")]
public sealed class PauseWindowTests
{
    /// <summary>
    /// The size that the click positions are worked out for; it has to be the size of the window
    /// the session opens.
    /// </summary>
    private static readonly Vector2 Screen = new(1280, 720);

    private static string Key(string key) => $"xdotool keydown {key}; sleep 0.08; xdotool keyup {key}; sleep 0.3";

    /// <summary>
    /// The caller owns the returned session and disposes it. The preferences and log opened here
    /// are closed on return, before the game is launched on the same folder.
    /// </summary>
    private static WindowSession Session()
    {
        var session = new WindowSession();
        session.Settings(s => s.SetInt("mouseLook", 1));
        using var log = new GameLog();
        using var stored = StoredPreferences.Open(session.DataDir, log);
        stored.SetInt("consetGDPR", 1);
        stored.SetString("Next", "true");
        return session;
    }

    /// <summary>Level 1 from the menu's level screen into play, then the pause key; the pause's interstitial closed once it can be.</summary>
    private static string IntoPlayAndPause(string pauseKey)
    {
        var closeRect = FullScreenAdOverlay.CloseButtonRect(Screen);
        // Waits 0.8 s longer than the advertisement's countdown, since its close button works only
        // after that: a countdown of 5 s would give "5.8". The invariant culture keeps the decimal
        // point that sleep expects.
        string closeAfter = (new PhoneServiceSettings().InterstitialCountdownSeconds + 0.8f).ToString(CultureInfo.InvariantCulture);
        return $"""
            {MenuPlaces.Click(MenuPlaces.Of(Screen)[MainMenuScene.LevelButtonName(1)])}
            {MenuPlaces.Click(GameplayPlaces.Start())}
            sleep 0.6
            xdotool mousemove_relative -- 30 0; sleep 0.3
            {Key(pauseKey)}
            sleep {closeAfter}
            {MenuPlaces.Click(((int)(closeRect.X + closeRect.Width / 2), (int)(closeRect.Y + closeRect.Height / 2)))}
            """;
    }

    /// <summary>
    /// Opens the options from the pause panel, leaves them in one of three ways, and clicks
    /// RESTART. The click only lands if the options are really gone and the panel beneath takes
    /// input again.
    /// </summary>
    [WindowTheory]
        [InlineData("escape")]
    [InlineData("back row")]
    [InlineData("click, then escape")]
        public void Options_and_back_from_the_pause_panel_then_RESTART_restarts(string leave)
    {
        // Up from the top row wraps round to Back, which Return then presses. In the last case y
        // 399 is the middle of row 9 (30 + 84 + 270 + 15), and x 250 lies on the label, left of
        // the values that start at 650.
        string leaving = leave switch
        {
            "escape" => Key("Escape"),
            "back row" => Key("Up") + "\n" + Key("Return"),
            // Camera kick's label twice: switched off and on again.
            _ => MenuPlaces.Click((250, 399)) + "\n" + MenuPlaces.Click((250, 399)) + "\n" + Key("Escape"),
        };
        using var session = Session();
        var places = PausePlaces();
        int code = session.Run($"--trace-input '{session.TracePath}' --frames 100000", $"""
            {IntoPlayAndPause("p")}
            {MenuPlaces.Click(places[GameplayScene.OptionsButton])}
            sleep 0.3
            {leaving}
            {MenuPlaces.Click(places[GameplayScene.RestartButtonOf(GameplayScene.PausePanelName)])}
            sleep 1
            """, timeoutSeconds: 90);
        Assert.True(code == 0, $"The session ended with {code}:\n{session.Output}");
        var frames = session.TraceLines().Select(TraceLine.Parse).ToList();
        int options = frames.FindIndex(f => f.Overlays?.Contains("Options") == true);
        Assert.True(options > 0, "The options never showed:\n" + Summary(session));
        // The trace names the overlays' texts when they change: an empty list is the options gone.
        int back = frames.FindIndex(options, f => f.Overlays == "");
        // The search began at the frame where the options showed, and a miss gives −1, so one
        // comparison covers both.
        Assert.True(back > options, "The options never closed:\n" + Summary(session));
        Assert.False(frames.Skip(back).Any(f => f.Overlays?.Contains("Options") == true), "The options came back:\n" + string.Join("\n", session.TraceLines().Skip(options - 2).Where(l => !l.Contains("touch  |") || l.Contains("pressed P")).Take(200)));
        // RESTART loaded the level again: its objective panel is back.
        Assert.Contains(frames.Skip(back), f => f.Texts?.Contains(GameplayScene.Objectives[0]) == true);
    }

    /// <summary>
    /// The last case presses Return with no arrow key before it, so it passes only if the panel
    /// opens with its resume button already selected.
    /// </summary>
    [WindowTheory]
    [InlineData("p", "p")]
    [InlineData("Escape", "Escape")]
    [InlineData("p", "Return")]
    public void P_and_Escape_open_the_pause_panel_and_close_it_and_Enter_resumes_with_no_arrow_first(string open, string close)
    {
        using var session = Session();
        int code = session.Run($"--trace-input '{session.TracePath}' --frames 100000", $"""
            {IntoPlayAndPause(open)}
            sleep 0.3
            {Key(close)}
            sleep 0.8
            """, timeoutSeconds: 90);
        Assert.True(code == 0, $"The session ended with {code}:\n{session.Output}");
        var frames = session.TraceLines().Select(TraceLine.Parse).ToList();
        int paused = frames.FindIndex(f => f.Texts?.Contains("PAUSED") == true);
        Assert.True(paused > 0, "The pause panel never showed:\n" + Summary(session));
        // The pointer is checked one frame after the panel's text first appears, which leaves the
        // release a frame to reach the trace.
        Assert.Equal("free", frames[paused + 1].Pointer);
        // Frames without texts are passed over, because a missing list does not show that the
        // panel has closed.
        int resumed = frames.FindIndex(paused, f => f.Texts != null && !f.Texts.Contains("PAUSED"));
        Assert.True(resumed > paused, "The pause panel never closed:\n" + Summary(session));
        // Back in play: the clock runs and the pointer is taken for looking again.
        Assert.True(frames[^1].Time > frames[resumed].Time, "Time stood still after the resume.");
        Assert.Equal("captured", frames[^1].Pointer);
    }

    /// <summary>
    /// For failure messages: up to 80 trace lines about touches, presses of P and overlays,
    /// followed by the session's output.
    /// </summary>
    private static string Summary(WindowSession session) =>
        string.Join("\n", session.TraceLines().Where(l => l.Contains("Began") || l.Contains("Ended") || l.Contains("pressed P") || l.Contains("overlays")).Take(80)) + "\n" + session.Output;

    /// <summary>The pause panel's buttons by name, where they are drawn (top-left origin), from the scene itself.</summary>
    internal static Dictionary<string, (int X, int Y)> PausePlaces()
    {
        // The panel's buttons are read without pausing the game; entering level 1 and stepping is
        // enough for the scene to hold them. The screen size is given because the positions depend
        // on it.
        using var host = new HeadlessHost(GameScenes.Create(), new HeadlessOptions { ScreenSize = Screen }, w => w.Preferences.SetInt("consetGDPR", 1));
        host.Step();
        host.Get<HollowHouse.Game.Menus.MenuManager>().LevelsClick(1);
        host.Step(3);
        var places = new Dictionary<string, (int X, int Y)>();
        foreach (var o in host.World.Objects)
        {
            var b = o.GetComponent<ButtonWidget>();
            if (b == null || !IsUnder(o, GameplayScene.PausePanelName)) continue;
            var r = b.ScreenRect();
            // Turns the centre from a bottom origin to the top origin that clicks use. Two buttons
            // of one name under the panel would leave only the later one here.
            places[o.Name] = ((int)(r.X + r.Width / 2), (int)(Screen.Y - r.Y - r.Height / 2));
        }
        return places;
    }

    /// <summary>
    /// Climbs from the object's parent to the root, so a button at any depth below the panel
    /// counts, but the object's own name does not.
    /// </summary>
    private static bool IsUnder(HollowHouse.Engine.Scenes.SceneObject o, string name)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p.Name == name) return true;
        return false;
    }
}
