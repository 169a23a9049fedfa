using System.Globalization;
using HollowHouse.Engine;
using HollowHouse.Engine.Loop;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Storage;

namespace HollowHouse.Game.Options;

/// <summary>The on-screen controls: shown while the player plays by touch (auto), always, or never.</summary>
public enum TouchControlsShown { Auto, Always, Never }

public enum CaptionSize { Small, Medium, Large }

/// <summary>
/// The player's options: look, sound, picture, camera motion, window and render scale, touch controls and captions. They live in a
/// store of their own (<c>settings/</c> in the data folder, written as crash-safely as the preferences) and never
/// in the game's key table. Every change takes effect at once: readers compare <see cref="Version"/>.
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
    private GameLog? log;

    public bool MouseLook { get; private set; } = true;
    public float LookSensitivity { get; private set; } = 1f;
    public bool InvertLook { get; private set; }
    public float FieldOfView { get; private set; } = 60f;
    public float VolumeAll { get; private set; } = 1f;
    public bool MuteAll { get; private set; }
    public float VolumeMusic { get; private set; } = 1f;
    public bool MuteMusic { get; private set; }
    public float VolumeEffects { get; private set; } = 1f;
    public bool MuteEffects { get; private set; }
    public float Brightness { get; private set; } = 1f;
    /// <summary>The first launch's calibration screen has been passed.</summary>
    public bool BrightnessCalibrated { get; private set; }
    public float HeadBob { get; private set; } = 1f;
    public bool CameraKick { get; private set; } = true;
    public bool FullScreen { get; private set; }
    public string WindowSize { get; private set; } = "1280x720";
    public bool VSync { get; private set; }
    public int FrameCap { get; private set; } = 60;
    /// <summary>One of <see cref="RenderScales"/>.</summary>
    public int RenderScalePercent { get; private set; } = 100;
    /// <summary>The 3D view's resolution as a share of the window's (0.25 to 1).</summary>
    public float RenderScale => RenderScalePercent / 100f;
    public TouchControlsShown TouchControls { get; private set; } = TouchControlsShown.Auto;
    /// <summary>Crouch stays down after a press until the next one, instead of only while held.</summary>
    public bool CrouchToggle { get; private set; }
    public bool Captions { get; private set; }
    public CaptionSize CaptionSize { get; private set; } = CaptionSize.Medium;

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
        settings.Attach(StoredPreferences.Open(Path.Combine(data, FolderName), world.Log), world.Log);
        return settings;
    }

    /// <summary>Takes its values from the store, each checked: a value of the wrong kind or out of range is one error line and the default.</summary>
    public void Attach(StoredPreferences from, GameLog gameLog)
    {
        store = from;
        log = gameLog;
        MouseLook = ReadBool("mouseLook", MouseLook);
        LookSensitivity = ReadSensitivity();
        InvertLook = ReadBool("invertLook", InvertLook);
        FieldOfView = ReadFloat("fieldOfView", FieldOfView, MinFieldOfView, MaxFieldOfView);
        VolumeAll = ReadFloat("volumeAll", VolumeAll, 0f, 1f);
        MuteAll = ReadBool("muteAll", MuteAll);
        VolumeMusic = ReadFloat("volumeMusic", VolumeMusic, 0f, 1f);
        MuteMusic = ReadBool("muteMusic", MuteMusic);
        VolumeEffects = ReadFloat("volumeEffects", VolumeEffects, 0f, 1f);
        MuteEffects = ReadBool("muteEffects", MuteEffects);
        Brightness = ReadFloat("brightness", Brightness, MinBrightness, MaxBrightness);
        BrightnessCalibrated = ReadBool("brightnessCalibrated", BrightnessCalibrated);
        HeadBob = ReadFloat("headBob", HeadBob, 0f, 1f);
        CameraKick = ReadBool("cameraKick", CameraKick);
        FullScreen = ReadBool("fullScreen", FullScreen);
        WindowSize = ReadChoice("windowSize", WindowSize, WindowSizes);
        VSync = ReadBool("vsync", VSync);
        FrameCap = ReadInt("frameCap", FrameCap, FrameCaps);
        RenderScalePercent = ReadInt("renderScale", RenderScalePercent, RenderScales);
        TouchControls = ReadTouchControls();
        CrouchToggle = ReadBool("crouchToggle", CrouchToggle);
        Captions = ReadBool("captions", Captions);
        CaptionSize = ReadEnum("captionSize", CaptionSize);
        Version++;
    }

    // ---- changes (each written to the store at the end of the frame) ----

    public void SetMouseLook(bool on) { MouseLook = on; Put("mouseLook", on); }
    private void Put(string key, bool value) { store?.SetInt(key, value ? 1 : 0); Version++; }
    private void Put(string key, float value) { store?.SetFloat(key, value); Version++; }
    private void Put(string key, int value) { store?.SetInt(key, value); Version++; }
    private void Put(string key, string value) { store?.SetString(key, value); Version++; }

    public void SetLookSensitivity(float v) { LookSensitivity = Clamp(v, MinSensitivity, MaxSensitivity, LookSensitivity); Put("mouseSensitivity", LookSensitivity); }
    public void SetInvertLook(bool on) { InvertLook = on; Put("invertLook", on); }
    public void SetFieldOfView(float v) { FieldOfView = Clamp(v, MinFieldOfView, MaxFieldOfView, FieldOfView); Put("fieldOfView", FieldOfView); }
    public void SetVolumeAll(float v) { VolumeAll = Clamp(v, 0f, 1f, VolumeAll); Put("volumeAll", VolumeAll); }
    public void SetMuteAll(bool on) { MuteAll = on; Put("muteAll", on); }
    public void SetVolumeMusic(float v) { VolumeMusic = Clamp(v, 0f, 1f, VolumeMusic); Put("volumeMusic", VolumeMusic); }
    public void SetMuteMusic(bool on) { MuteMusic = on; Put("muteMusic", on); }
    public void SetVolumeEffects(float v) { VolumeEffects = Clamp(v, 0f, 1f, VolumeEffects); Put("volumeEffects", VolumeEffects); }
    public void SetMuteEffects(bool on) { MuteEffects = on; Put("muteEffects", on); }
    public void SetBrightness(float v) { Brightness = Clamp(v, MinBrightness, MaxBrightness, Brightness); Put("brightness", Brightness); }
    public void SetBrightnessCalibrated(bool on) { BrightnessCalibrated = on; Put("brightnessCalibrated", on); }
    public void SetHeadBob(float v) { HeadBob = Clamp(v, 0f, 1f, HeadBob); Put("headBob", HeadBob); }
    public void SetCameraKick(bool on) { CameraKick = on; Put("cameraKick", on); }
    public void SetFullScreen(bool on) { FullScreen = on; Put("fullScreen", on); }
    public void SetVSync(bool on) { VSync = on; Put("vsync", on); }
    public void SetCaptions(bool on) { Captions = on; Put("captions", on); }
    public void SetCrouchToggle(bool on) { CrouchToggle = on; Put("crouchToggle", on); }

    public void SetWindowSize(string size)
    {
        if (Array.IndexOf(WindowSizes, size) < 0) return;
        WindowSize = size;
        Put("windowSize", size);
    }

    public void SetFrameCap(int cap)
    {
        if (Array.IndexOf(FrameCaps, cap) < 0) return;
        FrameCap = cap;
        Put("frameCap", cap);
    }

    public void SetRenderScale(int percent)
    {
        if (Array.IndexOf(RenderScales, percent) < 0) return;
        RenderScalePercent = percent;
        Put("renderScale", percent);
    }

    public void SetTouchControls(TouchControlsShown v) { TouchControls = v; Put("touchControls", v.ToString()); }
    public void SetCaptionSize(CaptionSize v) { CaptionSize = v; Put("captionSize", v.ToString()); }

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

    private bool ReadBool(string key, bool fallback)
    {
        if (store == null || !store.HasKey(key)) return fallback;
        int v = store.GetInt(key, int.MinValue);
        if (v is 0 or 1) return v == 1;
        Damaged(key, "is not 0 or 1", fallback ? "1" : "0");
        return fallback;
    }

    private float ReadFloat(string key, float fallback, float min, float max)
    {
        if (store == null || !store.HasKey(key)) return fallback;
        float v = store.GetFloat(key, float.NaN);
        if (float.IsFinite(v) && v >= min && v <= max) return v;
        Damaged(key, $"is not a number from {F(min)} to {F(max)}", F(fallback));
        return fallback;
    }

    private int ReadInt(string key, int fallback, int[] allowed)
    {
        if (store == null || !store.HasKey(key)) return fallback;
        int v = store.GetInt(key, int.MinValue);
        if (Array.IndexOf(allowed, v) >= 0) return v;
        Damaged(key, "is not one of the choices", fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    private string ReadChoice(string key, string fallback, string[] allowed)
    {
        if (store == null || !store.HasKey(key)) return fallback;
        string v = store.GetString(key, "\0");
        if (Array.IndexOf(allowed, v) >= 0) return v;
        Damaged(key, "is not one of the choices", fallback);
        return fallback;
    }

    // The mouse once turned five times as fast for the same value (0.2° a pixel at 1): a value the player chose
    // then is carried over as the same turn, under the key of the new scale.
    private float ReadSensitivity()
    {
        if (store != null && !store.HasKey("mouseSensitivity") && store.HasKey("lookSensitivity"))
        {
            float old = store.GetFloat("lookSensitivity", float.NaN);
            if (float.IsFinite(old) && old >= 0.1f && old <= 5f) return Math.Clamp(old * 5f, MinSensitivity, MaxSensitivity);
            Damaged("lookSensitivity", "is not a number from 0.1 to 5", F(LookSensitivity));
            return LookSensitivity;
        }
        return ReadFloat("mouseSensitivity", LookSensitivity, MinSensitivity, MaxSensitivity);
    }

    // Earlier choices, by their earlier names: shown always, hidden always, hidden while keys were used.
    private TouchControlsShown ReadTouchControls()
    {
        string v = store != null && store.HasKey("touchControls") ? store.GetString("touchControls", "") : "";
        return v switch
        {
            "Shown" => TouchControlsShown.Always,
            "Hidden" => TouchControlsShown.Never,
            "HiddenWhileKeys" => TouchControlsShown.Auto,
            _ => ReadEnum("touchControls", TouchControls),
        };
    }

    private T ReadEnum<T>(string key, T fallback) where T : struct, Enum
    {
        if (store == null || !store.HasKey(key)) return fallback;
        string v = store.GetString(key, "\0");
        if (Enum.TryParse<T>(v, ignoreCase: false, out var e) && Enum.IsDefined(e) && v == e.ToString()) return e;
        Damaged(key, "is not one of the choices", fallback.ToString());
        return fallback;
    }

    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
