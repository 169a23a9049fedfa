using System.Numerics;

namespace HollowHouse.Engine.Input;

/// <summary>The input of the current frame as components read it: touches, virtual buttons and axes, Escape.</summary>
public sealed class InputState
{
    private sealed class ButtonState
    {
        public bool Held;
        public bool WasHeld;
    }

    private readonly List<Touch> touches = new();
    private readonly List<Touch> hostTouches = new();
    private bool hostEscapeHeld;
    private bool hostEscapeWasHeld;
    private readonly Dictionary<string, ButtonState> buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private readonly List<InputSource> hostPressed = new();
    private FrameInput? next;
    private bool escapeHeld;
    private bool escapeWasHeld;

    /// <summary>Held back for this frame when an ad or a dialog covers the game.</summary>
    public bool Blocked { get; set; }

    /// <summary>The devices' touches even while the game's input is blocked: what an overlay on top reads.</summary>
    public IReadOnlyList<Touch> HostTouches => hostTouches;

    /// <summary>Escape went down in this frame, even while the game's input is blocked.</summary>
    public bool HostEscapePressed => hostEscapeHeld && !hostEscapeWasHeld;

    /// <summary>Device inputs that went down in this frame, even while the game's input is blocked (menus over the game, rebinding).</summary>
    public IReadOnlyList<InputSource> HostPressedSources => hostPressed;

    /// <summary>Raw pointer motion of the frame in pixels (x right, y down) while the pointer is captured; zero while blocked.</summary>
    public Vector2 LookDelta { get; private set; }

    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];
    public IReadOnlyList<Touch> Touches => touches;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Escape went down in this frame.</summary>
    public bool EscapePressed => !Blocked && escapeHeld && !escapeWasHeld;
    public bool EscapeHeld => !Blocked && escapeHeld;

    /// <summary>Number of input events in the frame: each GUI input pass handles one.</summary>
    public int GuiEventCount { get; private set; }

    /// <summary>The named virtual button is down in this frame.</summary>
    public bool GetButton(string name) => !Blocked && buttons.TryGetValue(name, out var b) && b.Held;

    /// <summary>The named virtual button went down in this frame.</summary>
    public bool GetButtonDown(string name) => !Blocked && buttons.TryGetValue(name, out var b) && b.Held && !b.WasHeld;

    public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Hands over what the devices said; read at the start of the next frame.</summary>
    public void Submit(FrameInput input) => next = input;

    /// <summary>The input the next frame will read (the play recorder takes it).</summary>
    internal FrameInput? Submitted => next;

    /// <summary>Reads the submitted input; the loop calls it at the start of every frame.</summary>
    internal void BeginFrame()
    {
        var input = next;
        touches.Clear();
        hostTouches.Clear();
        axes.Clear();
        hostEscapeWasHeld = hostEscapeHeld;
        hostEscapeHeld = input?.EscapeHeld ?? false;
        hostPressed.Clear();
        LookDelta = Vector2.Zero;
        if (input != null)
        {
            for (int i = 0; i < input.Touches.Count; i++) hostTouches.Add(input.Touches[i]);
            for (int i = 0; i < input.PressedSources.Count; i++) hostPressed.Add(input.PressedSources[i]);
        }
        escapeWasHeld = escapeHeld;
        escapeHeld = false;
        foreach (var b in buttons.Values)
        {
            b.WasHeld = b.Held;
            b.Held = false;
        }
        int events = 0;
        if (input != null && Blocked)
        {
            // Held keys are followed while the game's input is held back, unseen, so a key still down when the
            // overlay goes (the Escape that closed it) is not taken for a new press.
            foreach (var name in input.HeldButtons)
            {
                if (!buttons.TryGetValue(name, out var b)) buttons[name] = b = new ButtonState();
                b.Held = true;
            }
            escapeHeld = input.EscapeHeld;
        }
        else if (input != null)
        {
            for (int i = 0; i < input.Touches.Count; i++)
            {
                var t = input.Touches[i];
                touches.Add(t);
                if (t.Phase != TouchPhase.Stationary) events++;
            }
            foreach (var name in input.HeldButtons)
            {
                if (!buttons.TryGetValue(name, out var b)) buttons[name] = b = new ButtonState();
                b.Held = true;
                if (!b.WasHeld) events++;
            }
            foreach (var kv in input.Axes) axes[kv.Key] = kv.Value;
            escapeHeld = input.EscapeHeld;
            if (EscapePressed) events++;
            PointerPosition = input.PointerPosition;
            LookDelta = input.LookDelta;
        }
        GuiEventCount = events;
    }
}
