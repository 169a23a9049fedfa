using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Interface;

namespace HollowHouse.Services.Dialogs;

/// <summary>
/// The native alert-dialog service: one dialog at a time drawn over the game, which keeps running beneath it
/// but gets no input; dialogs shown while one is open wait their turn. A press on a button runs its callback;
/// Escape or a press outside the dialog closes it with the dismiss callback (or none).
/// </summary>
public sealed class NativeDialogService : OverlayScreen
{
    private sealed class Open
    {
        public required NativeDialog Dialog;
        public required string[] MessageLines;
    }

    private static readonly Colour Shade = new(0f, 0f, 0f, 0.55f);
    private static readonly Colour Box = new(0.96f, 0.96f, 0.97f, 1f);
    private static readonly Colour Ink = new(0.1f, 0.1f, 0.12f, 1f);
    private static readonly Colour ButtonColour = new(0.2f, 0.42f, 0.8f, 1f);

    private const float TitleSize = 30f;
    private const float MessageSize = 22f;
    private const float LineHeight = 28f;
    private const float ButtonHeight = 52f;

    private readonly Queue<Open> waiting = new();
    private readonly Action<string, Exception> reportFailure;
    private Open? current;

    public NativeDialogService(Action<string, Exception> reportFailure) => this.reportFailure = reportFailure;

    public override bool IsShown => current != null;
    public override bool BlocksInput => true;
    public override bool PausesGame => false;
    protected override bool Scaled => false;

    public NativeDialog? Current => current?.Dialog;
    public int WaitingCount => waiting.Count;

    /// <summary>Dialogs shown since launch (what a test reads).</summary>
    public List<NativeDialog> History { get; } = new();

    /// <summary>Shows the dialog now, or after the ones already open.</summary>
    public void Show(NativeDialog dialog)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        History.Add(dialog);
        var open = new Open { Dialog = dialog, MessageLines = Wrap(dialog.Message, 58) };
        if (current == null)
        {
            current = open;
            Opened();
        }
        else waiting.Enqueue(open);
    }

    /// <summary>Presses a button of the open dialog by its label, as the player would; false if it has none.</summary>
    public bool Press(string label)
    {
        var open = current;
        if (open == null) return false;
        var buttons = open.Dialog.Buttons;
        for (int i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].Label != label) continue;
            CloseWith(buttons[i].Callback, "button '" + label + "'");
            return true;
        }
        return false;
    }

    /// <summary>Closes the open dialog without a button.</summary>
    public void Dismiss()
    {
        if (current != null) CloseWith(current.Dialog.Dismissed, "dismiss callback");
    }

    private void CloseWith(Action? callback, string what)
    {
        current = waiting.Count > 0 ? waiting.Dequeue() : null;
        if (current != null) Opened();
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { reportFailure("dialog " + what, e); }
    }

    protected override void Answer(World world, OverlayLayout layout)
    {
        var open = current;
        if (open == null) return;
        if (world.Input.HostEscapePressed) { Dismiss(); return; }
        if (!Pointer.Released) return;
        var screen = layout.Screen;
        var box = BoxRect(open, screen);
        var buttons = open.Dialog.Buttons;
        for (int i = 0; i < buttons.Count; i++)
        {
            if (!Pointer.Pressed(ButtonRect(open, screen, i))) continue;
            Press(buttons[i].Label);
            return;
        }
        if (!box.Contains(Pointer.DownAt) && !box.Contains(Pointer.ReleasedAt)) Dismiss();
    }

    /// <summary>Where the i-th button of the open dialog is drawn, in pixels from the top-left; empty if none.</summary>
    public RectPx ButtonRect(Vector2 screen, int index) => current == null ? default : ButtonRect(current, screen, index);

    public RectPx DialogRect(Vector2 screen) => current == null ? default : BoxRect(current, screen);

    private static RectPx BoxRect(Open open, Vector2 screen)
    {
        float width = MathF.Min(720f, screen.X - 40f);
        float height = 40f + TitleSize + 24f + open.MessageLines.Length * LineHeight + 28f + ButtonHeight + 24f;
        return new RectPx((screen.X - width) / 2f, (screen.Y - height) / 2f, width, height);
    }

    private static RectPx ButtonRect(Open open, Vector2 screen, int index)
    {
        var box = BoxRect(open, screen);
        int n = open.Dialog.Buttons.Count;
        if (index < 0 || index >= n) return default;
        const float gap = 16f;
        float width = (box.Width - 48f - gap * (n - 1)) / n;
        return new RectPx(box.X + 24f + index * (width + gap), box.Y + box.Height - 24f - ButtonHeight, width, ButtonHeight);
    }

    protected override void Paint(OverlayPainter p)
    {
        var open = current;
        if (open == null) return;
        p.Shade(Shade);
        var box = BoxRect(open, p.Layout.Screen);
        p.ScreenRect(box, Box);
        p.Text(box.X + 24f, box.Y + 28f, box.Width - 48f, TitleSize + 8f, open.Dialog.Title, TitleSize, Ink);
        float y = box.Y + 40f + TitleSize + 24f;
        foreach (var line in open.MessageLines)
        {
            p.Text(box.X + 24f, y, box.Width - 48f, LineHeight, line, MessageSize, Ink);
            y += LineHeight;
        }
        var buttons = open.Dialog.Buttons;
        for (int i = 0; i < buttons.Count; i++)
        {
            var r = ButtonRect(open, p.Layout.Screen, i);
            p.Button(r.X, r.Y, r.Width, r.Height, buttons[i].Label, MessageSize, ButtonColour, Colour.White);
        }
    }

    /// <summary>Breaks a message into lines of about this many characters, at spaces.</summary>
    internal static string[] Wrap(string text, int width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = new System.Text.StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                if (line.Length > 0 && line.Length + 1 + word.Length > width)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }
                if (line.Length > 0) line.Append(' ');
                line.Append(word);
            }
            lines.Add(line.ToString());
        }
        return lines.ToArray();
    }
}
