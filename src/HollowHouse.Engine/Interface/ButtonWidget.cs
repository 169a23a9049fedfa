using HollowHouse.Engine.Input;

namespace HollowHouse.Engine.Interface;

/// <summary>
/// A pressable rectangle bound to an operation: a touch (or the mouse, finger 0) that begins on it and ends on it
/// runs <see cref="OnClick"/>; one that slides off before it ends does not. Its look is the image widget on the
/// same object, whose colour it swaps while held. A finger on it, or <see cref="Press"/>, sounds the world's
/// <see cref="PressSound"/>.
/// </summary>
public sealed class ButtonWidget : Widget
{
    private int trackedFinger = -1;
    private ImageWidget? image;
    private Colour restColour;

    public Action? OnClick;

    public bool Interactable = true;

    /// <summary>Colour of the image while a finger holds the button; null leaves it alone.</summary>
    public Colour? PressedColour;

    /// <summary>A finger that began on the button is still down.</summary>
    public bool IsHeld => trackedFinger >= 0;

    /// <summary>Times the button has been pressed (for tests and the log).</summary>
    public int ClickCount { get; private set; }

    public ButtonWidget() => CatchesTouches = true;

    protected override void OnFirstEnable()
    {
        image = GetComponent<ImageWidget>();
        if (image != null) restColour = image.Colour;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Release();
    }

    protected override void HandleTouches()
    {
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            // A lift lost while the game's input was held back leaves a stale finger: a new touch replaces it.
            if (t.FingerId == trackedFinger && t.Phase == TouchPhase.Began) Release();
            if (trackedFinger < 0)
            {
                if (t.Phase == TouchPhase.Began && Interactable && Contains(t.Position) && IsOnTopAt(t.Position)) Hold(t.FingerId);
                continue;
            }
            if (t.FingerId != trackedFinger) continue;
            if (t.Phase == TouchPhase.Cancelled) Release();
            else if (t.Phase == TouchPhase.Ended)
            {
                bool onIt = Contains(t.Position);
                Release();
                if (onIt && Interactable) Click();
            }
        }
    }

    // Whatever catches touches over the button (a lock, a panel that asks for it) takes the press instead.
    private bool IsOnTopAt(System.Numerics.Vector2 point)
    {
        var top = World.System<TouchTargets>().TopmostAt(point);
        return top == null || top == this;
    }

    /// <summary>A player's press from the keyboard or a pad: heard, then run as a completed touch would.</summary>
    public void Press()
    {
        World.FindSystem<PressSound>()?.Play(World);
        Click();
    }

    /// <summary>Runs the operation as a completed press would (silently: the press was heard as the finger went down).</summary>
    public void Click()
    {
        ClickCount++;
        try
        {
            OnClick?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"Button '{Object.Name}' failed: {e.Message}");
        }
    }

    private void Hold(int finger)
    {
        trackedFinger = finger;
        World.FindSystem<PressSound>()?.Play(World);
        if (image != null && PressedColour is { } c)
        {
            restColour = image.Colour;
            image.Colour = c;
        }
    }

    private void Release()
    {
        if (trackedFinger < 0) return;
        trackedFinger = -1;
        if (image != null && PressedColour != null) image.Colour = restColour;
    }
}
