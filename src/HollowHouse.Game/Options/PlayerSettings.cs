using System.Globalization;
using HollowHouse.Engine;
using HollowHouse.Engine.Loop;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Storage;
using HollowHouse.Game.Level.Support;
using Keys = HollowHouse.Game.Level.StoredKeys.Settings;

namespace HollowHouse.Game.Options;

/// <summary>The on-screen controls: shown while the player plays by touch (auto), always, or never.</summary>
public enum TouchControlsShown { Auto, Always, Never }

public enum CaptionSize { Small, Medium, Large }

/// <summary>
/// The player's options: look, sound, picture, camera motion, window and render scale, touch controls and captions. They live in a
/// store of their own (<c>settings/</c> in the data folder, written as crash-safely as the preferences), never beside
/// the game's keys; their keys and defaults are in <see cref="Keys"/>. Every change takes effect at once: readers
/// compare <see cref="Version"/>.
/// </summary>
public sealed class PlayerSettings : IWorldSystem
{
    /// <summary>The settings' folder under the data folder.</summary>
    public const string FolderName = "settings";

    /// <summary>Mouse sensitivity's range; 1 is 0.04° a pixel, about 29 cm a full turn at 800 CPI.</summary>
    public const float MinSensitivity = 0.25f, MaxSensitivity = 10f;
    public const float MinFieldOfView = 60f, MaxFieldOfView = 100f;
    public const float MinBrightness = 0.5f, MaxBrightness = 2f;

    /// <summary>Window sizes the options offer.</summary>
    public static readonly string[] WindowSizes = ["960x540", "1280x720", "1600x900", "1920x1080"];

    /// <summary>Frame caps the options offer when vertical sync is off; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];

    /// <summary>
    /// Render scales the options offer, in per cent of the window's resolution, highest first: the 3D view is drawn
    /// that much smaller and scaled up, for a machine whose software OpenGL cannot shade every pixel in time.
    /// </summary>
    public static readonly int[] RenderScales = [100, 75, 50, 35, 25];

    private StoredPreferences? store;

    /// <summary>The store the settings live in; null while they are defaults in memory.</summary>
    public StoredPreferences? Store => store;
    private GameLog? log;

    public bool MouseLook { get; private set; } = Keys.MouseLook.Absent;
    public float LookSensitivity { get; private set; } = Keys.LookSensitivity.Absent;
    public bool InvertLook { get; private set; } = Keys.InvertLook.Absent;
    public float FieldOfView { get; private set; } = Keys.FieldOfView.Absent;
    public float VolumeAll { get; private set; } = Keys.VolumeAll.Absent;
    public bool MuteAll { get; private set; } = Keys.MuteAll.Absent;
    public float VolumeMusic { get; private set; } = Keys.VolumeMusic.Absent;
    public bool MuteMusic { get; private set; } = Keys.MuteMusic.Absent;
    public float VolumeEffects { get; private set; } = Keys.VolumeEffects.Absent;
    public bool MuteEffects { get; private set; } = Keys.MuteEffects.Absent;
    public float Brightness { get; private set; } = Keys.Brightness.Absent;
    /// <summary>The first launch's calibration screen has been passed.</summary>
    public bool BrightnessCalibrated { get; private set; } = Keys.BrightnessCalibrated.Absent;
    public float HeadBob { get; private set; } = Keys.HeadBob.Absent;
    public bool CameraKick { get; private set; } = Keys.CameraKick.Absent;
    public bool FullScreen { get; private set; } = Keys.FullScreen.Absent;
    public string WindowSize { get; private set; } = Keys.WindowSize.Absent;
    public bool VSync { get; private set; } = Keys.VSync.Absent;
    public int FrameCap { get; private set; } = Keys.FrameCap.Absent;
    /// <summary>One of <see cref="RenderScales"/>.</summary>
    public int RenderScalePercent { get; private set; } = Keys.RenderScale.Absent;
    /// <summary>The 3D view's resolution as a share of the window's (0.25 to 1).</summary>
    public float RenderScale => RenderScalePercent / 100f;
    /// <summary>The 3D view's resolution follows the frame time (0.5 to 1) instead of <see cref="RenderScale"/>.</summary>
    public bool DynamicResolution { get; private set; } = Keys.DynamicResolution.Absent;
    public TouchControlsShown TouchControls { get; private set; } = Keys.TouchControls.Absent;
    /// <summary>Crouch stays down after a press until the next one, instead of only while held.</summary>
    public bool CrouchToggle { get; private set; } = Keys.CrouchToggle.Absent;
    public bool Captions { get; private set; } = Keys.Captions.Absent;
    public CaptionSize CaptionSize { get; private set; } = Keys.CaptionSize.Absent;

    /// <summary>Goes up with every change, so appliers work only when something changed.</summary>
    public int Version { get; private set; }

    /// <summary>The world's settings (defaults in memory until <see cref="Open"/> gives them a store).</summary>
    public static PlayerSettings Of(World world) => world.System<PlayerSettings>();

    /// <summary>Reads the settings kept in <c>settings/</c> under the data folder; damaged values fall back to their defaults.</summary>
    public static PlayerSettings Open(World world)
    {
        var settings = Of(world);
        string? data = world.Platform.DataFolder;
        if (data == null) return settings;
        string folder = Path.Combine(data, FolderName);
        // A link named settings/ would have the game write elsewhere: kept aside, the folder made anew.
        try
        {
            if (PrivateFiles.EnsureOwnFolder(folder) is { } kept) world.Log.Error($"Settings: '{folder}' was not a folder of the game's own; kept as '{kept}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        settings.Attach(StoredPreferences.Open(folder, world.Log, handEditable: true), world.Log);
        // A replay starts from the settings as they were, as it does from the game's keys.
        world.Recorder?.KeepStore(FolderName, settings.store!);
        return settings;
    }

    /// <summary>Takes its values from the store, each checked: a value of the wrong kind or out of range is one error line and the default.</summary>
    public void Attach(StoredPreferences from, GameLog gameLog)
    {
        store = from;
        log = gameLog;
        MouseLook = ReadBool(Keys.MouseLook);
        LookSensitivity = ReadSensitivity();
        InvertLook = ReadBool(Keys.InvertLook);
        FieldOfView = ReadFloat(Keys.FieldOfView, MinFieldOfView, MaxFieldOfView);
        VolumeAll = ReadFloat(Keys.VolumeAll, 0f, 1f);
        MuteAll = ReadBool(Keys.MuteAll);
        VolumeMusic = ReadFloat(Keys.VolumeMusic, 0f, 1f);
        MuteMusic = ReadBool(Keys.MuteMusic);
        VolumeEffects = ReadFloat(Keys.VolumeEffects, 0f, 1f);
        MuteEffects = ReadBool(Keys.MuteEffects);
        Brightness = ReadFloat(Keys.Brightness, MinBrightness, MaxBrightness);
        BrightnessCalibrated = ReadBool(Keys.BrightnessCalibrated);
        HeadBob = ReadFloat(Keys.HeadBob, 0f, 1f);
        CameraKick = ReadBool(Keys.CameraKick);
        FullScreen = ReadBool(Keys.FullScreen);
        WindowSize = ReadChoice(Keys.WindowSize, WindowSizes);
        VSync = ReadBool(Keys.VSync);
        FrameCap = ReadInt(Keys.FrameCap, FrameCaps);
        RenderScalePercent = ReadInt(Keys.RenderScale, RenderScales);
        DynamicResolution = ReadDynamicResolution();
        TouchControls = ReadTouchControls();
        CrouchToggle = ReadBool(Keys.CrouchToggle);
        Captions = ReadBool(Keys.Captions);
        CaptionSize = ReadEnum(Keys.CaptionSize);
        Version++;
    }

    // ---- changes (each written to the store at the end of the frame) ----

    public void SetMouseLook(bool on) { MouseLook = on; Put(Keys.MouseLook, on); }
    private void Put(SwitchKey key, bool value) { if (store != null) key.Write(store, value); Version++; }
    private void Put(FloatKey key, float value) { if (store != null) key.Write(store, value); Version++; }
    private void Put(IntKey key, int value) { if (store != null) key.Write(store, value); Version++; }
    private void Put(TextKey key, string value) { if (store != null) key.Write(store, value); Version++; }
    private void Put<T>(EnumKey<T> key, T value) where T : struct, Enum { if (store != null) key.Write(store, value); Version++; }

    public void SetLookSensitivity(float v) { LookSensitivity = Clamp(v, MinSensitivity, MaxSensitivity, LookSensitivity); Put(Keys.LookSensitivity, LookSensitivity); }
    public void SetInvertLook(bool on) { InvertLook = on; Put(Keys.InvertLook, on); }
    public void SetFieldOfView(float v) { FieldOfView = Clamp(v, MinFieldOfView, MaxFieldOfView, FieldOfView); Put(Keys.FieldOfView, FieldOfView); }
    public void SetVolumeAll(float v) { VolumeAll = Clamp(v, 0f, 1f, VolumeAll); Put(Keys.VolumeAll, VolumeAll); }
    public void SetMuteAll(bool on) { MuteAll = on; Put(Keys.MuteAll, on); }
    public void SetVolumeMusic(float v) { VolumeMusic = Clamp(v, 0f, 1f, VolumeMusic); Put(Keys.VolumeMusic, VolumeMusic); }
    public void SetMuteMusic(bool on) { MuteMusic = on; Put(Keys.MuteMusic, on); }
    public void SetVolumeEffects(float v) { VolumeEffects = Clamp(v, 0f, 1f, VolumeEffects); Put(Keys.VolumeEffects, VolumeEffects); }
    public void SetMuteEffects(bool on) { MuteEffects = on; Put(Keys.MuteEffects, on); }
    public void SetBrightness(float v) { Brightness = Clamp(v, MinBrightness, MaxBrightness, Brightness); Put(Keys.Brightness, Brightness); }
    public void SetBrightnessCalibrated(bool on) { BrightnessCalibrated = on; Put(Keys.BrightnessCalibrated, on); }
    public void SetHeadBob(float v) { HeadBob = Clamp(v, 0f, 1f, HeadBob); Put(Keys.HeadBob, HeadBob); }
    public void SetCameraKick(bool on) { CameraKick = on; Put(Keys.CameraKick, on); }
    public void SetFullScreen(bool on) { FullScreen = on; Put(Keys.FullScreen, on); }
    public void SetVSync(bool on) { VSync = on; Put(Keys.VSync, on); }
    public void SetDynamicResolution(bool on) { DynamicResolution = on; Put(Keys.DynamicResolution, on); }
    public void SetCaptions(bool on) { Captions = on; Put(Keys.Captions, on); }
    public void SetCrouchToggle(bool on) { CrouchToggle = on; Put(Keys.CrouchToggle, on); }

    public void SetWindowSize(string size)
    {
        if (Array.IndexOf(WindowSizes, size) < 0) return;
        WindowSize = size;
        Put(Keys.WindowSize, size);
    }

    public void SetFrameCap(int cap)
    {
        if (Array.IndexOf(FrameCaps, cap) < 0) return;
        FrameCap = cap;
        Put(Keys.FrameCap, cap);
    }

    public void SetRenderScale(int percent)
    {
        if (Array.IndexOf(RenderScales, percent) < 0) return;
        RenderScalePercent = percent;
        Put(Keys.RenderScale, percent);
    }

    public void SetTouchControls(TouchControlsShown v) { TouchControls = v; Put(Keys.TouchControls, v); }
    public void SetCaptionSize(CaptionSize v) { CaptionSize = v; Put(Keys.CaptionSize, v); }

    /// <summary>The window size in pixels.</summary>
    public (int Width, int Height) WindowPixels()
    {
        var parts = WindowSize.Split('x');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    /// <summary>Gain of a sound: everything's volume, then music and ambience (flat looping sounds) or effects (the rest).</summary>
    public float GainFor(bool musicOrAmbience)
    {
        if (MuteAll) return 0f;
        if (musicOrAmbience) return MuteMusic ? 0f : VolumeAll * VolumeMusic;
        return MuteEffects ? 0f : VolumeAll * VolumeEffects;
    }

    public float CaptionFontSize => CaptionSize switch { CaptionSize.Small => 20f, CaptionSize.Large => 34f, _ => 26f };

    void IWorldSystem.FrameEnded(World world) => store?.FrameEnded(world.Time.UnscaledTime);

    void IWorldSystem.Quitting(World world) => store?.Save();

    // ---- reading ----

    private static float Clamp(float v, float min, float max, float keep) => float.IsFinite(v) ? Math.Clamp(v, min, max) : keep;

    private void Damaged(string key, string what, string fallback) =>
        log?.Error($"Settings: '{key}' {what}; the default {fallback} is used.");

    private bool ReadBool(SwitchKey key)
    {
        bool fallback = key.Absent;
        if (store == null || !store.HasKey(key.Name)) return fallback;
        int v = store.GetInt(key.Name, int.MinValue);
        if (v is 0 or 1) return v == 1;
        Damaged(key.Name, "is not 0 or 1", fallback ? "1" : "0");
        return fallback;
    }

    private float ReadFloat(FloatKey key, float min, float max)
    {
        float fallback = key.Absent;
        if (store == null || !store.HasKey(key.Name)) return fallback;
        float v = store.GetFloat(key.Name, float.NaN);
        // Written by hand as a whole number ({"int": 1}): the same value.
        if (float.IsNaN(v) && store.GetInt(key.Name, int.MinValue) is int whole and not int.MinValue) v = whole;
        if (float.IsFinite(v) && v >= min && v <= max) return v;
        Damaged(key.Name, $"is not a number from {F(min)} to {F(max)}", F(fallback));
        return fallback;
    }

    private int ReadInt(IntKey key, int[] allowed)
    {
        int fallback = key.Absent;
        if (store == null || !store.HasKey(key.Name)) return fallback;
        int v = store.GetInt(key.Name, int.MinValue);
        if (Array.IndexOf(allowed, v) >= 0) return v;
        Damaged(key.Name, "is not one of the choices", fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    private string ReadChoice(TextKey key, string[] allowed)
    {
        string fallback = key.Absent;
        if (store == null || !store.HasKey(key.Name)) return fallback;
        string v = store.GetString(key.Name, "\0");
        if (Array.IndexOf(allowed, v) >= 0) return v;
        Damaged(key.Name, "is not one of the choices", fallback);
        return fallback;
    }

    // The mouse once turned five times as fast for the same value (0.2° a pixel at 1): a value the player chose
    // then is carried over as the same turn, under the key of the new scale.
    private float ReadSensitivity()
    {
        var old = Keys.OldLookSensitivity;
        if (store != null && !store.HasKey(Keys.LookSensitivity.Name) && store.HasKey(old.Name))
        {
            float v = store.GetFloat(old.Name, float.NaN);
            if (float.IsFinite(v) && v >= 0.1f && v <= 5f) return Math.Clamp(v * 5f, MinSensitivity, MaxSensitivity);
            Damaged(old.Name, "is not a number from 0.1 to 5", F(Keys.LookSensitivity.Absent));
            return Keys.LookSensitivity.Absent;
        }
        return ReadFloat(Keys.LookSensitivity, MinSensitivity, MaxSensitivity);
    }

    // A render scale chosen before the dynamic one existed stays the player's choice.
    private bool ReadDynamicResolution() =>
        store != null && !store.HasKey(Keys.DynamicResolution.Name) && store.HasKey(Keys.RenderScale.Name) ? false : ReadBool(Keys.DynamicResolution);

    // Earlier choices, by their earlier names: shown always, hidden always, hidden while keys were used.
    private TouchControlsShown ReadTouchControls()
    {
        var key = Keys.TouchControls;
        string v = store != null && store.HasKey(key.Name) ? store.GetString(key.Name, "") : "";
        return v switch
        {
            "Shown" => TouchControlsShown.Always,
            "Hidden" => TouchControlsShown.Never,
            "HiddenWhileKeys" => TouchControlsShown.Auto,
            _ => ReadEnum(key),
        };
    }

    private T ReadEnum<T>(EnumKey<T> key) where T : struct, Enum
    {
        T fallback = key.Absent;
        if (store == null || !store.HasKey(key.Name)) return fallback;
        string v = store.GetString(key.Name, "\0");
        if (Enum.TryParse<T>(v, ignoreCase: false, out var e) && Enum.IsDefined(e) && v == e.ToString()) return e;
        Damaged(key.Name, "is not one of the choices", fallback.ToString());
        return fallback;
    }

    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
