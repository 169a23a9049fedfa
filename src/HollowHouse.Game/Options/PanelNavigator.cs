using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Loop;

namespace HollowHouse.Game.Options;

/// <summary>
/// The menus and panels with a gamepad or the keys: the d-pad, the stick or the arrows move a frame from button to
/// button (the nearest one that way), A, Enter or Space presses it as a click would. Nothing happens in play, or
/// while one of our screens or a dialog holds the input.
/// </summary>
public sealed class PanelNavigator : OverlayScreen, IWorldSystem
{
    private static readonly Colour Frame = new(1f, 0.85f, 0.6f, 1f);
    private ButtonWidget? focused;
    private World? world;

    public override bool IsShown => focused != null;
    public override bool BlocksInput => false;
    public override bool PausesGame => false;
    protected override bool Scaled => false;

    /// <summary>The button the frame is on, null before the first move.</summary>
    public ButtonWidget? Focused => focused;

    void IWorldSystem.Attached(World w)
    {
        world = w;
        w.Overlays.Add(this);
    }

    void IWorldSystem.SceneUnloaded(World w) => focused = null;

    /// <summary>Runs every host frame; the focus frame itself is drawn as an overlay.</summary>
    void IWorldSystem.HostFrameEnded(World w, float realSeconds)
    {
        if (focused != null && (focused.IsRemoved || !focused.Object.ActiveInHierarchy || !focused.Interactable)) focused = null;
        if (w.IsInputBlockedByOverlay || PlayState.IsInPlay(w))
        {
            focused = null;
            return;
        }
        var keys = MenuKeys.Read(w);
        if (keys.Vertical != 0 || keys.Horizontal != 0) Move(w, new Vector2(keys.Horizontal, -keys.Vertical));
        else if (keys.Choose)
        {
            // With no frame yet, Enter presses the first button, where the first arrow would have put the frame.
            if (focused == null) Move(w, Vector2.Zero);
            focused?.Press();
        }
    }

    /// <summary>Puts the frame on a button (the pause panel's RESUME when the pause opens).</summary>
    public void Focus(ButtonWidget button) => focused = button;

    /// <summary>Moves the frame to the nearest shown button in a direction (x right, y up); the first move picks the top-left one.</summary>
    public void Move(World w, Vector2 direction)
    {
        ButtonWidget? best = null;
        float bestScore = float.MaxValue;
        var from = focused != null ? Centre(focused) : new Vector2(float.MinValue, float.MaxValue);
        foreach (var b in w.FindComponents<ButtonWidget>())
        {
            if (!b.Interactable || ReferenceEquals(b, focused)) continue;
            var to = Centre(b);
            float score;
            if (focused == null) score = to.X - to.Y * 4f;
            else
            {
                var d = to - from;
                float along = Vector2.Dot(d, direction);
                if (along <= 1f) continue;
                float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
                score = along + across * 2f;
            }
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best != null) focused = best;
    }

    private static Vector2 Centre(ButtonWidget b)
    {
        var r = b.ScreenRect();
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    protected override void Paint(OverlayPainter p)
    {
        if (focused == null) return;
        var r = ScreenSpace.FlipY(focused.ScreenRect(), p.Layout.Screen.Y);
        const float t = 3f;
        p.ScreenRect(new RectPx(r.X - t, r.Y - t, r.Width + 2 * t, t), Frame);
        p.ScreenRect(new RectPx(r.X - t, r.Y + r.Height, r.Width + 2 * t, t), Frame);
        p.ScreenRect(new RectPx(r.X - t, r.Y, t, r.Height), Frame);
        p.ScreenRect(new RectPx(r.X + r.Width, r.Y, t, r.Height), Frame);
    }
}
