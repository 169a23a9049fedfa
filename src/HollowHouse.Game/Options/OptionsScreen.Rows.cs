/*
 * Fills the two row lists of the options screen once, when the screen is attached to the world.
 * Each row holds delegates over the settings or bindings object fetched at that moment: the value
 * delegate is run again by Refresh when a Version number has changed, the others run on a key or
 * click. The order of the Add calls is the order on screen, and neither list is cleared here, so a
 * second build would double the rows.
 */
using System.Globalization;
using HollowHouse.Engine;
using HollowHouse.Engine.Input;

namespace HollowHouse.Game.Options;

public sealed partial class OptionsScreen
{
    private void BuildMainRows(World w)
    {
        var s = PlayerSettings.Of(w);
        // Rounding to a whole multiple of the step pulls in odd values and keeps float error from
        // piling up: 72 stepped by +5 is 77, 77 / 5 = 15.4 rounds to 15, giving 75 before the
        // clamp.
        static float Step(float v, int dir, float step, float min, float max) => Math.Clamp(MathF.Round((v + dir * step) / step) * step, min, max);
        // A row with no choose action answers Enter with change(1), so a toggle may ignore its
        // argument; a row with no change action ignores left and right.
        void Add(string label, Func<string> value, Action<int>? change = null, Action? choose = null) => mainRows.Add(new Row(label, value, change, choose));

        Add("Mouse look", () => OnOff(s.MouseLook), _ => s.SetMouseLook(!s.MouseLook));
        Add("Look sensitivity", () => s.LookSensitivity.ToString("0.0", CultureInfo.InvariantCulture) + "x",
            d => s.SetLookSensitivity(Step(s.LookSensitivity, d, 0.1f, PlayerSettings.MinSensitivity, PlayerSettings.MaxSensitivity)));
        Add("Invert vertical look", () => OnOff(s.InvertLook), _ => s.SetInvertLook(!s.InvertLook));
        Add("Field of view", () => ((int)MathF.Round(s.FieldOfView)).ToString(CultureInfo.InvariantCulture) + "°",
            d => s.SetFieldOfView(Step(s.FieldOfView, d, 5f, PlayerSettings.MinFieldOfView, PlayerSettings.MaxFieldOfView)));
        // Left and right step the volume; Enter, or a click on the label, mutes instead and leaves
        // the step to the arrows.
        Add("Volume: everything", () => s.MuteAll ? "Muted" : Percent(s.VolumeAll),
            d => s.SetVolumeAll(Step(s.VolumeAll, d, 0.1f, 0f, 1f)), () => s.SetMuteAll(!s.MuteAll));
        Add("Volume: music and ambience", () => s.MuteMusic ? "Muted" : Percent(s.VolumeMusic),
            d => s.SetVolumeMusic(Step(s.VolumeMusic, d, 0.1f, 0f, 1f)), () => s.SetMuteMusic(!s.MuteMusic));
        Add("Volume: effects", () => s.MuteEffects ? "Muted" : Percent(s.VolumeEffects),
            d => s.SetVolumeEffects(Step(s.VolumeEffects, d, 0.1f, 0f, 1f)), () => s.SetMuteEffects(!s.MuteEffects));
        Add("Brightness", () => Percent(s.Brightness),
            d => s.SetBrightness(Step(s.Brightness, d, 0.05f, PlayerSettings.MinBrightness, PlayerSettings.MaxBrightness)),
            () => BrightnessCalibration.Show(w));
        Add("Head-bob", () => s.HeadBob <= 0f ? "Off" : Percent(s.HeadBob), d => s.SetHeadBob(Step(s.HeadBob, d, 0.1f, 0f, 1f)));
        Add("Camera kick and shake", () => OnOff(s.CameraKick), _ => s.SetCameraKick(!s.CameraKick));
        Add("Display", () => s.FullScreen ? "Full screen" : "Window", _ => s.SetFullScreen(!s.FullScreen));
        Add("Window size", () => s.WindowSize, d => s.SetWindowSize(Cycle(PlayerSettings.WindowSizes, s.WindowSize, d)));
        Add("Vertical sync", () => OnOff(s.VSync), _ => s.SetVSync(!s.VSync));
        Add("Frame cap", () => s.VSync ? "(vertical sync)" : s.FrameCap == 0 ? "None" : s.FrameCap.ToString(CultureInfo.InvariantCulture) + " fps",
            d => s.SetFrameCap(Cycle(PlayerSettings.FrameCaps, s.FrameCap, d)));
        Add("Dynamic resolution", () => OnOff(s.DynamicResolution), _ => s.SetDynamicResolution(!s.DynamicResolution));
        // Right is sharper; it stops at either end rather than jump from the finest picture to the coarsest. A fixed
        // scale chosen turns the dynamic one off.
        Add("Render scale", () => s.DynamicResolution ? "(dynamic)" : s.RenderScalePercent.ToString(CultureInfo.InvariantCulture) + "%",
            d =>
            {
                if (s.DynamicResolution) s.SetDynamicResolution(false);
                // Subtracting d makes Right move to a lower index: from 2 to 1, and at 0 the clamp
                // holds it. A percentage not in the table has index -1 and lands on 0 either way.
                s.SetRenderScale(PlayerSettings.RenderScales[Math.Clamp(Array.IndexOf(PlayerSettings.RenderScales, s.RenderScalePercent) - d, 0, PlayerSettings.RenderScales.Length - 1)]);
            });
        // Wraps round the three choices; the added 3 keeps the sum from going negative, so Left
        // from 0 gives (0 - 1 + 3) % 3 = 2.
        Add("On-screen controls", () => s.TouchControls.ToString(), d => s.SetTouchControls((TouchControlsShown)(((int)s.TouchControls + d + 3) % 3)));
        Add("Crouch", () => s.CrouchToggle ? "Toggle" : "Hold", _ => s.SetCrouchToggle(!s.CrouchToggle));
        Add("Captions", () => OnOff(s.Captions), _ => s.SetCaptions(!s.Captions));
        Add("Caption size", () => s.CaptionSize.ToString(), d => s.SetCaptionSize((CaptionSize)Math.Clamp((int)s.CaptionSize + d, 0, 2)));
        Add("Controls...", () => "", null, () => ShowPage(controlRows));
        Add("Back", () => "", null, Close);
    }

    private void BuildControlRows(World w)
    {
        var b = PlayerBindings.Of(w);
        controlRows.Add(new Row("Reset to defaults", () => "", null, () =>
        {
            b.ResetToDefaults();
            status = "Every control is back to its default.";
        }));
        foreach (var binding in b.Table.All)
        {
            // A button takes one row; an axis takes two, one for each sign, as each direction has
            // its own input.
            if (!binding.IsAxis) AddSlot(b, binding.Name, binding.Name, 1f);
            else if (binding.Name != "Mouse Scroll Wheel")
            {
                AddSlot(b, binding.Name + " +", binding.Name, 1f);
                AddSlot(b, binding.Name + " -", binding.Name, -1f);
            }
        }
        controlRows.Add(new Row("Back", () => "", null, () => ShowPage(mainRows)));
    }

    /// <summary>
    /// One row serves both columns: it stores the keys slot, and choosing it copies that slot with
    /// the column selected then.
    /// </summary>
    private void AddSlot(PlayerBindings b, string label, string name, float sign)
    {
        var keys = new BindingSlot(name, BindingColumn.Keys, sign);
        var pad = new BindingSlot(name, BindingColumn.Pad, sign);
        controlRows.Add(new Row(label, () => Show(b, keys), null, null, keys, () => Show(b, pad)));
    }

    private static string Show(PlayerBindings b, BindingSlot slot) =>
        Rebinding.Current(b.Table, slot) is { } s ? Rebinding.Describe(s) : "-";

    /// <summary>
    /// Steps through the choices with wrap-around: of four, -1 from index 0 gives (0 - 1 + 4) % 4 =
    /// 3. The array must not be empty.
    /// </summary>
    private static T Cycle<T>(T[] choices, T now, int dir)
    {
        int i = Array.IndexOf(choices, now);
        // A value not in the list counts as the first, so Right from it gives the second choice.
        if (i < 0) i = 0;
        return choices[(i + dir + choices.Length) % choices.Length];
    }
}
