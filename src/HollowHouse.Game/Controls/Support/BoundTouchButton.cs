using HollowHouse.Engine.Interface;

namespace HollowHouse.Game.Controls.Support;

/// <summary>
/// A touch button that a named virtual button (a key or a pad button) also presses, so the desktop plays with
/// the keys as a phone plays with the thumbs. The finger rules are the touch button's own.
/// </summary>
public class BoundTouchButton : ControllerGUIButton
{
    /// <summary>The virtual button that holds this one down; none when empty.</summary>
    public string? virtualButton;

    private bool keyWasHeld;

    public override void TouchControl()
    {
        base.TouchControl();
        bool keyHeld = !string.IsNullOrEmpty(virtualButton) && Input.GetButton(virtualButton);
        if (keyHeld && imageOver != null)
        {
            var texture = Object.GetComponent<ScreenTexture>();
            if (texture != null) texture.Picture = imageOver;
            isOverImage = true;
        }
        else if (keyWasHeld && !keyHeld && HoldingFingerId == -1) Reset();
        keyWasHeld = keyHeld;
    }
}
