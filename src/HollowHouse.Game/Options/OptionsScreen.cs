/*
 * Lets the player change options and input bindings in a modal panel. Attaching to the world
 * builds both row lists and registers the overlay; Open then resets the page state and shows it.
 * Each Step reads the pointer first and the keys only if no click was handled, then refreshes the
 * rows' cached texts, which Draw reads. Ordinary rows act through their delegates, while binding
 * rows go through capturing, an assignment and, if the input is taken, a conflict to confirm.
 * Close has the bindings kept.
 */
using System.Globalization;
using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Input;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Loop;
using HollowHouse.Services.Overlays;

namespace HollowHouse.Game.Options;

/// <summary>
/// The options screen over the main menu or the pause panel: a page of options and a page of controls, laid out
/// on the canvas's 1280 × 720 reference and scaled as the canvas is. Mouse (click a row; the left or right half of
/// a value steps it), keys (arrows move and change, Enter chooses, Escape leaves) and the gamepad (d-pad or stick,
/// A, B). It holds the game's input back while it is up, so nothing beneath hears its keys or clicks.
/// </summary>
public sealed partial class OptionsScreen : IOverlay, IWorldSystem
{
    /// <summary>
    /// Measured in reference units from the panel's top-left corner; Ref turns them into pixels,
    /// and Click tests against the same numbers that Draw uses.
    /// </summary>
    private const float PanelWidth = 980f, PanelHeight = 660f, RowHeight = 30f, TopRow = 84f, LabelX = 36f, ValueX = 500f;
    /// <summary>
    /// Sixteen rows end at 84 + 16 × 30 = 564, just above the status line at 660 - 86 = 574, so
    /// more or taller rows would run into it.
    /// </summary>
    private const int VisibleRows = 16;
    private const string Hint = "Up/Down choose   Left/Right change   Enter select   Esc back";
    private const string ControlsHint = "Left/Right keys or pad   Enter rebind   Esc back";

    private World? world;
    private readonly List<Row> mainRows = new();
    private readonly List<Row> controlRows = new();
    /// <summary>
    /// Points at one of the two lists above, never a copy, because OnControlsPage tells the pages
    /// apart by reference.
    /// </summary>
    private List<Row> rows;
    /// <summary>
    /// Index of the chosen row in the whole list, index of the first row drawn, and the binding
    /// column (0 keys, 1 pad).
    /// </summary>
    private int selected, scroll, column;
    /// <summary>
    /// Both versions start at 0 and count up, so -1 makes the first Refresh build the texts.
    /// </summary>
    private int seenSettings = -1, seenBindings = -1;
    private Vector2 downAt;
    private bool pointerDown;
    /// <summary>
    /// Set while a binding row waits for its new input. Capture clears it before it sets the
    /// conflict, so the two questions are not open together.
    /// </summary>
    private BindingSlot? capturing;
    private (BindingSlot Slot, InputSource Input)? conflict;
    private string status = "";
    // The press that opened the screen is still in this frame's input.
    private bool justOpened;

    public OptionsScreen() => rows = mainRows;

    public bool IsShown { get; private set; }
    public bool BlocksInput => true;
    public bool PausesGame => false;

    /// <summary>The page shown: false the options, true the controls.</summary>
    public bool OnControlsPage => ReferenceEquals(rows, controlRows);

    public int Selected => selected;
    public string Status => status;
    public bool IsCapturing => capturing != null;

    /// <summary>Labels of the rows of the page shown, in order (tests and the window tests' trace).</summary>
    public IEnumerable<string> RowLabels()
    {
        foreach (var r in rows) yield return r.Label;
    }

    /// <summary>The shown value of a row of the page shown, by its label.</summary>
    public string ValueOf(string label)
    {
        // Shown is a cached text, so a setting changed since the last Step would otherwise be read
        // stale.
        Refresh();
        foreach (var r in rows) if (r.Label == label) return r.Shown;
        throw new ArgumentException($"No row '{label}'.", nameof(label));
    }

    public static OptionsScreen Of(World world) => world.System<OptionsScreen>();

    /// <summary>Shows the options page, first row chosen.</summary>
    public static OptionsScreen Open(World world)
    {
        var screen = Of(world);
        screen.rows = screen.mainRows;
        screen.selected = screen.scroll = screen.column = 0;
        screen.capturing = null;
        screen.conflict = null;
        screen.status = "";
        // Forgets a press left from an earlier showing, so that its release cannot count as a
        // click on a row.
        screen.pointerDown = false;
        screen.IsShown = true;
        screen.justOpened = true;
        return screen;
    }

    public void Close()
    {
        // A repeated call ends here, so the bindings are kept once per showing.
        if (!IsShown) return;
        IsShown = false;
        capturing = null;
        conflict = null;
        // Assign changes only the table in memory and this hands it to the host's save action;
        // settings need no such call, as their setters write to the store.
        if (world != null) PlayerBindings.Of(world).Keep();
    }

    /// <summary>
    /// Until this runs, world is null, and both Refresh and the keeping of bindings in Close are
    /// skipped.
    /// </summary>
    void IWorldSystem.Attached(World w)
    {
        world = w;
        BuildMainRows(w);
        BuildControlRows(w);
        w.Overlays.Add(this);
    }

    /// <summary>Selects the row with this label on the page shown (tests).</summary>
    public void Select(string label)
    {
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].Label == label) { selected = i; KeepInView(); return; }
        throw new ArgumentException($"No row '{label}'.", nameof(label));
    }

    public void Step(World w, float realSeconds)
    {
        // The first step only refreshes the texts; otherwise the Enter that opened the screen
        // could also choose row 0.
        if (justOpened)
        {
            justOpened = false;
            Refresh();
            return;
        }
        // Under another screen that takes the input (a dialog, an ad, the brightness screen), it waits.
        if (!OverlayPointer.IsTopmost(w, this)) return;
        if (!ReadPointer(w)) ReadKeys(w);
        Refresh();
    }

    private void ReadKeys(World w)
    {
        // Comes before the menu keys are read, so that arrows and Enter can be bound instead of
        // moving the selection.
        if (capturing is { } slot)
        {
            Capture(w, slot);
            return;
        }
        var keys = MenuKeys.Read(w);
        // An open conflict takes the keys until Enter or Back answers it; arrows do nothing
        // meanwhile.
        if (conflict is { } c)
        {
            if (keys.Choose)
            {
                PlayerBindings.Of(w).Assign(c.Slot, c.Input, swap: true, out var other);
                status = $"{Rebinding.Describe(c.Input)} now does {c.Slot.Name}; {other} took its old input.";
                conflict = null;
            }
            else if (keys.Back)
            {
                status = "Nothing changed.";
                conflict = null;
            }
            return;
        }
        if (keys.Back)
        {
            if (OnControlsPage) ShowPage(mainRows);
            else Close();
            return;
        }
        if (keys.Vertical != 0 && rows.Count > 0)
        {
            // Adding the count keeps the remainder from going negative: with 20 rows, up from row
            // 0 gives (0 - 1 + 20) % 20 = 19.
            selected = (selected + keys.Vertical + rows.Count) % rows.Count;
            KeepInView();
        }
        if (rows.Count == 0) return;
        var row = rows[selected];
        if (keys.Horizontal != 0)
        {
            // On a binding row left and right pick the column to rebind; other rows get the
            // direction as their step.
            if (row.Slot != null) column = keys.Horizontal < 0 ? 0 : 1;
            else row.Change?.Invoke(keys.Horizontal);
        }
        if (keys.Choose) Choose(row);
    }

    private void Choose(Row row)
    {
        if (row.Slot is { } slot)
        {
            // The copy carries the column chosen now, leaving the row's own slot as it was.
            capturing = slot with { Column = column == 0 ? BindingColumn.Keys : BindingColumn.Pad };
            status = column == 0 ? $"Press a key or mouse button for {row.Label}; Esc keeps it." : $"Press a gamepad button or push a stick for {row.Label}; Esc keeps it.";
            return;
        }
        // A row without an action of its own steps its value forward by one, and a row with
        // neither does nothing.
        if (row.Choose != null) row.Choose();
        else row.Change?.Invoke(1);
    }

    private void Capture(World w, BindingSlot slot)
    {
        // Tested before the pressed inputs, so Esc cancels the capture rather than being bound.
        if (w.Input.HostEscapePressed)
        {
            capturing = null;
            status = "Nothing changed.";
            return;
        }
        var pressed = w.Input.HostPressedSources;
        for (int i = 0; i < pressed.Count; i++)
        {
            var input = pressed[i];
            // An input of the wrong kind for the column is passed over and the capture goes on
            // waiting.
            if (!Rebinding.Fits(slot.Column, input)) continue;
            capturing = null;
            var outcome = PlayerBindings.Of(w).Assign(slot, input, swap: false, out var other);
            status = outcome switch
            {
                RebindOutcome.Done => $"{slot.Name}: {Rebinding.Describe(input)}.",
                RebindOutcome.Unchanged => $"{slot.Name} already has {Rebinding.Describe(input)}.",
                RebindOutcome.Conflict => $"{Rebinding.Describe(input)} is used by {other}: Enter swaps them, Esc keeps both.",
                _ => $"{Rebinding.Describe(input)} cannot be bound.",
            };
            // Keeps the slot with its column, so that Enter can repeat this same assignment with
            // swap on.
            if (outcome == RebindOutcome.Conflict) conflict = (slot, input);
            return;
        }
    }

    /// <summary>Clicks: a row is chosen where the finger went down and came up; true when a click was handled.</summary>
    private bool ReadPointer(World w)
    {
        var touches = w.Input.HostTouches;
        var screen = w.ScreenSize;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.FingerId != 0) continue;
            var p = ScreenSpace.FlipY(t.Position, screen.Y);
            if (t.Phase == TouchPhase.Began) { pointerDown = true; downAt = p; }
            else if (t.Phase is TouchPhase.Ended or TouchPhase.Cancelled)
            {
                bool click = pointerDown && t.Phase == TouchPhase.Ended;
                pointerDown = false;
                // During a capture the click is left unhandled and ReadKeys still runs, which is
                // how a mouse button can be bound.
                if (click && capturing == null && conflict == null) return Click(screen, downAt, p);
            }
        }
        return false;
    }

    private bool Click(Vector2 screen, Vector2 down, Vector2 up)
    {
        // Scale and origin must be worked out as in Draw, or clicks would land on other rows than
        // those seen.
        float s = Canvas.ScaleFor(screen, Canvas.DefaultReferenceSize, 0.5f);
        var origin = Origin(screen, s);
        for (int v = 0; v < VisibleRows && scroll + v < rows.Count; v++)
        {
            var r = Ref(origin, s, 20f, TopRow + v * RowHeight, PanelWidth - 40f, RowHeight);
            // Press and release must fall in the same row; dragging to another one does nothing.
            if (!r.Contains(down) || !r.Contains(up)) continue;
            int index = scroll + v;
            selected = index;
            var row = rows[index];
            float x = (up.X - origin.X) / s;
            if (row.Slot != null)
            {
                // A click on a binding's label only selects the row; the capture starts from one
                // of its two columns.
                if (x < ValueX) return true;
                column = x < ValueX + 220f ? 0 : 1;
                Choose(row);
            }
            else if (row.Change != null && x >= ValueX) row.Change(x < ValueX + 210f ? -1 : 1);
            else Choose(row);
            return true;
        }
        return false;
    }

    private void ShowPage(List<Row> page)
    {
        rows = page;
        selected = scroll = column = 0;
        status = "";
    }

    private void KeepInView()
    {
        // Scrolls no further than needed: with 20 rows, wrapping from row 0 to 19 sets scroll to
        // 19 - 16 + 1 = 4.
        if (selected < scroll) scroll = selected;
        else if (selected >= scroll + VisibleRows) scroll = selected - VisibleRows + 1;
    }

    /// <summary>Rebuilds the shown values only when the options or the bindings changed.</summary>
    private void Refresh()
    {
        if (world == null) return;
        // Covers both pages, so ShowPage can switch without a rebuild. A value that changes
        // without raising either version keeps its old text.
        int sv = PlayerSettings.Of(world).Version, bv = PlayerBindings.Of(world).Version;
        if (sv == seenSettings && bv == seenBindings) return;
        seenSettings = sv;
        seenBindings = bv;
        foreach (var r in mainRows) r.Refresh();
        foreach (var r in controlRows) r.Refresh();
    }

    // ---- drawing ----

    private static Vector2 Origin(Vector2 screen, float s) =>
        new((screen.X - PanelWidth * s) * 0.5f, (screen.Y - PanelHeight * s) * 0.5f);

    /// <summary>
    /// With s = 1 on a 1280 × 720 screen the origin is (150, 30), so a label at x 36 lands on pixel
    /// 186.
    /// </summary>
    private static RectPx Ref(Vector2 origin, float s, float x, float y, float w, float h) =>
        new(origin.X + x * s, origin.Y + y * s, w * s, h * s);

    private static readonly Colour Shade = new(0f, 0f, 0f, 0.7f);
    private static readonly Colour PanelColour = new(0.08f, 0.08f, 0.1f, 0.96f);
    private static readonly Colour Chosen = new(0.35f, 0.12f, 0.1f, 1f);
    private static readonly Colour Dim = new(0.7f, 0.7f, 0.72f, 1f);
    private static readonly Colour Warm = new(1f, 0.85f, 0.6f, 1f);

    public void Draw(ScreenDrawList list, Vector2 screen)
    {
        float s = Canvas.ScaleFor(screen, Canvas.DefaultReferenceSize, 0.5f);
        var o = Origin(screen, s);
        const DrawLayer L = DrawLayer.Overlay;
        list.Rect(L, new RectPx(0, 0, screen.X, screen.Y), Shade);
        list.Rect(L, Ref(o, s, 0, 0, PanelWidth, PanelHeight), PanelColour);
        list.Text(L, Ref(o, s, 0, 20, PanelWidth, 44), OnControlsPage ? "Controls" : "Options", 36f * s, Colour.White, TextAlign.Center);
        for (int v = 0; v < VisibleRows && scroll + v < rows.Count; v++)
        {
            int index = scroll + v;
            var row = rows[index];
            float y = TopRow + v * RowHeight;
            if (index == selected) list.Rect(L, Ref(o, s, 20, y, PanelWidth - 40, RowHeight), Chosen);
            list.Text(L, Ref(o, s, LabelX, y + 3, ValueX - LabelX, RowHeight), row.Label, 22f * s, Colour.White);
            if (row.Slot != null)
            {
                bool here = index == selected;
                // Marks the column Enter would rebind; at 210 wide and 220 apart, the two boxes
                // leave a gap of 10.
                if (here) list.Rect(L, Ref(o, s, ValueX + (column == 0 ? 0 : 220), y + 2, 210, RowHeight - 4), new Colour(0.6f, 0.25f, 0.2f, 1f));
                list.Text(L, Ref(o, s, ValueX + 6, y + 3, 200, RowHeight), row.Shown, 22f * s, Warm);
                list.Text(L, Ref(o, s, ValueX + 226, y + 3, 200, RowHeight), row.ShownPad, 22f * s, Warm);
            }
            else list.Text(L, Ref(o, s, ValueX, y + 3, 420, RowHeight), row.Shown, 22f * s, Warm, TextAlign.Center);
        }
        if (status.Length > 0) list.Text(L, Ref(o, s, 20, PanelHeight - 86, PanelWidth - 40, 30), status, 22f * s, Warm, TextAlign.Center);
        list.Text(L, Ref(o, s, 20, PanelHeight - 46, PanelWidth - 40, 30), OnControlsPage ? ControlsHint : Hint, 20f * s, Dim, TextAlign.Center);
    }

    /// <summary>One row: a label, the value as shown (built when it changes), and what left/right and Enter do.</summary>
    private sealed class Row(string label, Func<string> value, Action<int>? change = null, Action? choose = null, BindingSlot? slot = null, Func<string>? padValue = null)
    {
        public string Label { get; } = label;
        public Action<int>? Change { get; } = change;
        public Action? Choose { get; } = choose;
        public BindingSlot? Slot { get; } = slot;
        public string Shown { get; private set; } = "";
        public string ShownPad { get; private set; } = "";

        public void Refresh()
        {
            Shown = value();
            // Only rows with a pad value fill this; for others it stays empty.
            if (padValue != null) ShownPad = padValue();
        }
    }

    /// <summary>
    /// Halves round to the even number, so 0.125 shows as 12% and 0.375 as 38%.
    /// </summary>
    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    private static string OnOff(bool v) => v ? "On" : "Off";
}
