namespace HollowHouse.Engine.Input;

/// <summary>Keyboard keys as the binding table names them, whatever the host's own codes.</summary>
public enum InputKey
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Space, Enter, Tab, Backspace, Escape, Insert, Delete, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right,
    Minus, Equal, LeftBracket, RightBracket, Semicolon, Apostrophe, Comma, Period, Slash, Backslash, Grave,
}

/// <summary>Buttons of a gamepad laid out as the usual console pad (face buttons named by place).</summary>
public enum PadButton
{
    None,
    FaceDown, FaceRight, FaceLeft, FaceUp,
    LeftBumper, RightBumper, LeftTrigger, RightTrigger,
    Back, Start, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>Axes of a gamepad, −1 to 1, y up (pushing a stick forward is positive); triggers 0 to 1.</summary>
public enum PadAxis { None, LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>Mouse buttons as the binding table names them; the left one is finger 0 and is not bound.</summary>
public enum PointerButton { None, Left, Right, Middle, Side, Extra }

/// <summary>What the binding table asks of a host's devices for one frame.</summary>
public interface IInputDevices
{
    bool IsKeyDown(InputKey key);
    bool IsPadButtonDown(PadButton button);
    float GetPadAxis(PadAxis axis);

    bool IsMouseButtonDown(PointerButton button) => false;

    /// <summary>Wheel steps of this frame: +1 a notch away from the player, −1 towards.</summary>
    float MouseWheel { get; }
}
