using HollowHouse.Engine.Storage;
using HollowHouse.Game.Level.Support;

namespace HollowHouse.Game.Level;

/// <summary>
/// Every key the game keeps in the stored preferences, each declared here once with its type and what it reads as
/// while absent; every reader and writer goes through this table. The scenes hand values to each other through
/// these keys, so a key written twice by hand is a hand-over waiting to break.
/// </summary>
/// <remarks>
/// Two families never read each other's keys: the main menu and level controller's, and the level-spawning flow's.
/// The desktop's own options live in a store of their own, <see cref="Settings"/>.
/// </remarks>
public static class StoredKeys
{
    // ---- the main menu and the level controller ----

    /// <summary>The level chosen on the main menu, 1-based. Absent, the countdown, the offer and the next button see no level.</summary>
    public static readonly IntKey Level = new("Level", 0);

    /// <summary>The same key as the objective and the level shown read it: absent is level 1.</summary>
    public static readonly IntKey LevelShown = Level with { Absent = 1 };

    /// <summary>"true": the next main menu opens on its level screen (and stores "false").</summary>
    public static readonly FlagKey Next = new("Next");

    /// <summary>1 once the player chose to rate the game; 0: ask at every completion.</summary>
    public static readonly IntKey Rate = new("Rate", 0);

    /// <summary>"true" while the rewarded offer of the level run is open.</summary>
    public static readonly FlagKey Timer = new("Timer");

    /// <summary>"true" from the goal's touch until the level controller has handled the completion.</summary>
    public static readonly FlagKey Comp = new("Comp");

    /// <summary>Always "false": reset with <see cref="Timer"/> and <see cref="Comp"/>, read by nobody.</summary>
    public static readonly FlagKey Fail = new("fail");

    /// <summary>1: sound on; 0: the audio output is paused.</summary>
    public static readonly IntKey Sounds = new("SOUNDs", 1);

    // "level1" … "level6": the key ending in n holds n once level n has been left through its next button.
    private static readonly IntKey[] Completed =
        [new("level1", 0), new("level2", 0), new("level3", 0), new("level4", 0), new("level5", 0), new("level6", 0)];

    /// <summary>The levels that have a completion key: 1 to this.</summary>
    public static int CompletedLevelKeys => Completed.Length;

    /// <summary>The completion key of level <paramref name="level"/> (1 to <see cref="CompletedLevelKeys"/>).</summary>
    public static IntKey CompletedLevel(int level) => Completed[level - 1];

    /// <summary>What the level controller's next button stores: level <paramref name="level"/> has been completed.</summary>
    public static void MarkCompleted(StoredPreferences store, int level) => CompletedLevel(level).Write(store, level);

    /// <summary>
    /// Whether level <paramref name="level"/> of the main menu is open: level 1 always; levels 2 to 6 once the key of
    /// the level before holds at least that level's number. Each level follows its own key, with no chaining.
    /// "level6" is never read: no seventh level on the menu.
    /// </summary>
    public static bool IsLevelUnlocked(StoredPreferences store, int level) =>
        level == 1 || (level >= 2 && level <= Completed.Length && Completed[level - 2].Read(store) >= level - 1);

    // ---- the level-spawning flow ----

    /// <summary>The chosen level, a 0-based index into the flow's level list.</summary>
    public static readonly IntKey SelectedLevel = new("SelectedLevel", 0);

    /// <summary>The highest unlocked 0-based level: levels 0 to this are playable.</summary>
    public static readonly IntKey TotalLevelsUnlocked = new("TotalLevelsUnlocked", 0);

    /// <summary>Whether level <paramref name="index"/> (0-based) of the level selection is playable.</summary>
    public static bool IsSelectionLevelUnlocked(StoredPreferences store, int index) =>
        index >= 0 && index <= TotalLevelsUnlocked.Read(store);

    /// <summary>1 once a gameplay scene of the flow has started; back to 0 after the menu's loading image; deleted at quit.</summary>
    public static readonly IntKey ComingFromGP = new("ComingFromGP", 0);

    private const string UnlockedPlayerPrefix = "UnlockedPlayer";

    /// <summary>1 once character <paramref name="index"/> is owned: "UnlockedPlayer" and the index in plain decimal.</summary>
    public static IntKey UnlockedPlayer(int index) =>
        new(UnlockedPlayerPrefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);

    /// <summary>The character the player selected, 0-based; read by nobody.</summary>
    public static readonly IntKey CurrentSelectedPlayer = new("currentSelectedPlayer", 0);

    /// <summary>The coin balance.</summary>
    public static readonly IntKey TotalCoinsEarned = new("TotalCoinsEarned", 0);

    /// <summary>1 once the first-visit coin grant has been made.</summary>
    public static readonly IntKey FirstTimeComing = new("FirstTimeComing_1", 0);

    /// <summary>The overall listener volume factor.</summary>
    public static readonly FloatKey Vol = new("Vol", 1f);

    /// <summary>The volume factor of the sound-effect source.</summary>
    public static readonly FloatKey SfxVol = new("SFXVol", 1f);

    // ---- the ad manager ----

    /// <summary>1 once the player accepted the terms in the consent dialog; 0: put the question.</summary>
    public static readonly IntKey ConsetGDPR = new("consetGDPR", 0);

    /// <summary>
    /// The desktop player's options, kept in their own store (<c>settings/</c> in the data folder), never beside the
    /// game's keys. Each value is checked as it is read: one out of range is the default here.
    /// </summary>
    public static class Settings
    {
        public static readonly SwitchKey MouseLook = new("mouseLook", true);
        /// <summary>The mouse's turn, 1 = 0.04° a pixel.</summary>
        public static readonly FloatKey LookSensitivity = new("mouseSensitivity", 1f);
        /// <summary>The sensitivity of the earlier scale (1 = 0.2° a pixel), read once into the new key.</summary>
        public static readonly FloatKey OldLookSensitivity = new("lookSensitivity", 1f);
        public static readonly SwitchKey InvertLook = new("invertLook", false);
        public static readonly FloatKey FieldOfView = new("fieldOfView", 60f);
        public static readonly FloatKey VolumeAll = new("volumeAll", 1f);
        public static readonly SwitchKey MuteAll = new("muteAll", false);
        public static readonly FloatKey VolumeMusic = new("volumeMusic", 1f);
        public static readonly SwitchKey MuteMusic = new("muteMusic", false);
        public static readonly FloatKey VolumeEffects = new("volumeEffects", 1f);
        public static readonly SwitchKey MuteEffects = new("muteEffects", false);
        public static readonly FloatKey Brightness = new("brightness", 1f);
        /// <summary>The first launch's calibration screen has been passed.</summary>
        public static readonly SwitchKey BrightnessCalibrated = new("brightnessCalibrated", false);
        public static readonly FloatKey HeadBob = new("headBob", 1f);
        public static readonly SwitchKey CameraKick = new("cameraKick", true);
        public static readonly SwitchKey FullScreen = new("fullScreen", false);
        public static readonly TextKey WindowSize = new("windowSize", "1280x720");
        public static readonly SwitchKey VSync = new("vsync", false);
        public static readonly IntKey FrameCap = new("frameCap", 60);
        /// <summary>In per cent of the window's resolution.</summary>
        public static readonly IntKey RenderScale = new("renderScale", 100);
        /// <summary>The render scale follows the frame time to hold the frame rate; off: <see cref="RenderScale"/> stands.</summary>
        public static readonly SwitchKey DynamicResolution = new("dynamicResolution", true);
        public static readonly EnumKey<Options.TouchControlsShown> TouchControls = new("touchControls", Options.TouchControlsShown.Auto);
        /// <summary>Crouch stays down after a press until the next one, instead of only while held.</summary>
        public static readonly SwitchKey CrouchToggle = new("crouchToggle", false);
        public static readonly SwitchKey Captions = new("captions", false);
        public static readonly EnumKey<Options.CaptionSize> CaptionSize = new("captionSize", Options.CaptionSize.Medium);
    }
}
