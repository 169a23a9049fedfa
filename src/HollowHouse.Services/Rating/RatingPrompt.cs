using HollowHouse.Engine.Scenes;
using HollowHouse.Services.Dialogs;

namespace HollowHouse.Services.Rating;

/// <summary>
/// The rating prompt: shows itself now when asked, or once a custom event has been counted often enough.
/// Its rate button opens the game's store page. When created it takes the App Store identifier from
/// <see cref="AppStoreIdSource"/> (the ad manager's), which must therefore exist first.
/// </summary>
public sealed class RatingPrompt : Component
{
    public const string Title = "Enjoying the game?";
    public const string RateLabel = "Rate now";
    public const string LaterLabel = "Later";

    /// <summary>Where the App Store identifier is copied from at creation.</summary>
    public Func<string?>? AppStoreIdSource;

    /// <summary>The store page the rate button opens.</summary>
    public string StorePageUrl = "";

    /// <summary>Counted events after which the prompt shows itself; 0 or less never.</summary>
    public int EventsBeforePrompt = 3;

    public string AppStoreId { get; private set; } = "";
    public int EventCount { get; private set; }
    public int TimesShown { get; private set; }

    protected override void OnCreate()
    {
        World.System<PhoneServices>().RatingPrompt ??= this;
        try
        {
            AppStoreId = AppStoreIdSource?.Invoke() ?? "";
        }
        catch (Exception e)
        {
            Log.Error($"RatingPrompt: the App Store id could not be read: {e.Message}");
        }
    }

    protected override void OnRemoved()
    {
        var services = World.FindSystem<PhoneServices>();
        if (services?.RatingPrompt == this) services.RatingPrompt = null;
    }

    /// <summary>The store page opened by the rate button, with the App Store identifier when there is one.</summary>
    public string RatePageUrl => AppStoreId.Length == 0 || StorePageUrl.Length == 0
        ? StorePageUrl
        : StorePageUrl + (StorePageUrl.Contains('?') ? "&" : "?") + "app=" + Uri.EscapeDataString(AppStoreId);

    public void ShowNow()
    {
        TimesShown++;
        var dialog = new NativeDialog(Title, $"If you like {World.Platform.ProductName}, would you rate it? It takes a moment.")
            .AddButton(RateLabel, () => World.Platform.OpenUrl(RatePageUrl))
            .AddButton(LaterLabel, null);
        World.System<PhoneServices>().Dialogs.Show(dialog);
    }

    /// <summary>Counts one custom event; shows the prompt when the configured count is reached.</summary>
    public void CountEvent()
    {
        EventCount++;
        if (EventsBeforePrompt > 0 && EventCount == EventsBeforePrompt) ShowNow();
    }
}
