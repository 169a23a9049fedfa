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
    /// <summary>Drag pixels a fully pushed right stick turns the view by in a second.</summary>
    public const float StickLookSpeed = 900f;

    private readonly TouchTracker fingers = new();
    private readonly RaylibDevices devices;
    private bool captured;
    private int settleFrames;

    public InputBackend(InputBindings bindings, GameLog? log = null)
    {
        Bindings = bindings;
        devices = new RaylibDevices(log);
    }

    /// <summary>The pointer is captured for looking: hidden, held in the window, its motion read raw.</summary>
    public bool Captured => captured;

    /// <summary>Captures the pointer for looking (true) or gives it back.</summary>
    public void Capture(bool on)
    {
        if (on == captured) return;
        captured = on;
        if (on)
        {
            Raylib.DisableCursor();
            // The first frames after capturing carry the jump of the re-centred pointer.
            settleFrames = 2;
            fingers.Lift(0);
        }
        else Raylib.EnableCursor();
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
        if (captured)
        {
            // Looking: the mouse is no finger; its raw motion (and the right stick) turns the view.
            fingers.Lift(0);
            var d = Raylib.GetMouseDelta();
            if (settleFrames > 0) { settleFrames--; d = Vector2.Zero; }
            var (rx, ry) = devices.RightStick;
            float step = StickLookSpeed * Math.Clamp(realSeconds, 0f, 0.1f);
            f.LookDelta = new Vector2(d.X * sx + rx * step, d.Y * sy - ry * step);
        }
        else if (Raylib.IsMouseButtonDown(MouseButton.Left)) fingers.Hold(0, point);
        else fingers.Lift(0);
        fingers.Emit(f.Touches);

        Bindings.Evaluate(devices, f);
        f.EscapeHeld = Raylib.IsKeyDown(KeyboardKey.Escape);
        return f;
    }

    /// <summary>Lifts the mouse finger (the window lost focus while it was held).</summary>
    public void LiftAll() => fingers.Lift(0);
}
