/*
 * Simulates an ads service with two fixed placements that keep themselves loaded. Initialize
 * starts both loads, and Advance moves each one on: a filled load becomes Ready with fresh
 * content, an empty one waits and then loads again. Show spends the content, starts the next load
 * and passes the display to the shared ad screen. Finished and skipped results come back through
 * the ad screen's callbacks, while failed ones are queued and delivered by the next Advance.
 */
namespace HollowHouse.Services.Ads;

/// <summary>What the Ensel service tells its finish callback.</summary>
public enum ShowResult { Failed = 0, Skipped = 1, Finished = 2 }

public enum EnselContentKind { ShowableAd, Promotion }

/// <summary>What a placement holds once it has loaded.</summary>
public sealed class EnselContent
{
    internal EnselContent(string placement, EnselContentKind kind)
    {
        Placement = placement;
        Kind = kind;
    }

    public string Placement { get; }
    public EnselContentKind Kind { get; }
    public bool IsShowableAd => Kind == EnselContentKind.ShowableAd;
    internal bool Used;
}

/// <summary>
/// A placement goes from NotStarted to Loading, then to Ready or Waiting. Ready returns to Loading
/// through a show, Waiting through its timer.
/// </summary>
public enum PlacementState { NotStarted, Loading, Ready, Waiting }

/// <summary>
/// The simulated ads service of the game platform (Ensel's role). Once started with a game identifier each
/// placement loads in the background and reloads after every show; a placement that found nothing tries again
/// after a while. "video" shows as an interstitial video, "rewardedVideo" as a rewarded one.
/// </summary>
public sealed class EnselAdsService
{
    public const string VideoPlacement = "video";
    public const string RewardedPlacement = "rewardedVideo";

    private sealed class Placement
    {
        public required string Id;
        public PlacementState State;
        /// <summary>
        /// Serves two countdowns: the load while Loading, the pause before a retry while Waiting.
        /// </summary>
        public float TimeLeft;
        public bool WillFill;
        /// <summary>
        /// Set only while the placement is Ready; Show compares against it to reject content that
        /// is no longer current.
        /// </summary>
        public EnselContent? Content;
    }

    private readonly PhoneServices services;
    private readonly NetworkSettings settings;
    private readonly Random random;
    private readonly Placement[] placements;
    private readonly List<(Action<ShowResult> Callback, ShowResult Result)> pendingResults = new();

    internal EnselAdsService(PhoneServices services, NetworkSettings settings, int seed)
    {
        this.services = services;
        this.settings = settings;
        random = new Random(seed);
        placements = [new Placement { Id = VideoPlacement }, new Placement { Id = RewardedPlacement }];
    }

    public string GameId { get; private set; } = "";
    public bool IsInitialized { get; private set; }
    public int AdsShown { get; private set; }

    /// <summary>Starts the service for a game; placements begin to load. An empty identifier starts nothing.</summary>
    public void Initialize(string gameId)
    {
        // Once started, a later call is ignored even with another identifier. An empty identifier
        // leaves the service unstarted, so a proper call can still follow.
        if (IsInitialized) return;
        if (string.IsNullOrEmpty(gameId))
        {
            services.Note("Ensel: no game id, not started");
            return;
        }
        GameId = gameId;
        IsInitialized = true;
        services.Note($"Ensel: started for '{gameId}'");
        foreach (var p in placements) BeginLoad(p);
    }

    /// <summary>Whether the default placement ("video") has an ad.</summary>
    public bool IsReady() => IsReady(VideoPlacement);

    /// <summary>
    /// An unknown placement gives null from Find, which fails the pattern and reads as not ready.
    /// </summary>
    public bool IsReady(string placementId) => Find(placementId) is { State: PlacementState.Ready };

    public PlacementState StateOf(string placementId) => Find(placementId)?.State ?? PlacementState.NotStarted;

    /// <summary>The placement's content, or null while it has none.</summary>
    public EnselContent? GetContent(string placementId)
    {
        var p = Find(placementId);
        // Reading the content does not spend it: repeated calls return the same object until it is
        // shown.
        return p is { State: PlacementState.Ready } ? p.Content : null;
    }

    /// <summary>Shows content with no callback.</summary>
    public void Show(EnselContent content) => Show(content, null);

    /// <summary>Shows content; the callback later receives failed, skipped or finished.</summary>
    public void Show(EnselContent content, Action<ShowResult>? onFinish)
    {
        ArgumentNullException.ThrowIfNull(content);
        var p = Find(content.Placement);
        // The random draw comes last, so content rejected by the earlier tests uses none of the
        // seeded sequence. NextDouble stays below 1, so a rate of 0 lets every valid show through
        // and a rate of 1 fails them all.
        bool fails = content.Used || !content.IsShowableAd || p == null || p.Content != content
            || random.NextDouble() < Math.Clamp(services.Settings.EnselShowFailRate, 0, 1);
        if (fails)
        {
            services.Note($"Ensel: '{content.Placement}' failed to show");
            // Queued rather than called here, so the caller's code does not run before Show has
            // returned. Content that failed only by the draw stays in its placement and can be
            // shown again.
            if (onFinish != null) pendingResults.Add((onFinish, ShowResult.Failed));
            return;
        }
        content.Used = true;
        p!.Content = null;
        AdsShown++;
        services.Note($"Ensel: showing '{p.Id}'");
        // The next load is under way before the ad screen is called, so GetContent returns null
        // until that load fills.
        BeginLoad(p);
        // Only the rewarded placement can report Skipped; the other reports Finished whenever the
        // ad screen calls back.
        if (p.Id == RewardedPlacement)
            services.AdScreen.ShowRewardedVideo("Ensel", finished =>
            {
                var result = finished ? ShowResult.Finished : ShowResult.Skipped;
                services.Note($"Ensel: '{RewardedPlacement}' {result}");
                if (onFinish != null) Deliver(onFinish, result);
            });
        else
            services.AdScreen.ShowInterstitial("Ensel video", onFinish == null ? null : () => Deliver(onFinish, ShowResult.Finished));
    }

    private void Deliver(Action<ShowResult> callback, ShowResult result)
    {
        // A throwing callback is reported and goes no further, so Advance can still deliver the
        // remaining results and move the loads on.
        try { callback(result); }
        catch (Exception e) { services.ReportCallbackFailure("Ensel finish callback", e); }
    }

    private Placement? Find(string id)
    {
        foreach (var p in placements) if (p.Id == id) return p;
        return null;
    }

    private void BeginLoad(Placement p)
    {
        p.State = PlacementState.Loading;
        // Fill is drawn before loading time; swapping the two would change every later outcome for
        // a given seed.
        p.WillFill = settings.DrawFill(random);
        p.TimeLeft = settings.DrawLoadingTime(random);
        p.Content = null;
    }

    internal void Advance(float seconds)
    {
        if (pendingResults.Count > 0)
        {
            // Copied and cleared first because a callback may call Show and fail again; that new
            // result then waits for the next Advance instead of changing the list while it is
            // being walked.
            var due = pendingResults.ToArray();
            pendingResults.Clear();
            foreach (var (callback, result) in due) Deliver(callback, result);
        }
        if (!IsInitialized) return;
        foreach (var p in placements)
        {
            if (p.State != PlacementState.Loading && p.State != PlacementState.Waiting) continue;
            p.TimeLeft -= seconds;
            if (p.TimeLeft > 0f) continue;
            // The retry draws a new outcome and loading time. For example, a load of 4 seconds
            // that finds nothing, with RetrySeconds at 10, starts again about 14 seconds after it
            // began.
            if (p.State == PlacementState.Waiting) { BeginLoad(p); continue; }
            if (p.WillFill && services.IsReachable)
            {
                p.State = PlacementState.Ready;
                p.Content = new EnselContent(p.Id, EnselContentKind.ShowableAd);
                services.Note($"Ensel: '{p.Id}' ready");
            }
            else
            {
                p.State = PlacementState.Waiting;
                // The floor of 0.1 keeps a zero or negative setting from ending the wait at once.
                p.TimeLeft = MathF.Max(0.1f, settings.RetrySeconds);
                services.Note($"Ensel: '{p.Id}' no fill");
            }
        }
    }
}
