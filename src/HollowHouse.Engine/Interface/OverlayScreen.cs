using System.Numerics;

namespace HollowHouse.Engine.Interface;

/// <summary>
/// The base of our screens over the game (options, help, a dialog, an ad, ...): it owns what every such screen
/// needs and must not get wrong by itself. Shown, it goes on top of the stack (within its band), so the screen
/// that came last answers the devices; the press that opened it is not taken as its own; under another screen that
/// takes the input it waits; it lays itself out on a panel of <see cref="PanelSize"/> reference pixels, centred
/// and scaled as the canvas is, and hit-tests in the same layout it draws with. A new screen says its panel's size,
/// what it does with the devices (<see cref="Answer"/>) and what it draws (<see cref="Paint"/>), in a few lines.
/// </summary>
public abstract class OverlayScreen : IOverlay
{
    private bool shown, fresh, raise;
    private long openedIn;
    private static long shownCount;

    /// <summary>When it last came up, in order among all screens: the later one goes on top.</summary>
    internal long ShownSerial { get; private set; }

    /// <summary>Finger 0 as the screen reads it, in drawing pixels; read before <see cref="Answer"/>.</summary>
    protected OverlayPointer Pointer { get; } = new();

    public virtual bool IsShown => shown;
    public abstract bool BlocksInput { get; }
    public abstract bool PausesGame { get; }

    /// <inheritdoc cref="IOverlay.HidesWorld"/>
    public virtual bool HidesWorld => false;

    /// <summary>Screens of a higher band stay above those of a lower one whatever order they are shown in (an ad over a dialog).</summary>
    public virtual int Band => 0;

    /// <summary>Size of the panel in reference pixels (1280 × 720); the whole screen when zero.</summary>
    protected virtual Vector2 PanelSize => Vector2.Zero;

    /// <summary>False lays the panel out in window pixels from the top-left, unscaled (the ad, the developer panel).</summary>
    protected virtual bool Scaled => true;

    /// <summary>The band of the drawing the screen draws in.</summary>
    protected virtual DrawLayer Layer => DrawLayer.Overlay;

    /// <summary>Shows the screen: on top from the next frame, deaf to the frame it was opened in.</summary>
    protected void ShowOnTop()
    {
        shown = true;
        Opened();
    }

    /// <summary>For a screen whose <see cref="IsShown"/> follows its own state (a queue of ads): it has just come up.</summary>
    protected void Opened()
    {
        fresh = true;
        openedIn = Loop.FrameLoop.RunningFrame;
        ShownSerial = Interlocked.Increment(ref shownCount);
        raise = true;
        Pointer.Reset();
    }

    protected void Hide() => shown = false;

    /// <summary>The layout of the panel on a screen of this size.</summary>
    public OverlayLayout LayoutFor(Vector2 screen) => OverlayLayout.For(screen, PanelSize, Scaled);

    public void Step(World world, float realSeconds)
    {
        if (raise)
        {
            raise = false;
            world.OverlayStack.Raise(this, Band);
        }
        Tick(world, realSeconds);
        if (!IsShown) return;
        // Opened during this frame, the press that opened it is still in the frame's input; opened between frames, the
        // coming input is new.
        if (fresh)
        {
            fresh = false;
            if (openedIn != 0 && openedIn == Loop.FrameLoop.RunningFrame) return;
        }
        // Under another screen that takes the input (a dialog, an ad, the brightness screen), it waits.
        if (BlocksInput && !OverlayPointer.IsTopmost(world, this)) return;
        Pointer.Read(world);
        Answer(world, LayoutFor(world.ScreenSize));
    }

    public void Draw(ScreenDrawList list, Vector2 screen) => Paint(new OverlayPainter(list, LayoutFor(screen), Layer));

    /// <summary>Runs every host frame while shown, on top or not, before the devices are read (clocks, fades).</summary>
    protected virtual void Tick(World world, float realSeconds) { }

    /// <summary>The devices' input of the frame, when this screen answers them; the pointer is read.</summary>
    protected virtual void Answer(World world, OverlayLayout layout) { }

    /// <summary>Draws the screen in its layout.</summary>
    protected abstract void Paint(OverlayPainter p);

    /// <summary>A press of finger 0 that went down and came up on a rectangle of the panel (reference pixels).</summary>
    protected bool Pressed(in OverlayLayout layout, float x, float y, float width, float height) =>
        Pointer.Pressed(layout.At(x, y, width, height));
}
