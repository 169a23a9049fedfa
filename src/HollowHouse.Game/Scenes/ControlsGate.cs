using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Scenes;

/// <summary>
/// While one of <see cref="panels"/> is up, hides the touch controls (letting go of the stick and the buttons as it
/// does) and makes the <see cref="covered"/> buttons beneath it deaf: the controls' pictures draw over the interface,
/// and a press on a panel, or on the dimming around it, must not reach what lies under it.
/// </summary>
/// <remarks>The input mapping is taken out from under the controls' root, so the record keeps being rewritten (to rest).</remarks>
public sealed class ControlsGate : Component
{
    public GameplayTouchLayout? controls;
    public SceneObject[] panels = [];
    public ButtonWidget[] covered = [];

    private bool blocked;

    /// <summary>One of the panels is up (as of this frame's step).</summary>
    public bool PanelUp => blocked;

    protected override void OnCreate()
    {
        if (controls?.Input is { } input && input.Object.Parent == controls.Root) input.Object.SetParent(null, keepWorldPlacement: false);
    }

    protected override void Step()
    {
        bool now = false;
        for (int i = 0; i < panels.Length; i++)
            if (panels[i].ActiveInHierarchy) { now = true; break; }
        if (now == blocked && (controls == null || controls.Root.ActiveSelf != now)) return;
        blocked = now;
        for (int i = 0; i < covered.Length; i++) covered[i].Interactable = !now;
        if (controls == null) return;
        if (now) LetGo(controls);
        controls.Root.SetActive(!now);
    }

    private static void LetGo(GameplayTouchLayout c)
    {
        c.Stick.Reset();
        c.Fire.Reset();
        c.Scope.Reset();
        c.Reload.Reset();
        c.Next.Reset();
        c.Previous.Reset();
    }
}
