using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Level;
using HollowHouse.Game.Options;

namespace HollowHouse.Game.Scenes;

/// <summary>
/// The gameplay scene (scene 1): the level controller with its six level roots and objectives, its panels
/// (objective, pause, completion, failure, rating request, rewarded offer), the time text and pause button, the
/// enemy's "Caught" panel, the touch controls, the player, and "Canvas" with the ambient loop.
/// </summary>
/// <remarks>
/// It starts on the objective panel with everything else hidden and the offer's progress at 0: the controller
/// waits there until the panel's button is pressed. The player's rig hangs under the chosen level's root, so it
/// appears (and starts to fall onto the level's floor) only when the level is shown.
/// </remarks>
public static class GameplayScene
{
    public const string Name = "Gameplay";
    public const int BuildIndex = 1;
    public const int LevelCount = 6;

    public const string ManagerName = "Game Manager", CanvasName = "Canvas", SoundsAtAPointName = "Sounds At A Point";
    public const string ObjectivePanelName = "Objective Panel", PausePanelName = "Pause Panel", CompletePanelName = "Complete Panel",
        FailPanelName = "Game Fail Panel", CaughtPanelName = "Caught Panel", RatePanelName = "Rate Us Panel",
        RewardedPanelName = "Rewarded Panel", PauseButtonName = "Pause Button", TimerName = "Timer Text", ProgressName = "Offer Progress";

    /// <summary>Names of the buttons, for tests and the window test that click them where they are drawn.</summary>
    public const string OptionsButton = "Options Button", ReportButton = "Report Button";
    public const string StartButton = "Start Button", ResumeButton = "Resume Button", NextButton = "Next Button",
        WatchButton = "Watch Video Button", YesButton = "Rate Yes Button", NoButton = "Rate No Button", ObjectiveButton = "Objective Button";

    /// <summary>Restart and home appear on several panels; their objects are named after the panel.</summary>
    public static string RestartButtonOf(string panel) => panel + " Restart";
    public static string HomeButtonOf(string panel) => panel + " Home";

    /// <summary>One line per level, shown on the objective panel.</summary>
    public static readonly string[] Objectives =
    [
        "Find the key, unlock the door, get out.",
        "Slip past it in the dark. Find the key to the stairs.",
        "Two keys: the locked room, then the master bedroom.",
        "Two keys in the kitchens. Get out through the back door.",
        "Two keys under the rafters. Reach the skylight.",
        "Three keys. Out through the conservatory. Do not look back.",
    ];

    public static SceneList AddTo(SceneList scenes, LevelFiller filler) => scenes.Add(Name, world => Build(world, filler));

    /// <summary>
    /// Builds the scene with every level root hidden, and calls <paramref name="filler"/> for the stored "Level"
    /// (1 when absent) only: the other roots are never shown in this run. Outside 1 to 6 no level is filled.
    /// </summary>
    public static void Build(World world, LevelFiller filler)
    {
        ArgumentNullException.ThrowIfNull(filler);
        int level = StoredKeys.LevelShown.Read(world.Preferences);
        bool filled = level >= 1 && level <= LevelCount;

        // Objects: the level roots, hidden until the objective panel is closed.
        var levels = new SceneObject?[LevelCount];
        for (int i = 0; i < LevelCount; i++)
        {
            var root = world.CreateObject("Level " + (i + 1));
            root.SetActive(false);
            levels[i] = root;
        }

        // The controls before the player: the kit reads the input record of the same frame.
        var controls = GameplayTouchLayout.Build(world);
        var rig = FirstPersonRig.Build(world, Vector3.Zero, 0f, controls.Input);
        // First under the root, so the player is live before anything of the level that looks for it.
        if (filled) rig.Main.SetParent(levels[level - 1], keepWorldPlacement: false);

        // The interface.
        var canvasObject = world.CreateObject(CanvasName);
        // Scaled by the window's height alone: the panels stack top to bottom, and a wide window only adds room at the sides.
        canvasObject.AddComponent<Canvas>(c => c.MatchWidthOrHeight = 1f);
        var ambient = canvasObject.AddComponent<SoundSource>(s =>
        {
            s.Clip = AmbientLoop();
            s.Loop = true;
            s.SpatialBlend = 0f;
            s.Volume = 0.55f;
        });
        var ui = new PanelKit(world, canvasObject);
        HearPresses(world);

        var timer = ui.Label(canvasObject, TimerName, "", 40f, TextAlign.Center, PanelKit.TextColour);
        timer.Anchor = new Vector2(0.5f, 1f);
        timer.Pivot = new Vector2(0.5f, 1f);
        timer.Position = new Vector2(0f, -18f);
        timer.Size = new Vector2(260f, 56f);

        var manager = world.CreateObject(ManagerName).AddComponent<GameManager>();

        var pauseButton = ui.Button(canvasObject, PauseButtonName, "II", new RectPx(24, 20, 72, 72), manager.PauseBtn, primary: false);
        var objectiveAgain = ui.Button(pauseButton, ObjectiveButton, "?", new RectPx(84, 0, 72, 72), manager.ObjectiveAct, primary: false);
        pauseButton.SetActive(false);

        // The rewarded offer: the player can still play on while it is open, so it keeps to the top of the screen.
        var rewarded = ui.Card(canvasObject, RewardedPanelName, new Vector2(560f, 180f), new Vector2(0f, -96f), dim: false, anchor: new Vector2(0.5f, 1f));
        ui.Line(rewarded.Card, "OUT OF TIME", 12f, 32f, PanelKit.TitleColour);
        ui.Line(rewarded.Card, "Watch a video for 50 more seconds.", 60f);
        var watch = ui.Button(rewarded.Card, WatchButton, "WATCH VIDEO", new RectPx(150, 100, 260, 52), manager.WatchVideo);
        var progress = ui.ProgressBar(rewarded.Card, ProgressName, new RectPx(40, 162, 480, 8));

        var objective = ui.Card(canvasObject, ObjectivePanelName, new Vector2(720f, 360f), Vector2.Zero);
        ui.Title(objective.Card, filled ? "LEVEL " + level : "THE HOUSE", 34f);
        ui.Line(objective.Card, "OBJECTIVE", 104f, 20f, PanelKit.AccentColour);
        var objectiveLine = ui.Line(objective.Card, "", 150f, 28f);
        ui.Button(objective.Card, StartButton, "START", new RectPx(230, 250, 260, 64), manager.ObjectiveDialog);

        // Grown downwards for the report's row: the rows above stay where they were, below the offer at the top.
        var pause = ui.Card(canvasObject, PausePanelName, new Vector2(480f, 554f), new Vector2(0f, -42f));
        ui.Title(pause.Card, "PAUSED", 34f);
        ui.Button(pause.Card, ResumeButton, "RESUME", new RectPx(100, 120, 280, 64), manager.ResumeBtn);
        ui.Button(pause.Card, RestartButtonOf(PausePanelName), "RESTART", new RectPx(100, 204, 280, 64), manager.Restart, primary: false);
        ui.Button(pause.Card, HomeButtonOf(PausePanelName), "HOME", new RectPx(100, 288, 280, 64), manager.Home, primary: false);
        ui.Button(pause.Card, OptionsButton, "OPTIONS", new RectPx(100, 372, 280, 64), () => OptionsScreen.Open(world), primary: false);
        ui.Button(pause.Card, ReportButton, "REPORT A PROBLEM", new RectPx(100, 456, 280, 64), () => ProblemReport.Press(world), primary: false);

        var complete = ui.Card(canvasObject, CompletePanelName, new Vector2(600f, 340f), new Vector2(0f, 60f));
        ui.Title(complete.Card, "LEVEL COMPLETE", 34f);
        ui.Line(complete.Card, "You made it through. For now.", 104f);
        ui.Button(complete.Card, NextButton, "NEXT", new RectPx(170, 160, 260, 64), manager.NextButton);
        ui.Button(complete.Card, RestartButtonOf(CompletePanelName), "RESTART", new RectPx(40, 250, 250, 60), manager.Restart, primary: false);
        ui.Button(complete.Card, HomeButtonOf(CompletePanelName), "HOME", new RectPx(310, 250, 250, 60), manager.Home, primary: false);

        var fail = FailurePanel(ui, FailPanelName, "TIME IS UP", "The house keeps you tonight.", manager);
        var caught = FailurePanel(ui, CaughtPanelName, "CAUGHT", "Something found you in the dark.", manager);

        // Shown together with the completion panel, below it at the screen's foot, without the dimming (that one already dims).
        var rate = ui.Card(canvasObject, RatePanelName, new Vector2(600f, 112f), new Vector2(0f, 24f), dim: false, anchor: new Vector2(0.5f, 0f));
        ui.Line(rate.Card, "Enjoying Hollow House? Rate it.", 10f, 24f);
        ui.Button(rate.Card, YesButton, "YES", new RectPx(110, 54, 180, 44), manager.YesrateUs);
        ui.Button(rate.Card, NoButton, "NOT NOW", new RectPx(310, 54, 180, 44), manager.NorateUs, primary: false);

        foreach (var p in new[] { rewarded.Root, pause.Root, complete.Root, fail.Root, caught.Root, rate.Root }) p.SetActive(false);
        // The offer can open over the failure panels: it is drawn over their dimming, whole and readable.
        PanelKit.DrawOver(rewarded.Root, 10f);

        // The level controller's settings, as the scene editor holds them.
        manager.levels = levels;
        manager.Complete = complete.Root;
        manager.PausePanel = pause.Root;
        manager.GameFail = fail.Root;
        manager.ObjectiveBg = objective.Root;
        manager.PauseButton = pauseButton;
        manager.RateUs = rate.Root;
        manager.RewardedPanel = rewarded.Root;
        manager.TimerTxt = timer;
        manager.Fillimage = progress;
        manager._gameObjectives = objectiveLine;
        manager._objectives = (string[])Objectives.Clone();

        // The touch controls stand aside, and the buttons under the dimming go deaf, while a panel that stops play is up.
        world.CreateObject("Controls Gate").AddComponent<ControlsGate>(g =>
        {
            g.controls = controls;
            g.panels = [objective.Root, pause.Root, complete.Root, fail.Root, caught.Root];
            g.covered = [Press(watch), Press(pauseButton), Press(objectiveAgain)];
        });

        // The one-shot sounds at a point that pickups and the kit play through its shared instance.
        world.CreateObject(SoundsAtAPointName).AddComponent<PlayAudioAtPos>();

        if (filled) filler(world, level, new LevelHooks(levels[level - 1]!, complete.Root, caught.Root, rig.Player, ambient));
    }

    private static ButtonWidget Press(SceneObject button) => button.GetComponent<ButtonWidget>()!;

    private static PanelKit.CardParts FailurePanel(PanelKit ui, string name, string title, string line, GameManager manager)
    {
        // A little below the middle, clear of the offer at the top: the enemy's panel can be up while the offer is open.
        var panel = ui.Card(ui.CanvasObject, name, new Vector2(560f, 300f), new Vector2(0f, -70f));
        ui.Title(panel.Card, title, 34f);
        ui.Line(panel.Card, line, 104f);
        ui.Button(panel.Card, RestartButtonOf(name), "RESTART", new RectPx(150, 150, 260, 60), manager.Restart);
        ui.Button(panel.Card, HomeButtonOf(name), "HOME", new RectPx(150, 220, 260, 56), manager.Home, primary: false);
        return panel;
    }

    /// <summary>The house breathing: a low drone under slow wind, eight seconds that loop without a seam.</summary>
    /// <summary>Every button of the house's menus and panels is heard as it is pressed.</summary>
    public static void HearPresses(World world)
    {
        var press = PressSound.Of(world);
        press.Clip = Content.MenuSounds.ButtonPress;
        press.Volume = PressVolume;
    }

    public const float PressVolume = 0.6f;

    public static SoundClip AmbientLoop()
    {
        const int rate = 22050;
        const float seconds = 8f;
        var wind = ClipMaker.Noise("wind", seconds, 0.5f, smoothing: 0.996f, seed: 13, envelope: Envelope.Flat, sampleRate: rate);
        var samples = wind.Samples;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / rate;
            // Whole numbers of cycles in the loop's length, so the end meets the start.
            float swell = 0.55f + 0.45f * MathF.Sin(2f * MathF.PI * t / seconds);
            float drone = 0.11f * MathF.Sin(2f * MathF.PI * 49f * t) + 0.05f * MathF.Sin(2f * MathF.PI * 73.5f * t + 1f)
                          + 0.03f * MathF.Sin(2f * MathF.PI * 98.25f * t);
            samples[i] = samples[i] * 0.35f * swell + drone * (1.1f - 0.3f * swell);
        }
        return new SoundClip("house ambience", samples, rate);
    }
}
