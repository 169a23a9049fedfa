namespace HollowHouse.Engine.Platform;

/// <summary>Reachability of the network, as the phone reports it.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>Opens a page in the system's browser; the desktop host passes it to the system opener.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>Receives analytics custom events.</summary>
public interface IAnalyticsSink
{
    void CustomEvent(string name, IReadOnlyDictionary<string, object> values);
}

/// <summary>What the phone's platform gives the game: product name, network, links, quitting, analytics, screen sleep.</summary>
public sealed class PlatformServices
{
    private readonly GameLog log;

    public PlatformServices(GameLog log) => this.log = log;

    /// <summary>Set by the host from the game's definition.</summary>
    public string ProductName { get; set; } = "";

    /// <summary>The installation's data folder (preferences, log, reports), set by the host.</summary>
    public string DataFolder { get; set; } = Path.GetTempPath();

    /// <summary>Set by the host (<c>--offline</c>) and changeable while the game runs.</summary>
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public bool ScreenNeverSleeps { get; set; }

    public IUrlOpener? UrlOpener { get; set; }

    /// <summary>The host saves the next frame it draws as a PNG at the path given; null on a host that draws nothing.</summary>
    public Action<string>? ScreenshotTo { get; set; }

    /// <summary>Told of a page the opener could not open (no browser here), so the player can be shown where it is.</summary>
    public Action<string>? UrlNotOpened { get; set; }

    public IAnalyticsSink? Analytics { get; set; }

    /// <summary>Every page asked for, in order (what a test reads).</summary>
    public List<string> OpenedUrls { get; } = new();

    public bool QuitRequested { get; private set; }

    /// <summary>Opens an http or https page; anything else is refused with an error line.</summary>
    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Error($"OpenUrl refused '{url}': only http and https pages are opened.");
            return;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        try
        {
            UrlOpener?.Open(uri.AbsoluteUri);
        }
        catch (Exception e)
        {
            log.Error($"OpenUrl '{uri.AbsoluteUri}' failed: {e.Message}");
            UrlNotOpened?.Invoke(uri.AbsoluteUri);
        }
    }

    /// <summary>Asks the host to end the application after this frame.</summary>
    public void Quit() => QuitRequested = true;

    public void CustomEvent(string name, IReadOnlyDictionary<string, object> values)
    {
        try
        {
            Analytics?.CustomEvent(name, values);
        }
        catch (Exception e)
        {
            log.Error($"Analytics event '{name}' failed: {e.Message}");
        }
    }
}
