using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Loop;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Ads;
using HollowHouse.Game.Ads.Support;
using HollowHouse.Game.Level;

namespace HollowHouse.Game.Menus;

/// <summary>
/// The main menu of scene 0: main buttons, the level screen with its locks, the settings panel with the sound
/// switch, and the loading panel. It talks to the gameplay scene only through the stored preferences.
/// </summary>
public sealed class MenuManager : Component
{
    /// <summary>Build index of the gameplay scene.</summary>
    public const int GameplayScene = 1;

    public const string SoundOnChild = "SoundOn";
    public const string SoundOffChild = "off";

    // ---- settings ----
    public SceneObject? levelScreen;
    public SceneObject? MenuButtons;
    public SceneObject? Loading;
    public SceneObject? Setting;
    public Picture? SoundOff;
    public Picture? SoundOn;
    public SceneObject?[] lockBtn = [];

    /// <summary>This game's page in the store, opened by <see cref="OpenLink"/>(1); a setting of the release.</summary>
    public string StorePageUrl = AdsRelease.DefaultStorePage;

    /// <summary>The delayed interstitial of this scene load has been asked for.</summary>
    public bool DelayedAdRequested { get; private set; }

    protected override void OnCreate()
    {
        // Back from a completed level through its next button: open on the level screen.
        if (StoredKeys.Next.IsTrue(Preferences))
        {
            levelScreen?.SetActive(true);
            MenuButtons?.SetActive(false);
            StoredKeys.Next.Write(Preferences, false);
        }

        // Element i covers level i + 2; each lock follows its own key.
        for (int i = 0; i < 5; i++)
        {
            var overlay = i < lockBtn.Length ? lockBtn[i] : null;
            if (overlay == null)
            {
                Log.Error($"MenuManager: lockBtn element {i} is not set; level {i + 2} shows no lock.");
                continue;
            }
            overlay.SetActive(!StoredKeys.IsLevelUnlocked(Preferences, i + 2));
        }
    }

    protected override void OnFirstEnable()
    {
        if (StoredKeys.Sounds.Read(Preferences) != 0)
        {
            AudioListenerState.Of(World).Paused = false;
            SetSprite(SoundOffChild, SoundOff);
            SetChildShown(SoundOnChild, true);
            SetChildShown(SoundOffChild, false);
        }
        else
        {
            AudioListenerState.Of(World).Paused = true;
            SetChildShown(SoundOnChild, false);
            SetChildShown(SoundOffChild, true);
        }
        StartRoutine(AdAfterASecond());
    }

    private IEnumerator<Wait> AdAfterASecond()
    {
        yield return Wait.Seconds(1f);
        DelayedAdRequested = true;
        AdsManagerHandler.adsManager?.showAd(1);
    }

    protected override void Step()
    {
        // The phone's back key: the game ends at once, with no question.
        if (Input.EscapePressed) World.Platform.Quit();
    }

    // ---- bound to buttons ----

    public void Play()
    {
        levelScreen?.SetActive(true);
        MenuButtons?.SetActive(false);
    }

    public void LevelsClick(int id)
    {
        Loading?.SetActive(true);
        StoredKeys.Level.Write(Preferences, id);
        World.LoadScene(GameplayScene);
    }

    public void SettingButton()
    {
        AdsManagerHandler.adsManager?.showAd(0);
        MenuButtons?.SetActive(false);
        Setting?.SetActive(true);
    }

    public void BackButtonSetting()
    {
        MenuButtons?.SetActive(true);
        Setting?.SetActive(false);
    }

    public void BackButton()
    {
        MenuButtons?.SetActive(true);
        levelScreen?.SetActive(false);
        Setting?.SetActive(false);
        AdsManagerHandler.adsManager?.showAd(0);
    }

    public void SoundButtonClick()
    {
        if (StoredKeys.Sounds.Read(Preferences) == 1)
        {
            Log.Info("Of");
            StoredKeys.Sounds.Write(Preferences, 0);
            AudioListenerState.Of(World).Paused = true;
            SetChildShown(SoundOffChild, true);
            SetChildShown(SoundOnChild, false);
        }
        else
        {
            Log.Info("ON");
            StoredKeys.Sounds.Write(Preferences, 1);
            AudioListenerState.Of(World).Paused = false;
            SetSprite(SoundOnChild, SoundOn);
            SetChildShown(SoundOnChild, true);
            SetChildShown(SoundOffChild, false);
        }
    }

    public void OpenLink(int value)
    {
        if (value == 1) World.Platform.OpenUrl(StorePageUrl);
    }

    private SceneObject? SettingChild(string name)
    {
        if (Setting == null) return null;
        var children = Setting.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Name == name) return children[i];
        return null;
    }

    private void SetChildShown(string name, bool shown) => SettingChild(name)?.SetActive(shown);

    private void SetSprite(string name, Picture? sprite)
    {
        var image = SettingChild(name)?.GetComponent<ImageWidget>();
        if (image != null) image.Sprite = sprite;
    }
}
