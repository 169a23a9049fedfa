namespace HollowHouse.Engine.Loop;

public enum GuiPassKind
{
    /// <summary>First pass of a frame: measure and place.</summary>
    Layout,
    /// <summary>One per input event of the frame.</summary>
    Input,
    /// <summary>Last pass of a frame: draw.</summary>
    Repaint,
}

/// <summary>One of the frame's GUI passes. Every pass of a frame sees the same touches.</summary>
public readonly record struct GuiPass(GuiPassKind Kind, int EventIndex);
