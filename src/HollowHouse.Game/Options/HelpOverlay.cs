using System.Numerics;
using System.Text;
using HollowHouse.Engine;
using HollowHouse.Engine.Input;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Loop;

namespace HollowHouse.Game.Options;

/// <summary>
/// The help (the "Help" binding, F1 by default): the controls as the binding table has them now. The game stands
/// still while it is up; the same key, Escape or the pad's B closes it.
/// </summary>
public sealed class HelpOverlay : OverlayScreen, IWorldSystem
{
    private const float RowHeight = 26f;
    private readonly List<string> lines = new();
    // Two columns of rows; the list scrolls when the table holds more than they show.
    private readonly RowScroll list = new(40f, 70f, 1180f, RowHeight, 22);

    public override bool BlocksInput => true;
    public override bool PausesGame => true;
    protected override Vector2 PanelSize => Canvas.DefaultReferenceSize;

    public IReadOnlyList<string> Lines => lines;

    void IWorldSystem.Attached(World world) => world.Overlays.Add(this);

    /// <summary>Opens or closes the help on the "Help" binding's press; runs every host frame.</summary>
    void IWorldSystem.HostFrameEnded(World world, float realSeconds)
    {
        if (IsShown || world.IsInputBlockedByOverlay) return;
        if (PlayerBindings.Of(world).WentDown(world, "Help")) Show(world);
    }

    public void Show(World world)
    {
        lines.Clear();
        var sb = new StringBuilder();
        foreach (var b in PlayerBindings.Of(world).Table.All)
        {
            if (b.Sources.Count == 0) continue;
            sb.Clear().Append(b.Name).Append(": ");
            for (int i = 0; i < b.Sources.Count; i++)
            {
                if (i > 0) sb.Append(", ");
                if (b.IsAxis) sb.Append(b.Sources[i].Sign < 0f ? "- " : "+ ");
                sb.Append(Rebinding.Describe(b.Sources[i]));
            }
            lines.Add(sb.ToString());
        }
        lines.Add(PlayerSettings.Of(world).CrouchToggle ? "Crouch toggles: press again to stand" : "Crouch is held: let go to stand");
        lines.Add("Mouse: looks around; the left button uses what the mark is on");
        lines.Add("Touch, or a press on the on-screen controls: works them");
        lines.Add("Escape: back, pause and resume     F11: full screen");
        list.Count = (lines.Count + 1) / 2;
        list.Reset();
        ShowOnTop();
    }

    protected override void Answer(World world, OverlayLayout layout)
    {
        var keys = MenuKeys.Read(world);
        if (keys.Back || keys.Choose || PlayerBindings.Of(world).WentDown(world, "Help")) Hide();
        else if (keys.Vertical != 0 || keys.Wheel != 0) list.ScrollBy(keys.Vertical - keys.Wheel * 2);
    }

    protected override void Paint(OverlayPainter p)
    {
        int perColumn = list.Count;
        p.Shade(new Colour(0f, 0f, 0f, 0.9f));
        p.Text(0, 16, 1280, 44, "Controls", 34f, Colour.White, TextAlign.Center);
        int shown = Math.Min(list.Visible, perColumn - list.First);
        for (int col = 0; col < 2; col++)
            for (int v = 0; v < shown; v++)
            {
                int i = col * perColumn + list.First + v;
                if (i < lines.Count) p.Text(50f + col * 600f, list.RowY(v), 580f, RowHeight, lines[i], 18f, Colour.White);
            }
        list.PaintBar(p);
        p.Text(0, 690, 1280, 24, list.MoreAbove || list.MoreBelow ? "Up/Down scroll   F1, Esc or pad B closes" : "F1, Esc or pad B closes", 18f, new Colour(0.7f, 0.7f, 0.7f, 1f), TextAlign.Center);
    }
}
