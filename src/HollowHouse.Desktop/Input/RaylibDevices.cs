using HollowHouse.Engine.Input;
using Raylib_cs;

namespace HollowHouse.Desktop.Input;

/// <summary>Keyboard, the first gamepad and the wheel, as raylib reports them this frame.</summary>
internal sealed class RaylibDevices : IInputDevices
{
    private static readonly KeyboardKey[] Keys = BuildKeys();
    private static readonly GamepadButton[] PadButtons = BuildPadButtons();
    private const int Pad = 0;
    private bool padAvailable;

    public float MouseWheel { get; private set; }

    /// <summary>Reads the per-frame values once, before the binding table asks.</summary>
    public void BeginFrame()
    {
        MouseWheel = Raylib.GetMouseWheelMove();
        padAvailable = Raylib.IsGamepadAvailable(Pad);
    }

    public bool IsKeyDown(InputKey key)
    {
        int i = (int)key;
        return i > 0 && i < Keys.Length && Keys[i] != KeyboardKey.Null && Raylib.IsKeyDown(Keys[i]);
    }

    public bool IsPadButtonDown(PadButton button)
    {
        int i = (int)button;
        return padAvailable && i > 0 && i < PadButtons.Length && Raylib.IsGamepadButtonDown(Pad, PadButtons[i]);
    }

    public float GetPadAxis(PadAxis axis)
    {
        if (!padAvailable) return 0f;
        float v = axis switch
        {
            PadAxis.LeftX => Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX),
            // raylib's sticks count y downwards; the table's y is up.
            PadAxis.LeftY => -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY),
            PadAxis.RightX => Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX),
            PadAxis.RightY => -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY),
            // Triggers rest at −1 in raylib.
            PadAxis.LeftTrigger => (Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger) + 1f) * 0.5f,
            PadAxis.RightTrigger => (Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) + 1f) * 0.5f,
            _ => 0f,
        };
        return MathF.Abs(v) < 0.15f ? 0f : v; // sticks never rest at exactly 0
    }

    private static KeyboardKey[] BuildKeys()
    {
        var keys = new KeyboardKey[Enum.GetValues<InputKey>().Length];
        for (int i = 0; i < 26; i++) keys[(int)InputKey.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) keys[(int)InputKey.D0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) keys[(int)InputKey.F1 + i] = KeyboardKey.F1 + i;
        void Map(InputKey k, KeyboardKey r) => keys[(int)k] = r;
        Map(InputKey.Space, KeyboardKey.Space);
        Map(InputKey.Enter, KeyboardKey.Enter);
        Map(InputKey.Tab, KeyboardKey.Tab);
        Map(InputKey.Backspace, KeyboardKey.Backspace);
        Map(InputKey.Escape, KeyboardKey.Escape);
        Map(InputKey.Insert, KeyboardKey.Insert);
        Map(InputKey.Delete, KeyboardKey.Delete);
        Map(InputKey.Home, KeyboardKey.Home);
        Map(InputKey.End, KeyboardKey.End);
        Map(InputKey.PageUp, KeyboardKey.PageUp);
        Map(InputKey.PageDown, KeyboardKey.PageDown);
        Map(InputKey.LeftShift, KeyboardKey.LeftShift);
        Map(InputKey.RightShift, KeyboardKey.RightShift);
        Map(InputKey.LeftControl, KeyboardKey.LeftControl);
        Map(InputKey.RightControl, KeyboardKey.RightControl);
        Map(InputKey.LeftAlt, KeyboardKey.LeftAlt);
        Map(InputKey.RightAlt, KeyboardKey.RightAlt);
        Map(InputKey.Up, KeyboardKey.Up);
        Map(InputKey.Down, KeyboardKey.Down);
        Map(InputKey.Left, KeyboardKey.Left);
        Map(InputKey.Right, KeyboardKey.Right);
        Map(InputKey.Minus, KeyboardKey.Minus);
        Map(InputKey.Equal, KeyboardKey.Equal);
        Map(InputKey.LeftBracket, KeyboardKey.LeftBracket);
        Map(InputKey.RightBracket, KeyboardKey.RightBracket);
        Map(InputKey.Semicolon, KeyboardKey.Semicolon);
        Map(InputKey.Apostrophe, KeyboardKey.Apostrophe);
        Map(InputKey.Comma, KeyboardKey.Comma);
        Map(InputKey.Period, KeyboardKey.Period);
        Map(InputKey.Slash, KeyboardKey.Slash);
        Map(InputKey.Backslash, KeyboardKey.Backslash);
        Map(InputKey.Grave, KeyboardKey.Grave);
        return keys;
    }

    private static GamepadButton[] BuildPadButtons()
    {
        var b = new GamepadButton[Enum.GetValues<PadButton>().Length];
        b[(int)PadButton.FaceDown] = GamepadButton.RightFaceDown;
        b[(int)PadButton.FaceRight] = GamepadButton.RightFaceRight;
        b[(int)PadButton.FaceLeft] = GamepadButton.RightFaceLeft;
        b[(int)PadButton.FaceUp] = GamepadButton.RightFaceUp;
        b[(int)PadButton.LeftBumper] = GamepadButton.LeftTrigger1;
        b[(int)PadButton.RightBumper] = GamepadButton.RightTrigger1;
        b[(int)PadButton.LeftTrigger] = GamepadButton.LeftTrigger2;
        b[(int)PadButton.RightTrigger] = GamepadButton.RightTrigger2;
        b[(int)PadButton.Back] = GamepadButton.MiddleLeft;
        b[(int)PadButton.Start] = GamepadButton.MiddleRight;
        b[(int)PadButton.LeftStick] = GamepadButton.LeftThumb;
        b[(int)PadButton.RightStick] = GamepadButton.RightThumb;
        b[(int)PadButton.DpadUp] = GamepadButton.LeftFaceUp;
        b[(int)PadButton.DpadDown] = GamepadButton.LeftFaceDown;
        b[(int)PadButton.DpadLeft] = GamepadButton.LeftFaceLeft;
        b[(int)PadButton.DpadRight] = GamepadButton.LeftFaceRight;
        return b;
    }
}
