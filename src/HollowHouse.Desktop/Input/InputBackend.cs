using HollowHouse.Engine.Interface;
using System.Numerics;
using HollowHouse.Engine.Input;
using Raylib_cs;

namespace HollowHouse.Desktop.Input;

/// <summary>
/// Turns the window's devices into one frame's input: the left mouse button is finger 0 (pixels from the
/// bottom-left, y up), keys and gamepad go through the binding table, Escape is the game's.
/// </summary>
internal sealed class InputBackend
{
    private readonly TouchTracker fingers = new();
    private readonly RaylibDevices devices = new();

    public InputBackend(InputBindings bindings) => Bindings = bindings;

    public InputBindings Bindings { get; }

    public FrameInput Frame { get; } = new();

    /// <summary>Reads the devices into <see cref="Frame"/> for a render target of this size.</summary>
    public FrameInput Read(Vector2 renderSize)
    {
        var f = Frame;
        f.Clear();
        devices.BeginFrame();

        // The mouse counts in window coordinates; the game counts render pixels from the bottom edge.
        float sx = renderSize.X / MathF.Max(1, Raylib.GetScreenWidth());
        float sy = renderSize.Y / MathF.Max(1, Raylib.GetScreenHeight());
        var mouse = Raylib.GetMousePosition();
        var point = ScreenSpace.FlipY(new Vector2(mouse.X * sx, mouse.Y * sy), renderSize.Y);
        f.PointerPosition = point;
        if (Raylib.IsMouseButtonDown(MouseButton.Left)) fingers.Hold(0, point);
        else fingers.Lift(0);
        fingers.Emit(f.Touches);

        Bindings.Evaluate(devices, f);
        f.EscapeHeld = Raylib.IsKeyDown(KeyboardKey.Escape);
        return f;
    }

    /// <summary>Lifts the mouse finger (the window lost focus while it was held).</summary>
    public void LiftAll() => fingers.Lift(0);
}
