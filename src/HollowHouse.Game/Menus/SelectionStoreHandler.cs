using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Level;
using HollowHouse.Game.Level.Support;

namespace HollowHouse.Game.Menus;

/// <summary>
/// The character selection screen: one character shown at a time between two arrows, a price and a buy button
/// for a character not owned, a select button for an owned one, and the not-enough-coins notice.
/// </summary>
public sealed class SelectionStoreHandler : Component
{
    public SceneObject[] objectSelected = [];
    public int currentSelected;
    public SceneObject? leftButton;
    public SceneObject? rightButton;
    public SceneObject? selectPlayer;
    public SceneObject? buyPlayer;
    public SceneObject? costOfPlayer;
    public SceneObject? notEnoughCoins;
    public TextWidget? costOfPlayerText;

    // Built once: the keys and prices shown are read on every arrow press.
    private IntKey[] unlockedKeys = [];
    private int shownPrice = -1;

    protected override void OnFirstEnable()
    {
        unlockedKeys = new IntKey[objectSelected.Length];
        for (int i = 0; i < unlockedKeys.Length; i++) unlockedKeys[i] = StoredKeys.UnlockedPlayer(i);
        var first = StoredKeys.UnlockedPlayer(0);
        if (first.Read(Preferences) == 0) first.Write(Preferences, 1);
        delayedLeftRightState();
    }

    /// <summary>The arrows: true for the right arrow, false for the left.</summary>
    public void leftRightState(bool temp)
    {
        int next = currentSelected + (temp ? 1 : -1);
        if ((uint)next >= (uint)objectSelected.Length)
        {
            // The hidden arrow at each end keeps the index in range; a stray press does nothing.
            Log.Error($"No character {next} to show ({objectSelected.Length} characters).");
            return;
        }
        objectSelected[currentSelected]?.SetActive(false);
        currentSelected = next;
        delayedLeftRightState();
        objectSelected[currentSelected]?.SetActive(true);
    }

    public void delayedLeftRightState()
    {
        int n = objectSelected.Length, c = currentSelected;
        if (c < n - 1)
        {
            leftButton?.SetActive(true);
            rightButton?.SetActive(true);
        }
        if (c == 0) leftButton?.SetActive(false);
        if (c == n - 1) rightButton?.SetActive(false);
        checkUnlockedState();
    }

    public void checkUnlockedState()
    {
        if (KeyOf(currentSelected).Read(Preferences) == 1)
        {
            costOfPlayer?.SetActive(false);
            buyPlayer?.SetActive(false);
            selectPlayer?.SetActive(true);
            return;
        }
        costOfPlayer?.SetActive(true);
        buyPlayer?.SetActive(true);
        selectPlayer?.SetActive(false);
        var wallet = StoreScriptHandler.storeScript;
        if (wallet == null || costOfPlayerText == null) return;
        int price = wallet.returnCostOfProduct(currentSelected);
        if (price != shownPrice)
        {
            shownPrice = price;
            costOfPlayerText.Text = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void buyProduct()
    {
        var wallet = StoreScriptHandler.storeScript;
        if (wallet == null)
        {
            Log.Error("No coin wallet: nothing can be bought.");
            return;
        }
        int c = currentSelected;
        if (!wallet.buyCurrentProduct(c))
        {
            notEnoughCoins?.SetActive(true);
            return;
        }
        wallet.setTotalEarnedCoins(wallet.getTotalEarnedCoins() - wallet.returnCostOfProduct(c));
        costOfPlayer?.SetActive(false);
        buyPlayer?.SetActive(false);
        selectPlayer?.SetActive(true);
        KeyOf(c).Write(Preferences, 1);
        MainMenuScriptHandler.mmsh?.updateCoins();
    }

    public void selectedPlayer()
    {
        StoredKeys.CurrentSelectedPlayer.Write(Preferences, currentSelected);
        MainMenuScriptHandler.mmsh?.showLevelSelection();
    }

    /// <summary>Hides the not-enough-coins notice (its own button).</summary>
    public void hideNotEnoughCoins() => notEnoughCoins?.SetActive(false);

    private IntKey KeyOf(int index) => (uint)index < (uint)unlockedKeys.Length ? unlockedKeys[index] : StoredKeys.UnlockedPlayer(index);
}
