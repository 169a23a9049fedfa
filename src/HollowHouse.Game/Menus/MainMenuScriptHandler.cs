/*
 * Drives the menu from its first enable through to loading the gameplay scene. The first enable
 * collects the level buttons and starts a routine that holds the loading image, then settles the
 * wallet and the coin texts. After that, calls to the public methods and the Escape key move
 * between screens, with two flags recording which selection screen is open; both are false on the
 * main menu. Opening level selection refreshes the locks, and choosing a level relies on that,
 * because it reads the lock's visibility rather than the stored progress.
 */
using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Loop;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Level;

namespace HollowHouse.Game.Menus;

/// <summary>
/// The level-selection menu of scene 0: main menu, character selection and level selection, one shown at a
/// time; the coin texts, the first-time grant, the menu music, the sound toggle and the settings dialog.
/// </summary>
public sealed class MainMenuScriptHandler : Component
{
    public const int FirstTimeCoins = 500;
    public const int GameplaySceneIndex = 1;

    // ---- settings ----
    public SceneObject? loadingImage;
    public float loadingDelayTime = 1.5f;
    public SceneObject? mainMenu;
    public SceneObject? settingsDialoug;
    public ImageWidget? soundButton;
    public Picture? soundOn;
    public Picture? SoundOff;
    public SceneObject? levelSelection;
    public SceneObject? levelsParent;
    public SceneObject? selectionScene;
    public TextWidget? MMScene;
    public TextWidget? LS_Scene;
    public TextWidget? SScene;

    // ---- internal state ----
    public bool soundState = true;
    /// <summary>
    /// At most one of these two flags is true once a show method has run; Escape does nothing while
    /// both are false.
    /// </summary>
    public bool inLevelSelection;
    public bool inSelectionScene;
    /// <summary>
    /// Index i is the i-th child of levelsParent and also the number stored as the selected level,
    /// so reordering the children changes which level a button starts.
    /// </summary>
    public SceneObject[] Levels = [];
    /// <summary>
    /// Copied from the preferences each time level selection opens; 0 until then.
    /// </summary>
    public int totalLevelsUnlocked;

    public static MainMenuScriptHandler? mmsh;

    static MainMenuScriptHandler() => SharedInstances.Register(static () => mmsh = null);

    protected override void OnFirstEnable()
    {
        // A live instance keeps the shared reference; a later one takes it only when it is empty
        // or its holder was removed.
        if (mmsh == null || mmsh.IsRemoved) mmsh = this;
        Time.TimeScale = 1f;
        var buttons = levelsParent?.Children;
        // A missing parent gives an empty array, so the loop never indexes the null list.
        Levels = new SceneObject[buttons?.Count ?? 0];
        for (int i = 0; i < Levels.Length; i++) Levels[i] = buttons![i];
        SoundManager._SoundManager?.playMainMenuSounds(1f);
        StartRoutine(Loading());
    }

    private IEnumerator<Wait> Loading()
    {
        loadingImage?.SetActive(true);
        yield return Wait.Seconds(loadingDelayTime);
        loadingImage?.SetActive(false);
        // Clears the marker after one reading, writing only when it was set.
        if (StoredKeys.ComingFromGP.Read(Preferences) == 1) StoredKeys.ComingFromGP.Write(Preferences, 0);
        var wallet = StoreScriptHandler.storeScript;
        if (wallet == null) Log.Error("No coin wallet in the menu scene: no coins to show.");
        // Must come before updateCoins, so that the texts show the balance after this call.
        wallet?.firstTimeComing(FirstTimeCoins);
        updateCoins();
    }

    protected override void Step()
    {
        if (Input.EscapePressed && (inLevelSelection || inSelectionScene)) backFromLevelSelection();
    }

    public void showSelectionScene()
    {
        inLevelSelection = false;
        inSelectionScene = true;
        selectionScene?.SetActive(true);
        mainMenu?.SetActive(false);
        levelSelection?.SetActive(false);
    }

    public void showLevelSelection()
    {
        inLevelSelection = true;
        inSelectionScene = false;
        RefreshLocks();
        mainMenu?.SetActive(false);
        levelSelection?.SetActive(true);
        selectionScene?.SetActive(false);
    }

    private void RefreshLocks()
    {
        totalLevelsUnlocked = StoredKeys.TotalLevelsUnlocked.Read(Preferences);
        // Only the gameplay scene raises it, capped at its last level: more means the two lists differ.
        if (totalLevelsUnlocked >= Levels.Length)
            Log.Error($"\"{StoredKeys.TotalLevelsUnlocked.Name}\" = {totalLevelsUnlocked} is past the last of {Levels.Length} level buttons; every button is unlocked.");
        // Stops at the first locked level, leaving later overlays as they are. Overlays are only
        // hidden here, never shown again.
        for (int i = 0; i < Levels.Length && StoredKeys.IsSelectionLevelUnlocked(Preferences, i); i++)
        {
            var button = Levels[i];
            if (button.Children.Count > 0) button.Children[0].SetActive(false);
        }
    }

    /// <summary>
    /// Goes back one step per call: level selection to character selection, then to the main menu.
    /// The else keeps one key press from taking both steps.
    /// </summary>
    public void backFromLevelSelection()
    {
        if (inLevelSelection)
        {
            inLevelSelection = false;
            showSelectionScene();
        }
        else if (inSelectionScene)
        {
            inSelectionScene = false;
            selectionScene?.SetActive(false);
            mainMenu?.SetActive(true);
        }
    }

    public void selectLevel(int temp)
    {
        // The unsigned comparison rejects negatives too: -1 becomes 4294967295, which is beyond
        // any array length.
        if ((uint)temp >= (uint)Levels.Length)
        {
            Log.Error($"No level button {temp} ({Levels.Length} buttons).");
            return;
        }
        var button = Levels[temp];
        // The first child is the lock overlay; a button without children counts as unlocked.
        if (button.Children.Count > 0 && button.Children[0].ActiveSelf) return;
        loadingImage?.SetActive(true);
        // Stored before the scene load, since the choice is handed over through the preferences.
        StoredKeys.SelectedLevel.Write(Preferences, temp);
        Time.TimeScale = 1f;
        World.LoadScene(GameplaySceneIndex);
    }

    public void updateCoins()
    {
        var wallet = StoreScriptHandler.storeScript;
        if (wallet == null) return;
        string coins = wallet.getTotalEarnedCoins().ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (LS_Scene != null) LS_Scene.Text = coins;
        if (MMScene != null) MMScene.Text = coins;
        if (SScene != null) SScene.Text = coins;
    }

    /// <summary>
    /// The dialog has no flag of its own, so Escape does not close it.
    /// </summary>
    public void settingsDialougStatus(bool temp) => settingsDialoug?.SetActive(temp);

    public void SoundToggle()
    {
        soundState = !soundState;
        var listener = AudioListenerState.Of(World);
        if (!soundState)
        {
            if (soundButton != null) soundButton.Sprite = SoundOff;
            listener.Volume = 0f;
        }
        else
        {
            if (soundButton != null) soundButton.Sprite = soundOn;
            listener.Volume = 1f;
        }
    }

    public void PlayButtonClickSound() => SoundManager._SoundManager?.playButtonClickSound();

    // The menu has no rate, more-apps or social buttons: these stay as the named operations that do nothing.
    public void rateUsApp() { }
    public void moreAppsButtonClicked() { }
    public void facebookLink() { }
    public void gPlusLink() { }
}
