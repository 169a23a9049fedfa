using HollowHouse.Engine;
using HollowHouse.Engine.Loop;
using HollowHouse.Engine.Platform;
using HollowHouse.Services.Ads;
using HollowHouse.Services.Analytics;
using HollowHouse.Services.Dialogs;
using HollowHouse.Services.Overlays;
using HollowHouse.Services.Rating;
using HollowHouse.Services.Reporting;

namespace HollowHouse.Services;

/// <summary>
/// The phone's services for one world, made on first use with <c>world.System&lt;PhoneServices&gt;()</c>:
/// the three ad networks, the ad screen, the dialog service, the rating prompt, user reports and analytics.
/// Networks load in real time, every host frame: the game's and those an ad on screen holds still.
/// </summary>
public sealed class PhoneServices : IWorldSystem
{
    private World world = null!;

    public PhoneServiceSettings Settings { get; private set; } = new();
    public InterstitialNetwork AdMob { get; private set; } = null!;
    public EnselAdsService Ensel { get; private set; } = null!;
    public ChartboostNetwork Chartboost { get; private set; } = null!;
    public FullScreenAdOverlay AdScreen { get; private set; } = null!;
    public NativeDialogService Dialogs { get; private set; } = null!;
    public UserReportingService UserReporting { get; private set; } = null!;
    public JsonLinesAnalytics Analytics { get; private set; } = null!;

    /// <summary>The rating prompt of the running game, once its scene object is created.</summary>
    public RatingPrompt? RatingPrompt { get; set; }

    /// <summary>What the networks and the ad manager did, last lines first kept.</summary>
    public AdLog AdLog { get; } = new();

    /// <summary>Set once the game has started the services with a release's identifiers.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>Marks the services started; false when they already were (a later load of the first scene).</summary>
    public bool TryStart()
    {
        if (IsStarted) return false;
        IsStarted = true;
        return true;
    }

    /// <summary>Real seconds the services have run.</summary>
    public double Clock { get; private set; }

    public bool IsReachable => world.Platform.Reachability != NetworkReachability.NotReachable;

    void IWorldSystem.Attached(World world)
    {
        this.world = world;
        Dialogs = new NativeDialogService(ReportCallbackFailure);
        AdScreen = new FullScreenAdOverlay(this);
        UserReporting = new UserReportingService(world);
        Analytics = new JsonLinesAnalytics(() => world.Platform.DataFolder, world.Log);
        world.Platform.Analytics ??= Analytics;
        MakeNetworks();
        // The ad goes above a dialog: it covers the whole window.
        world.Overlays.Add(Dialogs);
        world.Overlays.Add(AdScreen);
        // With no browser to open a link in, the player is told where the page is.
        world.Platform.UrlNotOpened ??= url => Dialogs.Show(new NativeDialog(NoBrowserTitle, NoBrowserMessage + url).AddButton("Ok", null));
    }

    public const string NoBrowserTitle = "Open this page in a browser";
    public const string NoBrowserMessage = "No browser could be opened from the game. The page is at\n";

    /// <summary>Replaces the settings and starts the networks afresh with them (before anything is loaded).</summary>
    public void Configure(PhoneServiceSettings settings)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        MakeNetworks();
    }

    private void MakeNetworks()
    {
        int seed = Settings.Seed;
        AdMob = new InterstitialNetwork(this, Settings.AdMob, seed);
        Ensel = new EnselAdsService(this, Settings.Ensel, unchecked(seed * 31 + 1));
        Chartboost = new ChartboostNetwork(this, Settings.Chartboost, unchecked(seed * 31 + 2));
    }

    /// <summary>Lets the networks' background work go on for this many real seconds.</summary>
    public void Advance(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) return;
        Clock += seconds;
        AdMob.Advance(seconds);
        Ensel.Advance(seconds);
        Chartboost.Advance(seconds);
    }

    // The one clock of the networks: real time every host frame, whether a game frame ran or an ad held it still.
    void IWorldSystem.HostFrameEnded(World world, float realSeconds) => Advance(realSeconds);

    /// <summary>A line for the developer overlay's ad log.</summary>
    public void Note(string line) => AdLog.Add($"{Clock,7:0.0}s {line}");

    internal void ReportCallbackFailure(string what, Exception e) =>
        world.Log.Error($"{what} failed: {e.GetType().Name}: {e.Message}");
}
