/*
 * Builds and drives a headless launch with a running ad manager, so that ad tests can set fill
 * rates, consent, reachability and saved data and then act on the game. The constructor applies
 * those settings, creates the host and steps it once, after which the manager and its services can
 * be used. Tests then let loads finish, take a log mark, call the manager and compare the lines,
 * the screen and the counters. The manager and its counters are reached through static members,
 * while the services and the platform belong to the host's world.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Ads;
using HollowHouse.Game.Ads.Support;
using HollowHouse.Services;
using HollowHouse.Services.Ads;
using AdPriority = HollowHouse.Game.Ads.AdsHandler_Complete_Fail.AdPriority;

namespace HollowHouse.Game.Tests.Ads;

/// <summary>A launch of a small game whose scene 0 creates the ad manager, with exact network settings.</summary>
internal sealed partial class AdsGame : IDisposable
{
    public const float Loading = 0.5f;

    /// <summary>
    /// The three fill rates overwrite those in the given release, even when left at 0, so a test
    /// that passes its own release must still name its fill rates here. The release must carry
    /// Services, since they are dereferenced at once.
    /// </summary>
    public AdsGame(
        AdsRelease? release = null,
        double admobFill = 0, double enselFill = 0, double chartboostFill = 0,
        bool consentGiven = true,
        NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork,
        string? dataFolder = null,
        Action<Engine.World>? configure = null)
    {
        Release = release ?? Make();
        var s = Release.Services!;
        s.AdMob.FillRate = admobFill;
        s.Ensel.FillRate = enselFill;
        s.Chartboost.FillRate = chartboostFill;
        Host = new HeadlessHost(HollowHouseGame.Define(Scenes(Release)), new HeadlessOptions { Reachability = reachability, DataFolder = dataFolder }, world =>
        {
            // Consent has to be stored here and not after construction: the step below already
            // brings up the consent dialog when the flag is missing, and that dialog would then
            // sit in the history and before the others in the queue.
            if (consentGiven) world.Preferences.SetInt("consetGDPR", 1);
            configure?.Invoke(world);
        });
        Host.Step(); // first enabling
    }

    /// <summary>
    /// "Menu" is added first and so is scene 0, where the manager is created; "Gameplay" holds just
    /// a bare object and adds no second manager.
    /// </summary>
    public static SceneList Scenes(AdsRelease release) => new SceneList()
        .Add("Menu", w => AdsSetup.AddAdManager(w, release))
        .Add("Gameplay", w => w.CreateObject("Level"));

    /// <summary>A release with the given entries and networks that load in exactly half a second.</summary>
    public static AdsRelease Make(
        IReadOnlyList<AdsHandler_Complete_Fail>? entries = null, bool amazonBuild = false, bool enableTestingMode = false,
        string productName = "Hollow House")
    {
        var settings = new PhoneServiceSettings { Seed = 7, InterstitialCountdownSeconds = 1f, RewardedVideoSeconds = 2f, ChartboostReward = 5 };
        foreach (var n in new[] { settings.AdMob, settings.Ensel, settings.Chartboost })
        {
            n.LoadingSeconds = Loading;
            n.LoadingJitterSeconds = 0f;
            n.RetrySeconds = 0.5f;
        }
        // Chartboost is not cached at start, so request counts there begin at zero and a test that
        // wants an ad ready must ask for the cache itself.
        return new AdsRelease
        {
            adsPriorities = entries ?? Entries((AdPriority.Admob, AdPriority.Ensel, AdPriority.Chartboost)),
            amazonBuild = amazonBuild,
            enableTestingMode = enableTestingMode,
            CacheChartboostAtStart = false,
            Services = settings,
        };
    }

    public static List<AdsHandler_Complete_Fail> Entries(params (AdPriority, AdPriority, AdPriority)[] entries)
    {
        var list = new List<AdsHandler_Complete_Fail>();
        foreach (var (a, b, c) in entries) list.Add(new AdsHandler_Complete_Fail(a, b, c));
        return list;
    }

    public AdsRelease Release { get; }
    public HeadlessHost Host { get; }
    /// <summary>
    /// Reads the manager's static instance, not one kept by this host, so with two games alive both
    /// would return the same manager. It is set once the constructor has stepped the host.
    /// </summary>
    public AdsManagerHandler Ads => AdsManagerHandler.adsManager!;
    public PhoneServices Services => Host.World.System<PhoneServices>();
    public PlatformServices Platform => Host.World.Platform;

    public NetworkReachability Reachability
    {
        get => Platform.Reachability;
        set => Platform.Reachability = value;
    }

    /// <summary>Lets every load under way finish.</summary>
    public void LetLoadsFinish() => Host.StepSeconds(Loading + 0.1f);

    /// <summary>Log lines written from now on.</summary>
    public LogMark Mark() => new(Host.Log);

    /// <summary>
    /// These are static fields of the manager, so the values are not tied to this game object.
    /// </summary>
    public static (int Mm, int Fail, int Paused) Counters() =>
        (AdsManagerHandler.loadAdNumber_MM, AdsManagerHandler.loadAdNumber_Gameplay_Fail, AdsManagerHandler.loadAdNumber_GP_Paused);

    /// <summary>Closes every ad on screen, as played to its end.</summary>
    public void CloseAds()
    {
        while (Services.AdScreen.IsShown) Services.AdScreen.Close(finished: true);
    }

    /// <summary>Puts finger 0 down and up on a point given in drawing pixels (top-left origin).</summary>
    public void Click(Vector2 topLeftPoint)
    {
        // Drawing y grows downwards and touch y upwards, hence the flip: 5 pixels above the bottom
        // edge in drawing terms becomes touch y = 5. Down and up each get a step of their own so
        // that the game sees both.
        float y = Host.World.ScreenSize.Y - topLeftPoint.Y;
        Host.Touch(0, topLeftPoint.X, y).Step();
        Host.Lift(0).Step();
    }

    public void Click(RectPx rect) => Click(new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f));

    public List<string> OverlayTexts() => Host.World.OverlayDrawing.Texts();

    /// <summary>
    /// Matches the end of the line alone, so first, second and third priority successes all fit:
    /// "2nd Priority - Fail Ad on Element 0 was sucessfull" gives 0. The spelling must stay as it
    /// is logged.
    /// </summary>
    [GeneratedRegex(@"on Element (\d+) was sucessfull$")]
    private static partial Regex ElementLine();

    /// <summary>The entry index in the last success line of the mediation, or -1.</summary>
    public static int ElementOf(IReadOnlyList<string> lines)
    {
        // Searching from the end makes the latest success win when several were logged.
        for (int i = lines.Count - 1; i >= 0; i--)
        {
            var m = ElementLine().Match(lines[i]);
            if (m.Success) return int.Parse(m.Groups[1].Value);
        }
        return -1;
    }

    /// <summary>
    /// Ending the host is also the quit that tests rely on: a second launch on the same data folder
    /// reads what this one left in its preferences.
    /// </summary>
    public void Dispose() => Host.Dispose();
}

/// <summary>The log lines written after a point.</summary>
internal sealed class LogMark
{
    private readonly List<LogLine> lines = new();

    /// <summary>
    /// Collecting begins with this subscription and earlier lines are not fetched, so a mark has to
    /// be made before the call whose lines are wanted.
    /// </summary>
    public LogMark(GameLog log) => log.LineWritten += lines.Add;

    /// <summary>
    /// Converts into a new list at each read, so a result kept from earlier does not grow with the
    /// log; Lines hands out the live list instead.
    /// </summary>
    public List<string> Texts => lines.ConvertAll(l => l.Text);
    public List<LogLine> Lines => lines;
}
