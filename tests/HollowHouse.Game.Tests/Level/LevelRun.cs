using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Storage;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Ads;
using HollowHouse.Game.Ads.Support;
using HollowHouse.Game.Level;
using HollowHouse.Game.Scenes;
using HollowHouse.Game.Tests.Ads;
using HollowHouse.Services;
using AdPriority = HollowHouse.Game.Ads.AdsHandler_Complete_Fail.AdPriority;

namespace HollowHouse.Game.Tests.Level;

/// <summary>The goal of the test level: stores the completion when the player walks in, as the real goal does.</summary>
internal sealed class TestGoal : Component, ITriggerHandler
{
    public void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag == "Player") Preferences.SetString("Comp", "true");
    }

    public void OnTriggerLeave(Collider other) { }
}

/// <summary>
/// A launch of the game's gameplay scene with a small level: scene 0 makes the ad manager and goes on to the
/// gameplay scene the first time only (so home stays there); the level is a lit floor with a goal three metres
/// ahead of the player. Interstitials never fill, so none holds the game still.
/// </summary>
internal sealed class LevelRun : IDisposable
{
    public const float GoalAhead = 3f;

    private bool launched;

    public LevelRun(int? level = 1, double enselFill = 0, NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork,
        Action<World>? configure = null, Vector2? screen = null, LevelFiller? filler = null, double admobFill = 0)
    {
        // Enough entries that the moments' counters never wrap within a test: each call moves its counter on by one.
        var entries = new (AdPriority, AdPriority, AdPriority)[16];
        Array.Fill(entries, (AdPriority.Admob, AdPriority.Admob, AdPriority.Admob));
        Release = AdsGame.Make(AdsGame.Entries(entries));
        var networks = Release.Services!;
        networks.AdMob.FillRate = admobFill;
        networks.Chartboost.FillRate = 0;
        networks.Ensel.FillRate = enselFill;
        var scenes = GameplayScene.AddTo(new SceneList().Add("Menu", w =>
        {
            AdsSetup.AddAdManager(w, Release);
            if (!launched) w.LoadScene(GameplayScene.BuildIndex);
            launched = true;
        }), filler ?? Fill);
        Host = new HeadlessHost(scenes, new HeadlessOptions { Reachability = reachability, ScreenSize = screen ?? new Vector2(1280, 720) }, world =>
        {
            world.Preferences.SetInt("consetGDPR", 1);
            if (level is int l) world.Preferences.SetInt("Level", l);
            configure?.Invoke(world);
        });
        Host.Step(); // scene 0; the gameplay scene is built at the end of this frame
        Host.Step(); // its first frame
    }

    public AdsRelease Release { get; }
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public StoredPreferences Prefs => Host.World.Preferences;
    public GameManager Manager => Host.Get<GameManager>();
    public PhoneServices Services => Host.World.System<PhoneServices>();

    public static void Fill(World world, int level, LevelHooks hooks)
    {
        var floor = world.CreateObject("Test Floor", hooks.Root);
        floor.Placement.Position = new Vector3(0f, -0.05f, 0f);
        floor.Placement.LocalScale = new Vector3(20f, 0.1f, 20f);
        floor.AddComponent<MeshRenderer>(r => r.IsStatic = true);
        floor.AddComponent<BoxCollider>();
        var goal = world.CreateObject("Test Goal", hooks.Root);
        goal.Placement.Position = new Vector3(0f, 1f, GoalAhead);
        goal.Placement.LocalScale = new Vector3(2f, 2f, 0.5f);
        goal.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        goal.AddComponent<TestGoal>();
        hooks.PlacePlayer(Vector3.Zero, 0f);
    }

    public SceneObject Panel(string name) => FindAny(name) ?? throw new InvalidOperationException($"No object '{name}'.");

    public bool Shown(string name) => Panel(name).ActiveInHierarchy;

    /// <summary>Presses a button with finger 0 where it is drawn: down in one frame, up in the next (the click runs then).</summary>
    public void Press(string buttonName) => Assert.True(TryPress(buttonName), $"'{buttonName}' did not answer");

    /// <summary>As <see cref="Press"/>; whether the button answered.</summary>
    public bool TryPress(string buttonName)
    {
        var button = Panel(buttonName).GetComponent<ButtonWidget>()!;
        Assert.True(button.Object.ActiveInHierarchy, $"'{buttonName}' is not shown");
        var r = button.ScreenRect();
        float x = r.X + r.Width / 2f, y = r.Y + r.Height / 2f;
        int clicks = button.ClickCount;
        Host.Touch(0, x, y).Step();
        Host.Lift(0).Step();
        return button.ClickCount == clicks + 1;
    }

    /// <summary>Starts play from the objective panel.</summary>
    public void Start() => Press(GameplayScene.StartButton);

    /// <summary>Stands in for the goal trigger: the flag it stores.</summary>
    public void Complete() => Prefs.SetString("Comp", "true");

    public string TimeText => Manager.TimerTxt!.Text;

    /// <summary>Steps until the countdown has run out and the offer is open; returns the frames it took.</summary>
    public int RunOutOfTime() =>
        Host.StepUntil(() => Shown(GameplayScene.RewardedPanelName), 20_000, "the offer opens");

    /// <summary>Interstitials asked for so far per moment (main menu, complete or failed).</summary>
    public static (int Menu, int CompleteOrFailed) AdCalls() => (AdsManagerHandler.loadAdNumber_MM, AdsManagerHandler.loadAdNumber_Gameplay_Fail);

    public LogMark Mark() => new(Host.Log);

    private SceneObject? FindAny(string name)
    {
        foreach (var o in World.Objects)
            if (!o.IsRemoved && o.Name == name) return o;
        return null;
    }

    public void Dispose() => Host.Dispose();
}
