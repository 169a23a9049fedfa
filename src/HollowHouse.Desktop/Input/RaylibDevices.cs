/*
 * Polls raylib for one frame's keyboard, mouse, wheel and gamepad state and answers the binding
 * table's questions about it. InputBackend.Read calls BeginFrame first, which refreshes the wheel
 * and the gamepad snapshot and lists new presses; RightStick and Bindings.Evaluate come after it.
 * Wheel and gamepad answers come from that stored state, while key and mouse button queries go to
 * raylib at the moment they are asked. Two lookup tables translate the engine's key and button
 * values into raylib's.
 */
using HollowHouse.Engine.Input;
using HollowHouse.Engine.Platform;
using Raylib_cs;

namespace HollowHouse.Desktop.Input;

/// <summary>Keyboard, mouse buttons, the first connected gamepad and the wheel, as raylib reports them this frame.</summary>
internal sealed class RaylibDevices : IInputDevices
{
    /// <summary>
    /// Indexed by the InputKey value; KeyboardKey.Null marks a key with no raylib counterpart, and
    /// readers must skip it.
    /// </summary>
    private static readonly KeyboardKey[] Keys = BuildKeys();
    /// <summary>
    /// Indexed by the PointerButton value. The left button is never reported from here, because
    /// InputBackend turns it into finger 0 or the captured click.
    /// </summary>
    private static readonly MouseButton[] MouseButtons = [MouseButton.Left, MouseButton.Left, MouseButton.Right, MouseButton.Middle, MouseButton.Side, MouseButton.Extra];
    private const int PadSlots = 4;
    /// <summary>
    /// Two buffers that swap roles each frame, so presses can be found by comparison without
    /// allocating.
    /// </summary>
    private GamepadState pad = new(), padBefore = new();
    private int padIndex = -1;
    private readonly GameLog? log;

    public RaylibDevices(GameLog? log = null) => this.log = log;

    public float MouseWheel { get; private set; }

    /// <summary>Reads the per-frame values once, before the binding table asks; lists what went down into <paramref name="pressed"/>.</summary>
    public void BeginFrame(List<InputSource>? pressed = null)
    {
        MouseWheel = Raylib.GetMouseWheelMove();
        (pad, padBefore) = (padBefore, pad);
        // After the swap, pad is the older buffer, so overwriting it leaves last frame's state
        // intact in padBefore.
        ReadPad(pad);
        // A null list skips only the listing; the wheel and gamepad are already up to date.
        if (pressed == null) return;
        // A wheel step is a press too, for the lists that scroll by it (it cannot be bound to a button).
        if (MouseWheel != 0f) pressed.Add(InputSource.Wheel(MouseWheel > 0f ? 1f : -1f));
        for (int i = 1; i < Keys.Length; i++)
            if (Keys[i] != KeyboardKey.Null && Raylib.IsKeyPressed(Keys[i])) pressed.Add(InputSource.Key((InputKey)i));
        for (int i = (int)PointerButton.Right; i < MouseButtons.Length; i++)
            if (Raylib.IsMouseButtonPressed(MouseButtons[i])) pressed.Add(InputSource.Mouse((PointerButton)i));
        GamepadMapping.WentDown(padBefore, pad, pressed);
    }

    /// <summary>The first gamepad connected; plugged in or out at any time, with a line in the log each time.</summary>
    private void ReadPad(GamepadState into)
    {
        int found = -1;
        // The lowest occupied slot wins: with pads in 1 and 3, slot 1 is read, and a pad later
        // appearing in slot 0 takes over.
        for (int i = 0; i < PadSlots; i++)
            if (Raylib.IsGamepadAvailable(i)) { found = i; break; }
        if (found != padIndex)
        {
            if (found >= 0) log?.Info($"Gamepad {found} connected: {Raylib.GetGamepadName_(found)}.");
            else log?.Info("Gamepad disconnected.");
            padIndex = found;
        }
        // With no pad only Connected is written; buttons and axes keep older values, so Connected
        // must be checked before they are used.
        into.Connected = found >= 0;
        if (!into.Connected) return;
        // The index is cast straight to raylib's enum, so GamepadState must keep raylib's
        // numbering. Button 0 is raylib's unknown button and is skipped.
        for (int b = 1; b < GamepadState.ButtonCount; b++) into.Buttons[b] = Raylib.IsGamepadButtonDown(found, (GamepadButton)b);
        for (int a = 0; a < GamepadState.AxisCount; a++) into.Axes[a] = Raylib.GetGamepadAxisMovement(found, (GamepadAxis)a);
    }

    /// <summary>The gamepad's right stick, y up (0 with no pad): the host turns it into looking.</summary>
    public (float X, float Y) RightStick => (GamepadMapping.Axis(pad, PadAxis.RightX), GamepadMapping.Axis(pad, PadAxis.RightY));

    public bool IsKeyDown(InputKey key)
    {
        int i = (int)key;
        // A value outside the table reads as not held instead of throwing.
        return i > 0 && i < Keys.Length && Keys[i] != KeyboardKey.Null && Raylib.IsKeyDown(Keys[i]);
    }

    public bool IsMouseButtonDown(PointerButton button)
    {
        int i = (int)button;
        return i > (int)PointerButton.Left && i < MouseButtons.Length && Raylib.IsMouseButtonDown(MouseButtons[i]);
    }

    public bool IsPadButtonDown(PadButton button) => GamepadMapping.IsDown(pad, button);

    public float GetPadAxis(PadAxis axis) => GamepadMapping.Axis(pad, axis);

    private static KeyboardKey[] BuildKeys()
    {
        // Sized by the number of InputKey members, so their values must run from 0 without gaps; a
        // larger value would throw while the type initializes. Entries not set below stay
        // KeyboardKey.Null.
        var keys = new KeyboardKey[Enum.GetValues<InputKey>().Length];
        // Needs the letters consecutive in both enums: i = 2 pairs C with C. The digit and
        // function key loops rely on the same.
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
}
