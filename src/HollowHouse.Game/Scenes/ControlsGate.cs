using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Controls;

namespace HollowHouse.Game.Scenes;

/// <summary>
/// Hides the touch controls while one of <see cref="panels"/> is up, and lets go of the stick and the buttons as it
/// does: the controls' pictures draw over the interface, and a finger on a panel's button must not walk the player.
/// </summary>
/// <remarks>The input mapping is taken out from under the controls' root, so the record keeps being rewritten (to rest).</remarks>
public sealed class ControlsGate : Component
{
    public GameplayTouchLayout? controls;
    public SceneObject[] panels = [];

    protected override void OnCreate()
    {
        if (controls?.Input is { } input && input.Object.Parent == controls.Root) input.Object.SetParent(null, keepWorldPlacement: false);
    }

    protected override void Step()
    {
        if (controls == null) return;
        bool blocked = false;
        for (int i = 0; i < panels.Length; i++)
            if (panels[i].ActiveInHierarchy) { blocked = true; break; }
        var root = controls.Root;
        if (root.ActiveSelf != blocked) return;
        if (blocked) LetGo(controls);
        root.SetActive(!blocked);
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
