using System.Globalization;
using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Input;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Loop;

namespace HollowHouse.Game.Options;

/// <summary>
/// The options screen over the main menu or the pause panel: a page of options and a page of controls, laid out
/// on the canvas's 1280 × 720 reference and scaled as the canvas is. Mouse (click a row; the left or right half of
/// a value steps it), keys (arrows move and change, Enter chooses, Escape leaves) and the gamepad (d-pad or stick,
/// A, B). It holds the game's input back while it is up, so nothing beneath hears its keys or clicks.
/// </summary>
public sealed partial class OptionsScreen : OverlayScreen, IWorldSystem
{
    private const float PanelWidth = 980f, PanelHeight = 660f, RowHeight = 30f, TopRow = 84f, LabelX = 36f, ValueX = 500f;
    private const int VisibleRows = 16;
    private const string Hint = "Up/Down or wheel choose   Left/Right change   Enter select   Esc back";
    private const string ControlsHint = "Left/Right keys or pad   Enter rebind   Esc back";

    private World? world;
    private readonly List<Row> mainRows = new();
    private readonly List<Row> controlRows = new();
    private readonly RowScroll list = new(20f, TopRow, PanelWidth - 60f, RowHeight, VisibleRows);
    private List<Row> rows;
    private int column;
    private int seenSettings = -1, seenBindings = -1;
    private BindingSlot? capturing;
    private (BindingSlot Slot, InputSource Input)? conflict;
    private string status = "";

    public OptionsScreen() => rows = mainRows;

    public override bool BlocksInput => true;
    public override bool PausesGame => false;
    protected override Vector2 PanelSize => new(PanelWidth, PanelHeight);

    /// <summary>The page shown: false the options, true the controls.</summary>
    public bool OnControlsPage => ReferenceEquals(rows, controlRows);

    public int Selected => list.Selected;
    public string Status => status;
    public bool IsCapturing => capturing != null;

    /// <summary>The first row in view and whether more rows are below the last in view.</summary>
    public (int First, bool MoreBelow) Scroll => (list.First, list.MoreBelow);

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
        screen.ShowPage(screen.mainRows);
        screen.capturing = null;
        screen.conflict = null;
        screen.ShowOnTop();
        screen.Refresh();
        return screen;
    }

    public void Close()
    {
        if (!IsShown) return;
        Hide();
        capturing = null;
        conflict = null;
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
            if (rows[i].Label == label) { list.Select(i); return; }
        throw new ArgumentException($"No row '{label}'.", nameof(label));
    }

    protected override void Answer(World w, OverlayLayout layout)
    {
        list.Count = rows.Count;
        if (capturing == null && conflict == null)
        {
            list.Follow(Pointer, layout);
            if (Pointer.Released && !list.Dragged && Click(layout)) { Refresh(); return; }
        }
        ReadKeys(w);
        Refresh();
    }

    private void ReadKeys(World w)
    {
        if (capturing is { } slot)
        {
            Capture(w, slot);
            return;
        }
        var keys = MenuKeys.Read(w);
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
        if (keys.Wheel != 0) list.ScrollBy(-keys.Wheel * 3);
        if (keys.Vertical != 0 && rows.Count > 0) list.Select(list.Selected + keys.Vertical);
        if (rows.Count == 0) return;
        var row = rows[list.Selected];
        if (keys.Horizontal != 0)
        {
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

    /// <summary>A click: a row is chosen where the finger went down and came up; true when one was.</summary>
    private bool Click(in OverlayLayout layout)
    {
        int index = list.RowAt(layout.ToPanel(Pointer.DownAt));
        if (index < 0 || index != list.RowAt(layout.ToPanel(Pointer.ReleasedAt))) return false;
        list.Select(index);
        var row = rows[index];
        float x = layout.ToPanel(Pointer.ReleasedAt).X;
        if (row.Slot != null)
        {
            if (x < ValueX) return true;
            column = x < ValueX + 220f ? 0 : 1;
            Choose(row);
        }
        else if (row.Change != null && x >= ValueX) row.Change(x < ValueX + 210f ? -1 : 1);
        else Choose(row);
        return true;
    }

    private void ShowPage(List<Row> page)
    {
        rows = page;
        list.Count = page.Count;
        list.Reset();
        column = 0;
        status = "";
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

    private static readonly Colour ShadeColour = new(0f, 0f, 0f, 0.75f);
    // Opaque: nothing of the panel beneath may show through as ghost text.
    private static readonly Colour PanelColour = new(0.08f, 0.08f, 0.1f, 1f);
    private static readonly Colour Chosen = new(0.35f, 0.12f, 0.1f, 1f);
    private static readonly Colour ChosenColumn = new(0.6f, 0.25f, 0.2f, 1f);
    private static readonly Colour Dim = new(0.7f, 0.7f, 0.72f, 1f);
    private static readonly Colour Warm = new(1f, 0.85f, 0.6f, 1f);

    protected override void Paint(OverlayPainter p)
    {
        p.Shade(ShadeColour);
        p.Panel(PanelColour);
        p.Text(0, 20, PanelWidth, 44, OnControlsPage ? "Controls" : "Options", 36f, Colour.White, TextAlign.Center);
        list.Count = rows.Count;
        for (int v = 0; v < VisibleRows && list.First + v < rows.Count; v++)
        {
            int index = list.First + v;
            var row = rows[index];
            float y = list.RowY(v);
            bool here = index == list.Selected;
            if (here) p.Rect(20, y, list.Width, RowHeight, Chosen);
            p.Text(LabelX, y + 3, ValueX - LabelX, RowHeight, row.Label, 22f, Colour.White);
            if (row.Slot != null)
            {
                if (here) p.Rect(ValueX + (column == 0 ? 0 : 220), y + 2, 210, RowHeight - 4, ChosenColumn);
                p.Text(ValueX + 6, y + 3, 200, RowHeight, row.Shown, 22f, Warm);
                p.Text(ValueX + 226, y + 3, 200, RowHeight, row.ShownPad, 22f, Warm);
            }
            else p.Text(ValueX, y + 3, 420, RowHeight, row.Shown, 22f, Warm, TextAlign.Center);
        }
        list.PaintBar(p);
        float below = list.RowY(VisibleRows);
        if (list.MoreBelow) p.Text(20, below, list.Width, 22, "More below", 18f, Dim, TextAlign.Center);
        if (status.Length > 0) p.Text(20, PanelHeight - 78, PanelWidth - 40, 30, status, 22f, Warm, TextAlign.Center);
        p.Text(20, PanelHeight - 46, PanelWidth - 40, 30, OnControlsPage ? ControlsHint : Hint, 20f, Dim, TextAlign.Center);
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
