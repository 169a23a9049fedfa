/*
 * Draws a text panel of ad state and, in a second class, toggles it by button. Each Tick folds the
 * watched values into one number and rebuilds the lines only when that number differs from the
 * last; Paint then draws the stored lines without querying any service. The values come from the
 * shared PhoneServices, the current ad manager and its static counters, and are only read.
 * DeveloperOverlayToggle finds the overlay among the world's overlays and flips Visible.
 */
using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Controls.Support;
using HollowHouse.Services;
using HollowHouse.Services.Ads;

namespace HollowHouse.Game.Ads.Support;

/// <summary>
/// What a mediation debugger shows, live over the game: each network's state, each ad moment's counter and the
/// last lines of the ad log. It takes no input and pauses nothing. Its texts are rebuilt only when something changed.
/// </summary>
public sealed class AdsDeveloperOverlay : OverlayScreen
{
    /// <summary>The virtual button that shows and hides it (F3 on the desktop).</summary>
    public const string ToggleButton = GameBindings.DeveloperOverlay;

    private const int LogLinesShown = 10;
    private const float LineHeight = 20f;
    private static readonly Colour Panel = new(0f, 0f, 0f, 0.72f);
    private static readonly Colour Ink = new(0.75f, 1f, 0.75f, 1f);

    private readonly PhoneServices services;
    private readonly List<string> lines = new();
    /// <summary>
    /// Starts at a value that the small sums in Signature are not expected to give, so the first
    /// Tick builds the lines.
    /// </summary>
    private long signature = long.MinValue;

    public AdsDeveloperOverlay(PhoneServices services) => this.services = services;

    public bool Visible { get; set; }
    public override bool IsShown => Visible;
    public override bool BlocksInput => false;
    public override bool PausesGame => false;
    public override int Band => 2;
    protected override bool Scaled => false;
    protected override DrawLayer Layer => DrawLayer.Developer;

    /// <summary>The lines drawn now (what a test reads).</summary>
    public IReadOnlyList<string> Lines => lines;

    protected override void Tick(World world, float realSeconds)
    {
        long now = Signature(world);
        if (now == signature) return;
        // Stored before the rebuild, so the same state is not built again on the next Tick.
        signature = now;
        Rebuild(world);
    }

    /// <summary>
    /// Multiplying by 31 before each addition makes position count: two neighbouring counters at 1
    /// and 0 add 31, at 0 and 1 they add 1. A value that Rebuild prints must be folded in here if
    /// its change alone is to refresh the text.
    /// </summary>
    private long Signature(World world)
    {
        var ads = AdsManagerHandler.adsManager;
        var cb = services.Chartboost;
        long h = 17;
        h = h * 31 + services.AdLog.Version;
        h = h * 31 + (int)world.Platform.Reachability;
        // A missing ad manager and a missing interstitial both count as -1, matching the single
        // "no interstitial" text in Rebuild.
        h = h * 31 + (int)(ads?.interstitial?.State ?? (InterstitialState)(-1));
        h = h * 31 + services.AdMob.LoadsStarted;
        h = h * 31 + (int)services.Ensel.StateOf(EnselAdsService.VideoPlacement);
        h = h * 31 + (int)services.Ensel.StateOf(EnselAdsService.RewardedPlacement);
        h = h * 31 + (int)cb.StateOf(ChartboostNetwork.DefaultLocation, false);
        h = h * 31 + (int)cb.StateOf(ChartboostNetwork.DefaultLocation, true);
        h = h * 31 + (int)cb.StateOf(ChartboostNetwork.MainMenuLocation, false);
        h = h * 31 + (int)cb.StateOf(ChartboostNetwork.MainMenuLocation, true);
        h = h * 31 + AdsManagerHandler.loadAdNumber_MM;
        h = h * 31 + AdsManagerHandler.loadAdNumber_Gameplay_Fail;
        h = h * 31 + AdsManagerHandler.loadAdNumber_GP_Paused;
        h = h * 31 + AdsManagerHandler.crosspromotionToggle;
        return h;
    }

    private void Rebuild(World world)
    {
        var ads = AdsManagerHandler.adsManager;
        var cb = services.Chartboost;
        lines.Clear();
        lines.Add($"Ads (F3)   network: {world.Platform.Reachability}");
        string admob = ads?.interstitial == null ? "no interstitial" : ads.interstitial.State.ToString();
        lines.Add($"AdMob: {admob}   loads {services.AdMob.LoadsStarted}, shown {services.AdMob.AdsShown}");
        lines.Add($"Ensel: video {services.Ensel.StateOf(EnselAdsService.VideoPlacement)}, rewardedVideo {services.Ensel.StateOf(EnselAdsService.RewardedPlacement)}");
        lines.Add($"Chartboost: Default {cb.StateOf(ChartboostNetwork.DefaultLocation, false)}/{cb.StateOf(ChartboostNetwork.DefaultLocation, true)}, " +
                  $"Main Menu {cb.StateOf(ChartboostNetwork.MainMenuLocation, false)}/{cb.StateOf(ChartboostNetwork.MainMenuLocation, true)} (interstitial/rewarded)");
        lines.Add($"Moments: main menu {AdsManagerHandler.loadAdNumber_MM}, complete/fail {AdsManagerHandler.loadAdNumber_Gameplay_Fail}, " +
                  $"paused {AdsManagerHandler.loadAdNumber_GP_Paused}   cross-promotion {AdsManagerHandler.crosspromotionToggle}");
        lines.Add("Ad log:");
        var log = services.AdLog;
        // Takes the newest entries, oldest of them first. With 25 entries it runs from 15 to 24;
        // with 4, the start of -6 is raised to 0 and all four appear. Together with the six lines
        // above, the panel holds at most 16.
        for (int i = Math.Max(0, log.Count - LogLinesShown); i < log.Count; i++) lines.Add("  " + log[i]);
    }

    protected override void Paint(OverlayPainter p)
    {
        // The width stops at 900 or leaves 8 units free on each side: a screen 800 wide gives 784.
        // The height leaves 8 units above and below the text, so 16 lines need 16 + 16 * 20 = 336.
        p.Rect(8f, 8f, MathF.Min(900f, p.Layout.Screen.X - 16f), 16f + lines.Count * LineHeight, Panel);
        for (int i = 0; i < lines.Count; i++) p.Text(16f, 16f + i * LineHeight, 880f, LineHeight, lines[i], 16f, Ink);
    }
}

/// <summary>Shows and hides the ads developer overlay on its virtual button.</summary>
public sealed class DeveloperOverlayToggle : Component
{
    private AdsDeveloperOverlay? overlay;

    protected override void OnCreate()
    {
        // Looked up once, so the overlay must already be in World.Overlays when this component is
        // created. If several match, the last one is kept.
        foreach (var o in World.Overlays)
            if (o is AdsDeveloperOverlay d) overlay = d;
    }

    protected override void Step()
    {
        // With no overlay found, the button does nothing.
        if (overlay != null && Input.GetButtonDown(AdsDeveloperOverlay.ToggleButton)) overlay.Visible = !overlay.Visible;
    }
}
