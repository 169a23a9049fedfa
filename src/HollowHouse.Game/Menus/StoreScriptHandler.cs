using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Level;

namespace HollowHouse.Game.Menus;

/// <summary>
/// The coin wallet: the total lives in the stored preferences, the rewards per level and the prices per
/// character are settings. Made in the menu scene, kept across loads; a later copy removes itself.
/// </summary>
public sealed class StoreScriptHandler : Component
{
    /// <summary>Copy of the stored total, refreshed by every read and write.</summary>
    public int totalEarnedCoins;
    public int[] rewardPerLevels = [];
    public int[] costOfProduct = [];

    public static StoreScriptHandler? storeScript;

    static StoreScriptHandler() => SharedInstances.Register(static () => storeScript = null);

    protected override void OnCreate()
    {
        if (storeScript == null || storeScript.IsRemoved)
        {
            storeScript = this;
            World.KeepAcrossLoads(Object);
        }
        else
        {
            World.RemoveAtEndOfFrame(Object);
        }
    }

    public int getTotalEarnedCoins()
    {
        totalEarnedCoins = StoredKeys.TotalCoinsEarned.Read(Preferences);
        return totalEarnedCoins;
    }

    public void setTotalEarnedCoins(int temp)
    {
        totalEarnedCoins = temp;
        StoredKeys.TotalCoinsEarned.Write(Preferences, temp);
    }

    /// <summary>The first-time grant: sets the wallet to <paramref name="temp"/> once per installation.</summary>
    public void firstTimeComing(int temp)
    {
        if (StoredKeys.FirstTimeComing.Read(Preferences) != 0) return;
        StoredKeys.FirstTimeComing.Write(Preferences, 1);
        setTotalEarnedCoins(temp);
    }

    public int getRewardOfLevel(int temp)
    {
        if ((uint)temp < (uint)rewardPerLevels.Length) return rewardPerLevels[temp];
        Log.Error($"No coin reward set for level {temp} ({rewardPerLevels.Length} rewards); paying 0.");
        return 0;
    }

    public int returnCostOfProduct(int temp)
    {
        if ((uint)temp < (uint)costOfProduct.Length) return costOfProduct[temp];
        // A character without a price cannot be bought rather than being given away.
        Log.Error($"No price set for character {temp} ({costOfProduct.Length} prices); it cannot be bought.");
        return int.MaxValue;
    }

    /// <summary>Whether the stored total pays for character <paramref name="temp"/>; takes nothing.</summary>
    public bool buyCurrentProduct(int temp) => returnCostOfProduct(temp) <= getTotalEarnedCoins();
}
