using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Interface;
using HollowHouse.Services.Overlays;

namespace HollowHouse.Services.Dialogs;

/// <summary>
/// The native alert-dialog service: one dialog at a time drawn over the game, which keeps running beneath it
/// but gets no input; dialogs shown while one is open wait their turn. A press on a button runs its callback;
/// Escape or a press outside the dialog closes it with the dismiss callback (or none).
/// </summary>
public sealed class NativeDialogService : IOverlay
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
    private readonly OverlayPointer pointer = new();
    private readonly Action<string, Exception> reportFailure;
    private Open? current;

    public NativeDialogService(Action<string, Exception> reportFailure) => this.reportFailure = reportFailure;

    public bool IsShown => current != null;
    public bool BlocksInput => true;
    public bool PausesGame => false;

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
            pointer.Reset();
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
        pointer.Reset();
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { reportFailure("dialog " + what, e); }
    }

    public void Step(World world, float realSeconds)
    {
        var open = current;
        if (open == null || !OverlayPointer.IsTopmost(world, this)) return;
        pointer.Read(world);
        if (world.Input.HostEscapePressed) { Dismiss(); return; }
        if (!pointer.Released) return;
        var screen = world.ScreenSize;
        var box = BoxRect(open, screen);
        var buttons = open.Dialog.Buttons;
        for (int i = 0; i < buttons.Count; i++)
        {
            if (!pointer.Pressed(ButtonRect(open, screen, i))) continue;
            Press(buttons[i].Label);
            return;
        }
        if (!box.Contains(pointer.DownAt) && !box.Contains(pointer.ReleasedAt)) Dismiss();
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

    public void Draw(ScreenDrawList list, Vector2 screen)
    {
        var open = current;
        if (open == null) return;
        const DrawLayer layer = DrawLayer.Overlay;
        list.Rect(layer, new RectPx(0, 0, screen.X, screen.Y), Shade, depth: 0f);
        var box = BoxRect(open, screen);
        list.Rect(layer, box, Box, depth: 1f);
        list.Text(layer, new RectPx(box.X + 24f, box.Y + 28f, box.Width - 48f, TitleSize + 8f), open.Dialog.Title, TitleSize, Ink, TextAlign.Left, 2f);
        float y = box.Y + 40f + TitleSize + 24f;
        foreach (var line in open.MessageLines)
        {
            list.Text(layer, new RectPx(box.X + 24f, y, box.Width - 48f, LineHeight), line, MessageSize, Ink, TextAlign.Left, 2f);
            y += LineHeight;
        }
        var buttons = open.Dialog.Buttons;
        for (int i = 0; i < buttons.Count; i++)
        {
            var r = ButtonRect(open, screen, i);
            list.Rect(layer, r, ButtonColour, depth: 2f);
            list.Text(layer, r, buttons[i].Label, MessageSize, Colour.White, TextAlign.Center, 3f);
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
