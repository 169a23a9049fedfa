namespace HollowHouse.Services.Ads;

public enum InterstitialState { Created, Loading, Loaded, NoFill, Shown }

/// <summary>An ad request. This game asks with no targeting, so it carries nothing.</summary>
public sealed class AdRequest
{
    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}

/// <summary>
/// The simulated interstitial network for ad-unit identifiers (AdMob's role): an interstitial is made for a
/// unit, loads in the background for its loading time, fills or not, and is shown full screen once.
/// </summary>
public sealed class InterstitialNetwork
{
    /// <summary>Our stand-in for the network's public test unit: it always serves a test ad.</summary>
    public const string TestInterstitialUnitId = "ca-app-pub-0000000000000000/0000000000";

    private readonly PhoneServices services;
    private readonly NetworkSettings settings;
    private readonly Random random;
    private readonly List<Interstitial> loading = new();

    internal InterstitialNetwork(PhoneServices services, NetworkSettings settings, int seed)
    {
        this.services = services;
        this.settings = settings;
        random = new Random(seed);
    }

    /// <summary>Loads begun since launch (what a test and the developer overlay read).</summary>
    public int LoadsStarted { get; private set; }

    public int AdsShown { get; private set; }

    /// <summary>The interstitial made last; older ones are dropped by their owner.</summary>
    public Interstitial? Latest { get; private set; }

    public Interstitial CreateInterstitial(string adUnitId)
    {
        var ad = new Interstitial(this, adUnitId ?? "");
        Latest = ad;
        return ad;
    }

    internal void BeginLoad(Interstitial ad)
    {
        LoadsStarted++;
        bool test = ad.AdUnitId == TestInterstitialUnitId;
        ad.WillFill = ad.AdUnitId.Length > 0 && (test || settings.DrawFill(random));
        ad.LoadingLeft = settings.DrawLoadingTime(random);
        ad.State = InterstitialState.Loading;
        if (!loading.Contains(ad)) loading.Add(ad);
        services.Note($"AdMob: loading interstitial for '{ad.AdUnitId}'");
    }

    internal void Show(Interstitial ad)
    {
        ad.State = InterstitialState.Shown;
        AdsShown++;
        string label = ad.AdUnitId == TestInterstitialUnitId ? "AdMob test ad" : "AdMob";
        services.Note("AdMob: interstitial shown");
        services.AdScreen.ShowInterstitial(label, null);
    }

    internal void Advance(float seconds)
    {
        for (int i = loading.Count - 1; i >= 0; i--)
        {
            var ad = loading[i];
            if (ad.State != InterstitialState.Loading) { loading.RemoveAt(i); continue; }
            ad.LoadingLeft -= seconds;
            if (ad.LoadingLeft > 0f) continue;
            loading.RemoveAt(i);
            bool filled = ad.WillFill && services.IsReachable;
            ad.State = filled ? InterstitialState.Loaded : InterstitialState.NoFill;
            services.Note(filled ? "AdMob: interstitial loaded" : "AdMob: no fill");
        }
    }
}

/// <summary>One interstitial of the network: load it with a request, ask whether it has loaded, show it once.</summary>
public sealed class Interstitial
{
    private readonly InterstitialNetwork network;

    internal Interstitial(InterstitialNetwork network, string adUnitId)
    {
        this.network = network;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }
    public InterstitialState State { get; internal set; }
    internal bool WillFill;
    internal float LoadingLeft;

    /// <summary>Begins loading in the background; a second call starts the load afresh.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        network.BeginLoad(this);
    }

    public bool IsLoaded() => State == InterstitialState.Loaded;

    /// <summary>Shows the ad full screen if it has loaded; an interstitial shows once.</summary>
    public void Show()
    {
        if (State == InterstitialState.Loaded) network.Show(this);
    }
}
