using System.Numerics;

namespace HollowHouse.Engine.Input;

/// <summary>What a host's devices (or a test's script) say about one frame, before the world reads it.</summary>
public sealed class FrameInput
{
    public List<Touch> Touches { get; } = new();

    /// <summary>Names of the virtual buttons held down in this frame.</summary>
    public HashSet<string> HeldButtons { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, float> Axes { get; } = new(StringComparer.Ordinal);

    public bool EscapeHeld { get; set; }

    /// <summary>Pointer position in pixels from the bottom-left, y up; where the mouse is even without a press.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Raw pointer motion of the frame in pixels (x right, y down) while the pointer is captured for looking.</summary>
    public Vector2 LookDelta { get; set; }

    /// <summary>Device inputs that went down in this frame (keys, mouse and pad buttons, sticks pushed past half way).</summary>
    public List<InputSource> PressedSources { get; } = new();

    public void Clear()
    {
        LookDelta = Vector2.Zero;
        PressedSources.Clear();
        Touches.Clear();
        HeldButtons.Clear();
        Axes.Clear();
        EscapeHeld = false;
    }
}
