using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Interface;

namespace HollowHouse.Services.Overlays;

/// <summary>
/// An ad on screen: covers the whole window, takes all input and pauses the game while it lasts. An
/// interstitial counts down a few seconds, then offers its close button; a rewarded video plays a few seconds
/// with a skip control and reports finished only when it was played to its end. Ads asked for while one is on
/// screen follow it.
/// </summary>
public sealed class FullScreenAdOverlay : OverlayScreen
{
    private sealed class ShownAd
    {
        public required string Label;
        public bool Rewarded;
        public float Elapsed;
        public Action? OnClosed;
        public Action<bool>? OnRewardedClosed;
    }

    private static readonly Colour Backdrop = new(0.05f, 0.05f, 0.08f, 1f);
    private static readonly Colour Panel = new(0.16f, 0.18f, 0.26f, 1f);
    private static readonly Colour ButtonColour = new(0.85f, 0.85f, 0.9f, 1f);
    private static readonly Colour ButtonText = new(0.1f, 0.1f, 0.12f, 1f);
    private static readonly Colour BarBack = new(0.3f, 0.3f, 0.35f, 1f);
    private static readonly Colour BarFill = new(0.95f, 0.75f, 0.2f, 1f);
    private readonly string[] countdownTexts = new string[100];

    private readonly PhoneServices services;
    private readonly Queue<ShownAd> queue = new();
    private ShownAd? current;
    private string countdownText = "";
    private int countdownShown = -1;

    internal FullScreenAdOverlay(PhoneServices services)
    {
        this.services = services;
        for (int i = 0; i < countdownTexts.Length; i++) countdownTexts[i] = $"Close in {i}";
    }

    public override bool IsShown => current != null;
    public override bool BlocksInput => true;
    public override bool PausesGame => true;
    // Over the dialogs, whichever came first: an ad covers everything while it lasts.
    public override int Band => 1;
    protected override bool Scaled => false;

    /// <summary>The label of the ad on screen ("AdMob", "Ensel", ...), or null.</summary>
    public string? CurrentLabel => current?.Label;
    public bool CurrentIsRewarded => current?.Rewarded ?? false;

    /// <summary>The close button can be pressed (an interstitial past its countdown, a video played to its end).</summary>
    public bool CanClose => current != null && current.Elapsed >= Duration(current);

    public int AdsOnScreenSinceLaunch { get; private set; }

    public void ShowInterstitial(string label, Action? onClosed) =>
        Enqueue(new ShownAd { Label = label, OnClosed = onClosed });

    /// <summary>Shows a rewarded video; the callback gets true when it was played to its end.</summary>
    public void ShowRewardedVideo(string label, Action<bool>? onClosed) =>
        Enqueue(new ShownAd { Label = label, Rewarded = true, OnRewardedClosed = onClosed });

    private void Enqueue(ShownAd ad)
    {
        if (current == null) Begin(ad);
        else queue.Enqueue(ad);
    }

    private void Begin(ShownAd ad)
    {
        current = ad;
        countdownShown = -1;
        Opened();
        AdsOnScreenSinceLaunch++;
    }

    private float Duration(ShownAd ad) =>
        MathF.Max(0f, ad.Rewarded ? services.Settings.RewardedVideoSeconds : services.Settings.InterstitialCountdownSeconds);

    // Layout in pixels, top-left origin.
    public static RectPx CloseButtonRect(Vector2 screen) => new(screen.X - 180f, 24f, 156f, 56f);
    public static RectPx SkipButtonRect(Vector2 screen) => new(screen.X - 180f, screen.Y - 96f, 156f, 56f);

    protected override void Tick(World world, float realSeconds)
    {
        var ad = current;
        if (ad == null) return;
        ad.Elapsed += float.IsFinite(realSeconds) && realSeconds > 0f ? realSeconds : 0f;
        bool ended = ad.Elapsed >= Duration(ad);
        int left = (int)MathF.Ceiling(Duration(ad) - ad.Elapsed);
        if (left != countdownShown)
        {
            countdownShown = left;
            countdownText = left >= 0 && left < countdownTexts.Length ? countdownTexts[left] : "";
        }
    }

    protected override void Answer(World world, OverlayLayout layout)
    {
        var ad = current;
        if (ad == null) return;
        bool ended = ad.Elapsed >= Duration(ad);
        bool escape = world.Input.HostEscapePressed;
        var screen = layout.Screen;
        if (ended && (Pointer.Pressed(CloseButtonRect(screen)) || escape)) Close(finished: true);
        else if (!ended && ad.Rewarded && (Pointer.Pressed(SkipButtonRect(screen)) || escape)) Close(finished: false);
    }

    /// <summary>Closes the ad on screen as the player would: close (after its end) or skip (a video before it).</summary>
    public void Close(bool finished)
    {
        var ad = current;
        if (ad == null) return;
        bool playedToEnd = finished && ad.Elapsed >= Duration(ad);
        current = queue.Count > 0 ? queue.Dequeue() : null;
        if (current != null) Begin(current);
        try
        {
            if (ad.Rewarded) ad.OnRewardedClosed?.Invoke(playedToEnd);
            else ad.OnClosed?.Invoke();
        }
        catch (Exception e)
        {
            services.ReportCallbackFailure("ad closed callback", e);
        }
    }

    protected override void Paint(OverlayPainter p)
    {
        var ad = current;
        if (ad == null) return;
        var screen = p.Layout.Screen;
        p.Shade(Backdrop);
        var panel = new RectPx(screen.X * 0.15f, screen.Y * 0.2f, screen.X * 0.7f, screen.Y * 0.55f);
        p.ScreenRect(panel, Panel);
        p.ScreenText(new RectPx(panel.X, panel.Y + 20f, panel.Width, 60f), ad.Label, 44f, Colour.White, TextAlign.Center);
        p.ScreenText(new RectPx(panel.X, panel.Y + panel.Height * 0.45f, panel.Width, 40f), ad.Rewarded ? "Rewarded video" : "Advertisement", 28f, Colour.White, TextAlign.Center);
        float duration = Duration(ad);
        bool ended = ad.Elapsed >= duration;
        if (ad.Rewarded)
        {
            float part = duration <= 0f ? 1f : Math.Clamp(ad.Elapsed / duration, 0f, 1f);
            var bar = new RectPx(panel.X + 40f, panel.Y + panel.Height - 50f, panel.Width - 80f, 16f);
            p.ScreenRect(bar, BarBack);
            p.ScreenRect(bar with { Width = bar.Width * part }, BarFill);
            if (!ended) Button(p, SkipButtonRect(screen), "Skip");
        }
        if (ended) Button(p, CloseButtonRect(screen), "Close");
        else if (!ad.Rewarded) p.ScreenText(CloseButtonRect(screen), countdownText, 24f, Colour.White, TextAlign.Center);
    }

    private static void Button(OverlayPainter p, RectPx rect, string label) =>
        p.Button(rect.X, rect.Y, rect.Width, rect.Height, label, 26f, ButtonColour, ButtonText);
}
