using System.Runtime.CompilerServices;
using HollowHouse.Engine.Platform;

namespace HollowHouse.Game.Ads.Support;

/// <summary>
/// The one place a failing phone service is swallowed. The game treats ads, dialogs, ratings, reports and
/// analytics as extras: when one of them throws, the player must still be able to play, so the call is
/// abandoned and the game goes on. Each failure still leaves an error line, so nothing fails unseen.
/// </summary>
internal static class ServiceFailures
{
    public static void Swallow(GameLog log, Exception failure, [CallerMemberName] string where = "")
    {
        log.Error($"{where}: the service failed and the game goes on without it ({failure.GetType().Name}: {failure.Message}).");
    }
}
