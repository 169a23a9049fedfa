/*
 * Simulates an ad network that holds one ad per location and kind, and caches it only when asked.
 * A cache request moves an empty slot to Caching with its outcome and delay already drawn; Advance
 * counts the delay down and settles the slot as Cached or back to Empty. A show call takes the
 * cached ad out of its slot and hands the display to the shared ad screen. Nothing reloads by
 * itself, so the caller has to request again after a show or an empty load.
 */
namespace HollowHouse.Services.Ads;

public enum CacheState { Empty, Caching, Cached }

/// <summary>
/// The simulated third network (Chartboost's role): interstitials and rewarded videos cached per location on
/// request, shown from the cache, and a completion notice when a rewarded video was watched to its end.
/// </summary>
public sealed class ChartboostNetwork
{
    public const string DefaultLocation = "Default";
    public const string MainMenuLocation = "Main Menu";

    private sealed class Slot
    {
        public CacheState State;
        /// <summary>
        /// Seconds until the load settles; counted down only while the state is Caching.
        /// </summary>
        public float TimeLeft;
        public bool WillFill;
    }

    private readonly PhoneServices services;
    private readonly NetworkSettings settings;
    private readonly Random random;
    /// <summary>
    /// The bool in the key is true for rewarded video, so one location can hold both kinds side by
    /// side.
    /// </summary>
    private readonly Dictionary<(string, bool), Slot> slots = new();

    internal ChartboostNetwork(PhoneServices services, NetworkSettings settings, int seed)
    {
        this.services = services;
        this.settings = settings;
        random = new Random(seed);
    }

    /// <summary>Raised when a rewarded video was played to its end: the location and the reward amount.</summary>
    public event Action<string, int>? DidCompleteRewardedVideo;

    public int SubscriberCount => DidCompleteRewardedVideo?.GetInvocationList().Length ?? 0;

    /// <summary>Cache requests per (location, rewarded) since launch, counted even when one is already under way.</summary>
    public Dictionary<(string Location, bool Rewarded), int> CacheRequests { get; } = new();

    public int AdsShown { get; private set; }

    public bool HasInterstitial(string location) => StateOf(location, false) == CacheState.Cached;
    public bool HasRewardedVideo(string location) => StateOf(location, true) == CacheState.Cached;

    public void CacheInterstitial(string location) => Cache(location, false);
    public void CacheRewardedVideo(string location) => Cache(location, true);

    public CacheState StateOf(string location, bool rewarded) =>
        slots.TryGetValue((location ?? "", rewarded), out var s) ? s.State : CacheState.Empty;

    public int CacheRequestsAt(string location, bool rewarded) =>
        CacheRequests.TryGetValue((location, rewarded), out var n) ? n : 0;

    public void ShowInterstitial(string location)
    {
        if (!Take(location, false)) return;
        services.AdScreen.ShowInterstitial("Chartboost", null);
    }

    public void ShowRewardedVideo(string location)
    {
        if (!Take(location, true)) return;
        // The cached ad is already spent when the video starts, so one that is broken off raises
        // no notice and still needs a new cache request.
        services.AdScreen.ShowRewardedVideo("Chartboost", finished =>
        {
            if (!finished) return;
            services.Note($"Chartboost: rewarded video completed at '{location}'");
            var handlers = DidCompleteRewardedVideo;
            if (handlers == null) return;
            // Handlers are called one by one so that one that throws is reported and the others
            // still get their notice.
            foreach (var h in handlers.GetInvocationList())
            {
                try { ((Action<string, int>)h)(location, services.Settings.ChartboostReward); }
                catch (Exception e) { services.ReportCallbackFailure("Chartboost completion notice", e); }
            }
        });
    }

    private bool Take(string location, bool rewarded)
    {
        if (!slots.TryGetValue((location ?? "", rewarded), out var s) || s.State != CacheState.Cached) return false;
        // Emptied before the ad screen opens, so a second show at once finds nothing to take.
        s.State = CacheState.Empty;
        AdsShown++;
        services.Note($"Chartboost: {(rewarded ? "rewarded video" : "interstitial")} shown at '{location}'");
        return true;
    }

    private void Cache(string location, bool rewarded)
    {
        location ??= "";
        CacheRequests[(location, rewarded)] = CacheRequestsAt(location, rewarded) + 1;
        if (!slots.TryGetValue((location, rewarded), out var s)) slots[(location, rewarded)] = s = new Slot();
        // A request while a load runs, or while an ad is held, neither restarts the load nor uses
        // up random draws.
        if (s.State != CacheState.Empty) return;
        s.State = CacheState.Caching;
        s.WillFill = settings.DrawFill(random);
        s.TimeLeft = settings.DrawLoadingTime(random);
        services.Note($"Chartboost: caching {(rewarded ? "rewarded video" : "interstitial")} at '{location}'");
    }

    internal void Advance(float seconds)
    {
        foreach (var (key, s) in slots)
        {
            if (s.State != CacheState.Caching) continue;
            s.TimeLeft -= seconds;
            // With 0.5 seconds left and steps of 0.2, the load settles on the third step, at about
            // -0.1. Reachability is asked only then, so a load drawn to fill still ends Empty if
            // the services are unreachable at that moment.
            if (s.TimeLeft > 0f) continue;
            bool filled = s.WillFill && services.IsReachable;
            s.State = filled ? CacheState.Cached : CacheState.Empty;
            services.Note($"Chartboost: {(key.Item2 ? "rewarded video" : "interstitial")} at '{key.Item1}' {(filled ? "cached" : "no fill")}");
        }
    }
}
