/*
 * Builds the playing scene in one pass of Build: the flow controller, the lighting, the touch
 * controls and player, and then the canvas with its widgets. Screen makes the pause, failed and
 * complete cards, and EndButtons gives each its Restart and Home pair. Presses travel from the
 * widgets to GameplayScript_Handler through delegates, while the controller reaches the widgets
 * through the fields filled at the end of Build. The order in which canvas children are made is
 * also their stacking order, so moving a block can change what covers what.
 */
using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Content;
using HollowHouse.Game.Menus;
using HollowHouse.Game.Menus.Support;
using static HollowHouse.Game.Scenes.FlowWidgets;

namespace HollowHouse.Game.Scenes;

/// <summary>
/// Scene 1 of the level-selection release: the flow controller (made first, so the chosen level is spawned and
/// the player placed before the kit first runs), the touch controls and the player, and the screens.
/// </summary>
public static class SpawnedLevelScene
{
    public const string Name = "Spawned Level";

    public const string ControllerName = "Gameplay Script";
    public const string LoadingName = "Loading Screen";
    public const string ObjectiveName = "Objective Dialog";
    public const string ObjectivePlayName = "Objective Play";
    public const string PauseButtonName = "Pause Button";
    public const string PauseName = "Pause Screen";
    public const string ResumeName = "Resume Button";
    public const string FailedName = "Failed Screen";
    public const string CompleteName = "Complete Screen";
    public const string NextName = "Next Button";
    public const string SkipName = "Skip Button";
    public const string OfferName = "Rewarded Offer";
    public const string WatchName = "Watch Button";
    public const string TimerTextName = "Timer Text";
    public const string CoinTextName = "Coin Text";

    /// <summary>
    /// The screen's own name is the prefix because three screens carry the same pair of buttons:
    /// RestartName(PauseName) gives "Pause Screen Restart".
    /// </summary>
    public static string RestartName(string screen) => screen + " Restart";
    public static string HomeName(string screen) => screen + " Home";

    public const float LoadingTime = 2f;
    /// <summary>
    /// In seconds. It feeds both the controller's allotment and the offer's wording, so the two
    /// agree; the wording casts it to int, so a fraction would be dropped from the text.
    /// </summary>
    public const float ExtraTime = 30f;

    public static void Build(World world, ObjectTemplate[] levels)
    {
        var controllerObject = world.CreateObject(ControllerName);
        // Only the values known already are set here. The widget fields wait until the end of
        // Build, since the widgets do not exist yet.
        var gsh = controllerObject.AddComponent<GameplayScript_Handler>(g =>
        {
            g.Levels = levels;
            g.loadingScreenDisplayTime = LoadingTime;
            g.timeToBeAlotedAfterRewardedVideo = ExtraTime;
        });

        world.CreateObject("Lighting").AddComponent<SceneLighting>(l =>
        {
            l.Ambient = new Colour(0.06f, 0.06f, 0.08f);
            l.FogColour = new Colour(0.01f, 0.01f, 0.02f);
            l.FogStart = 3f;
            l.FogEnd = 18f;
        });
        // The controls come before the player because the rig takes their input object. The origin
        // is only a provisional place: a level moves the player through its hooks, as StandInLevel
        // does to z = 1.5.
        var controls = GameplayTouchLayout.Build(world);
        FirstPersonRig.Build(world, Vector3.Zero, 0f, controls.Input);

        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        Action click = gsh.playButtonSound;

        var timerText = Label(world, canvas, TimerTextName, "", new Vector2(0f, -40f), new Vector2(420f, 50f), 34f);
        // Anchored to the middle of the top edge, so the -40 above is measured down from that edge
        // and not from the centre.
        timerText.Anchor = new Vector2(0.5f, 1f);
        // The corner buttons keep to their corners: from the centre they would leave a narrow or a low window.
        var pause = HangFrom(Button(world, canvas, PauseButtonName, "II", new Vector2(-60f, -50f), new Vector2(80f, 80f), gsh.pauseGameDialoug, 34f),
            new Vector2(1f, 1f));

        var objective = CatchingTouches(Panel(world, canvas, ObjectiveName, Vector2.Zero, new Vector2(640f, 300f)));
        Label(world, objective, "Objective Heading", "Objective", new Vector2(0f, 100f), new Vector2(500f, 50f), 36f, Gold);
        var objText = Label(world, objective, "Objective Text", "", new Vector2(0f, 20f), new Vector2(600f, 80f), 26f);
        // The dialog hides itself here; the controller is then told separately to show the play
        // buttons and the timer, so both calls must stay with the closing.
        Button(world, objective, ObjectivePlayName, "Play", new Vector2(0f, -90f), new Vector2(220f, 60f), () =>
        {
            click();
            objective.SetActive(false);
            gsh.showButtons();
            gsh.displayTimerScript();
        });
        objective.SetActive(false);

        var offer = Panel(world, canvas, OfferName, Vector2.Zero, new Vector2(560f, 330f));
        Label(world, offer, "Offer Text", "Time is up!", new Vector2(0f, 120f), new Vector2(500f, 50f), 36f, Gold);
        Label(world, offer, "Offer Detail", "Watch a video for " + (int)ExtraTime + " more seconds", new Vector2(0f, 70f), new Vector2(520f, 40f), 24f);
        var ring = Panel(world, offer, "Offer Ring", new Vector2(0f, -15f), new Vector2(110f, 110f), Colour.White, FlowPictures.Ring()).GetComponent<ImageWidget>()!;
        ring.FillMethod = FillMethod.Radial;
        // The ring starts empty; the controller receives it below as spinnerImage.
        ring.FillAmount = 0f;
        // The button starts with an empty action because RewardedOffer sits on the button's own
        // object, which must exist first. The real action replaces it two lines below; without
        // that, a press would do nothing.
        var watch = Button(world, offer, WatchName, "Watch", new Vector2(0f, -120f), new Vector2(220f, 60f), () => { });
        var offerButton = watch.AddComponent<RewardedOffer>();
        watch.GetComponent<ButtonWidget>()!.OnClick = offerButton.watchVideo;
        offer.SetActive(false);

        var skip = HangFrom(Button(world, canvas, SkipName, "Skip", new Vector2(-100f, 60f), new Vector2(160f, 60f), () =>
        {
            gsh.skipButtonPressed();
            // The level's handler is looked up at the press, not during Build, and a null result
            // skips only this second call.
            gsh.returnLevelModelHandler()?.skipCutSceneHandler();
        }), new Vector2(1f, 0f));
        skip.SetActive(false);

        // Over the level's own widgets while it is made, but under the pause screen: Escape opens that during the
        // loading too, and at a time scale of 0.01 the loading would stand for minutes with its Resume hidden.
        var loading = Cover(world, canvas, LoadingName, "Loading…");
        loading.SetActive(false);

        var pauseScreen = Screen(world, canvas, PauseName, "Paused");
        Button(world, pauseScreen, ResumeName, "Resume", new Vector2(0f, 40f), new Vector2(260f, 60f), gsh.resumeGameplay);
        EndButtons(world, pauseScreen, PauseName, gsh, -40f);

        // Screen returns the card already hidden, so the jingle component and the buttons are
        // added to an inactive object. The flag tells this result from the completed one.
        var failed = Screen(world, canvas, FailedName, "Level Failed");
        failed.AddComponent<ResultJingle>(j => j.complete = false);
        EndButtons(world, failed, FailedName, gsh, 20f);

        var complete = Screen(world, canvas, CompleteName, "Level Complete");
        complete.AddComponent<ResultJingle>(j => j.complete = true);
        Label(world, complete, "Coins Heading", "Coins", new Vector2(0f, 90f), new Vector2(300f, 40f), 26f);
        var coins = Label(world, complete, CoinTextName, "0", new Vector2(0f, 45f), new Vector2(300f, 50f), 40f, Gold);
        Button(world, complete, NextName, "Next", new Vector2(0f, -20f), new Vector2(260f, 60f), gsh.next);
        // Next is 60 high at -20 and so reaches down to -50; this row at -95 reaches up to -65,
        // leaving a gap of 15.
        EndButtons(world, complete, CompleteName, gsh, -95f);


        // Until these assignments the controller has no widgets. The buttons above only store
        // delegates to it, so nothing made earlier in Build may call a controller method that
        // needs one of these fields.
        gsh.objDialoug = objective;
        gsh.objText = objText;
        gsh.gpButtons = [pause, controls.Root];
        gsh.loadingScreen = loading;
        gsh.pauseScreen = pauseScreen;
        gsh.failedScreen = failed;
        gsh.completeScreen = complete;
        gsh.skipCutScene = skip;
        gsh.totalCoinsEarned = coins;
        gsh.timerText = timerText;
        gsh.rewardedAd = offer;
        gsh.spinnerImage = ring;
    }

    /// <summary>
    /// Makes a centred card with its heading and returns it hidden, for the caller to fill. The
    /// heading spans 120 to 180 on a card whose top is at 200, so content belongs below 120.
    /// </summary>
    private static SceneObject Screen(World world, SceneObject canvas, string name, string heading)
    {
        // The pause screen opens over the offer: its card must keep the offer's watch button from a press.
        var o = CatchingTouches(Panel(world, canvas, name, Vector2.Zero, new Vector2(520f, 400f)));
        Label(world, o, name + " Heading", heading, new Vector2(0f, 150f), new Vector2(480f, 60f), 42f);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Adds the pair at height y from the card's centre. At 150 wide and centred on -80 and 80,
    /// they span -155 to -5 and 5 to 155, leaving a gap of 10.
    /// </summary>
    private static void EndButtons(World world, SceneObject screen, string name, GameplayScript_Handler gsh, float y)
    {
        Button(world, screen, RestartName(name), "Restart", new Vector2(-80f, y), new Vector2(150f, 60f), gsh.restartGame);
        Button(world, screen, HomeName(name), "Home", new Vector2(80f, y), new Vector2(150f, 60f), gsh.home);
    }
}
