using System.Numerics;
using System.Text;
using HollowHouse.Engine;
using HollowHouse.Engine.Input;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Loop;
using HollowHouse.Services.Overlays;

namespace HollowHouse.Game.Options;

/// <summary>
/// The help (the "Help" binding, F1 by default): the controls as the binding table has them now. The game stands
/// still while it is up; the same key, Escape or the pad's B closes it.
/// </summary>
public sealed class HelpOverlay : IOverlay, IWorldSystem
{
    private readonly List<string> lines = new();
    private bool justShown;

    public bool IsShown { get; private set; }
    public bool BlocksInput => true;
    public bool PausesGame => true;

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
        lines.Add("Escape: back / pause     F11: full screen");
        world.Overlays.Remove(this);
        world.Overlays.Add(this);
        IsShown = true;
        justShown = true;
    }

    public void Step(World world, float realSeconds)
    {
        // The press that opened it is still this frame's.
        if (justShown)
        {
            justShown = false;
            return;
        }
        // Under another screen that takes the input (a dialog, an ad, the brightness screen), it waits.
        if (!OverlayPointer.IsTopmost(world, this)) return;
        var keys = MenuKeys.Read(world);
        if (keys.Back || keys.Choose || PlayerBindings.Of(world).WentDown(world, "Help")) IsShown = false;
    }

    public void Draw(ScreenDrawList list, Vector2 screen)
    {
        float s = Canvas.ScaleFor(screen, Canvas.DefaultReferenceSize, 0.5f);
        const DrawLayer L = DrawLayer.Overlay;
        list.Rect(L, new RectPx(0, 0, screen.X, screen.Y), new Colour(0f, 0f, 0f, 0.85f));
        list.Text(L, new RectPx(0, 16f * s, screen.X, 44f * s), "Controls", 34f * s, Colour.White, TextAlign.Center);
        int perColumn = (lines.Count + 1) / 2;
        float rowH = MathF.Min(24f * s, (screen.Y - 110f * s) / MathF.Max(1, perColumn));
        for (int i = 0; i < lines.Count; i++)
        {
            int col = i / perColumn, row = i % perColumn;
            list.Text(L, new RectPx(screen.X * (0.04f + col * 0.5f), 70f * s + row * rowH, screen.X * 0.46f, rowH), lines[i], MathF.Min(18f * s, rowH * 0.85f), Colour.White);
        }
        list.Text(L, new RectPx(0, screen.Y - 30f * s, screen.X, 24f * s), "F1, Esc or pad B closes", 18f * s, new Colour(0.7f, 0.7f, 0.7f, 1f), TextAlign.Center);
    }
}
