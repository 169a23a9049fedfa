using HollowHouse.Engine.Input;

namespace HollowHouse.Desktop.Input;

/// <summary>
/// One frame of a gamepad as the window library reports it once its mapping database has named the inputs:
/// buttons by the library's numbers, axes −1..1 with y down and triggers resting at −1.
/// </summary>
internal sealed class GamepadState
{
    public const int ButtonCount = 18, AxisCount = 6;

    public bool Connected;
    public readonly bool[] Buttons = new bool[ButtonCount];
    public readonly float[] Axes = new float[AxisCount];

    public void CopyTo(GamepadState other)
    {
        other.Connected = Connected;
        Array.Copy(Buttons, other.Buttons, ButtonCount);
        Array.Copy(Axes, other.Axes, AxisCount);
    }
}

/// <summary>
/// The library's gamepad numbers to the table's names: y turned up, triggers 0..1, a round dead zone on each
/// stick so a pad that never rests at exactly 0 does not drift, and the inputs that went down since the last frame.
/// </summary>
internal static class GamepadMapping
{
    /// <summary>A stick pushed less than this far (of its whole reach) counts as centred.</summary>
    public const float DeadZone = 0.2f;

    // The library's button numbers (raylib's GamepadButton): 1–4 d-pad up, right, down, left; 5–8 face up, right,
    // down, left; 9–12 bumpers and triggers (left 1, left 2, right 1, right 2); 13 back, 14 guide, 15 start; 16–17 sticks.
    private static readonly PadButton[] ByLibrary =
    [
        PadButton.None,
        PadButton.DpadUp, PadButton.DpadRight, PadButton.DpadDown, PadButton.DpadLeft,
        PadButton.FaceUp, PadButton.FaceRight, PadButton.FaceDown, PadButton.FaceLeft,
        PadButton.LeftBumper, PadButton.LeftTrigger, PadButton.RightBumper, PadButton.RightTrigger,
        PadButton.Back, PadButton.None, PadButton.Start,
        PadButton.LeftStick, PadButton.RightStick,
    ];

    public static bool IsDown(GamepadState pad, PadButton button)
    {
        if (!pad.Connected) return false;
        for (int i = 0; i < ByLibrary.Length; i++)
            if (ByLibrary[i] == button) return pad.Buttons[i];
        return false;
    }

    /// <summary>The table's axis value: −1..1 with y up for sticks (dead zone applied), 0..1 for triggers.</summary>
    public static float Axis(GamepadState pad, PadAxis axis)
    {
        if (!pad.Connected) return 0f;
        return axis switch
        {
            PadAxis.LeftX => Stick(pad.Axes[0], pad.Axes[1]).X,
            PadAxis.LeftY => -Stick(pad.Axes[0], pad.Axes[1]).Y,
            PadAxis.RightX => Stick(pad.Axes[2], pad.Axes[3]).X,
            PadAxis.RightY => -Stick(pad.Axes[2], pad.Axes[3]).Y,
            PadAxis.LeftTrigger => Math.Clamp((pad.Axes[4] + 1f) * 0.5f, 0f, 1f),
            PadAxis.RightTrigger => Math.Clamp((pad.Axes[5] + 1f) * 0.5f, 0f, 1f),
            _ => 0f,
        };
    }

    /// <summary>A round dead zone, the rest of the reach rescaled to start from 0.</summary>
    public static (float X, float Y) Stick(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return (0f, 0f);
        float m = MathF.Sqrt(x * x + y * y);
        if (m <= DeadZone) return (0f, 0f);
        float scale = MathF.Min(1f, (m - DeadZone) / (1f - DeadZone)) / m;
        return (x * scale, y * scale);
    }

    private static readonly PadAxis[] StickAxes = [PadAxis.LeftX, PadAxis.LeftY, PadAxis.RightX, PadAxis.RightY, PadAxis.LeftTrigger, PadAxis.RightTrigger];

    /// <summary>Adds the pad's inputs that went down between <paramref name="before"/> and <paramref name="now"/>.</summary>
    public static void WentDown(GamepadState before, GamepadState now, List<InputSource> into)
    {
        if (!now.Connected) return;
        for (int i = 1; i < ByLibrary.Length; i++)
            if (ByLibrary[i] != PadButton.None && now.Buttons[i] && !(before.Connected && before.Buttons[i]))
                into.Add(InputSource.Pad(ByLibrary[i]));
        foreach (var a in StickAxes)
        {
            float was = Axis(before, a), v = Axis(now, a);
            const float t = InputSource.StickPressThreshold;
            if (v >= t && was < t) into.Add(InputSource.Stick(a));
            else if (v <= -t && was > -t) into.Add(InputSource.Stick(a, -1f));
        }
    }
}
