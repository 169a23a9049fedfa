using System.Numerics;
using HollowHouse.Engine.Input;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Platform;
using Raylib_cs;

namespace HollowHouse.Desktop.Input;

/// <summary>
/// Turns the window's devices into one frame's input: the left mouse button is finger 0 (pixels from the
/// bottom-left, y up), keys and gamepad go through the binding table, Escape is the game's.
/// </summary>
internal sealed class InputBackend
{
    /// <summary>Look pixels a fully pushed right stick gives in a second (180° a second at sensitivity 1).</summary>
    public const float StickLookSpeed = 4500f;

    private readonly TouchTracker fingers = new();
    private readonly RaylibDevices devices;
    private bool captured;
    private int settleFrames;
    private bool landed, warpLower, raw;
    private Vector2 warpedTo = new(-1f, -1f);

    public InputBackend(InputBindings bindings, GameLog? log = null)
    {
        Bindings = bindings;
        devices = new RaylibDevices(log);
    }

    /// <summary>
    /// The pointer is captured for looking: hidden and brought back near the middle of the window once it moved, its
    /// motion from there the look. It stays a real pointer, so a touch (a press landing on a touch control) is
    /// found where it lands; with <see cref="RawLook"/> the library captures it raw instead.
    /// </summary>
    public bool Captured => captured;

    /// <summary>Whether a point (render pixels from the bottom-left) is on a touch control: a press there is a finger.</summary>
    public Func<Vector2, bool>? IsTouchControl { get; set; }

    /// <summary>The virtual button held while the captured pointer's left button is down elsewhere.</summary>
    public string? CapturedClick { get; set; }

    /// <summary>
    /// The next capture reads the mouse raw, held in the window by the library (no pointer acceleration), for a player
    /// who never uses the touch controls: a press is then never a touch.
    /// </summary>
    public bool RawLook { get; set; }

    /// <summary>Captures the pointer for looking (true) or gives it back.</summary>
    public void Capture(bool on)
    {
        if (on == captured) return;
        captured = on;
        if (on)
        {
            raw = RawLook;
            if (raw) Raylib.DisableCursor();
            else
            {
                Raylib.HideCursor();
                Centre();
            }
            // The first frames after capturing carry the jump to the middle.
            settleFrames = 2;
            fingers.Lift(0);
        }
        else if (raw) Raylib.EnableCursor();
        else Raylib.ShowCursor();
    }

    // Back near the middle once it moved, to one of two places by turns: the window system drops the first motion
    // that lands where the pointer was last seen before a warp, which with one place is any repeat of a move.
    private void Centre()
    {
        var at = Raylib.GetMousePosition();
        if (at == warpedTo) return;
        warpLower = !warpLower;
        int x = Raylib.GetScreenWidth() / 2, y = Raylib.GetScreenHeight() / 2 + (warpLower ? 100 : -100);
        Raylib.SetMousePosition(x, y);
        warpedTo = new Vector2(x, y);
    }

    public InputBindings Bindings { get; }

    public FrameInput Frame { get; } = new();

    /// <summary>Reads the devices into <see cref="Frame"/> for a render target of this size.</summary>
    public FrameInput Read(Vector2 renderSize, float realSeconds = 0f)
    {
        var f = Frame;
        f.Clear();
        devices.BeginFrame(f.PressedSources);

        // The mouse counts in window coordinates; the game counts render pixels from the bottom edge.
        float sx = renderSize.X / MathF.Max(1, Raylib.GetScreenWidth());
        float sy = renderSize.Y / MathF.Max(1, Raylib.GetScreenHeight());
        var mouse = Raylib.GetMousePosition();
        var point = ScreenSpace.FlipY(new Vector2(mouse.X * sx, mouse.Y * sy), renderSize.Y);
        f.PointerPosition = point;
        bool clicked = false;
        if (captured)
        {
            bool onControl = !raw && IsTouchControl?.Invoke(point) == true;
            if (onControl && Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                // A touch on the controls (or a press that jumped there): the pointer is the finger's until it is
                // moved as a mouse again.
                captured = false;
                Raylib.ShowCursor();
                fingers.Hold(0, point);
            }
            else
            {
                // Looking: the mouse is no finger; its motion (and the right stick) turns the view.
                fingers.Lift(0);
                var d = Raylib.GetMouseDelta();
                if (settleFrames > 0) { settleFrames--; d = Vector2.Zero; }
                // A jump onto a control is a touch landing, not a turn: left there one frame for the press to follow.
                if (onControl && !landed)
                {
                    landed = true;
                    d = Vector2.Zero;
                }
                else
                {
                    landed = false;
                    if (!raw) Centre();
                }
                var (rx, ry) = devices.RightStick;
                float step = StickLookSpeed * Math.Clamp(realSeconds, 0f, 0.1f);
                f.LookDelta = new Vector2(d.X * sx + rx * step, d.Y * sy - ry * step);
                clicked = Raylib.IsMouseButtonDown(MouseButton.Left);
            }
        }
        else if (Raylib.IsMouseButtonDown(MouseButton.Left)) fingers.Hold(0, point);
        else fingers.Lift(0);
        fingers.Emit(f.Touches);

        Bindings.Evaluate(devices, f);
        if (clicked && CapturedClick != null) f.HeldButtons.Add(CapturedClick);
        f.EscapeHeld = Raylib.IsKeyDown(KeyboardKey.Escape);
        return f;
    }

    /// <summary>Lifts the mouse finger (the window lost focus while it was held).</summary>
    public void LiftAll() => fingers.Lift(0);
}
