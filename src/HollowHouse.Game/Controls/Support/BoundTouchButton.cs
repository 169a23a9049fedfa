using HollowHouse.Engine.Interface;
using HollowHouse.Kit;

namespace HollowHouse.Game.Controls.Support;

/// <summary>
/// A touch button that a named virtual button (a key or a pad button) also presses, so the desktop plays with
/// the keys as a phone plays with the thumbs. The finger rules are the touch button's own.
/// </summary>
public class BoundTouchButton : ControllerGUIButton
{
    /// <summary>The virtual button that holds this one down; none when empty.</summary>
    public string? virtualButton;

    /// <summary>
    /// A virtual button that holds this one down only when it went down while the aiming mark was on something
    /// usable (the captured mouse's left button for "use"); none when empty.
    /// </summary>
    public string? aimClickButton;

    private bool keyWasHeld;
    private bool clickWasHeld, clickHolds;
    private FirstPersonPlayer? aimer;

    public override void TouchControl()
    {
        base.TouchControl();
        bool keyHeld = !string.IsNullOrEmpty(virtualButton) && Input.GetButton(virtualButton);
        keyHeld |= ClickHeld();
        if (keyHeld && imageOver != null)
        {
            var texture = Object.GetComponent<ScreenTexture>();
            if (texture != null) texture.Picture = imageOver;
            isOverImage = true;
        }
        else if (keyWasHeld && !keyHeld && HoldingFingerId == -1) Reset();
        keyWasHeld = keyHeld;
    }

    private bool ClickHeld()
    {
        if (string.IsNullOrEmpty(aimClickButton)) return false;
        bool click = Input.GetButton(aimClickButton);
        if (click && !clickWasHeld)
        {
            // Looked up on a click only: the player is built after the controls.
            if (aimer == null || aimer.IsRemoved) aimer = World.FindComponent<FirstPersonPlayer>();
            clickHolds = aimer != null && aimer.useTarget != null;
        }
        clickWasHeld = click;
        if (!click) clickHolds = false;
        return clickHolds;
    }
}
