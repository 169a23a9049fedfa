using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Ads.Support;
using HollowHouse.Services;

namespace HollowHouse.Game.Ads;

/// <summary>Two button operations that drive the rating prompt.</summary>
public sealed class Sample : Component
{
    /// <summary>Counts one custom event; the rating prompt decides whether to show itself.</summary>
    public void IncreaseEvent()
    {
        try
        {
            World.System<PhoneServices>().RatingPrompt!.CountEvent();
        }
        catch (Exception e)
        {
            ServiceFailures.Swallow(World.Log, e);
        }
    }

    public void ShowRatePopup()
    {
        try
        {
            World.System<PhoneServices>().RatingPrompt!.ShowNow();
        }
        catch (Exception e)
        {
            ServiceFailures.Swallow(World.Log, e);
        }
    }
}
