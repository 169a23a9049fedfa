using System.Numerics;
using HollowHouse.Engine.Input;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Loop;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Controls;

/// <summary>
/// Turns the screen texture on its object into a touch button: a finger that begins on it takes it, shows
/// <see cref="imageOver"/> and sets <see cref="isOverImage"/>; lifting or sliding off lets it go. Runs in every GUI
/// pass, so readers in the per-frame steps see the state the last pass of the previous frame left.
/// </summary>
public class ControllerGUIButton : Component
{
    /// <summary>Target: the messages go to this component's scene object.</summary>
    public Component? scriptControllerGUI;
    public string? functionTouchDown;
    public string? functionTouchedDownAndContinue;
    public string? functionTouchUpInside;
    public string? functionTouchUpOutside;
    private Picture? imageNormal;
    public Picture? imageOver;
    public bool isOverImage;
    private int lastFingerId = -1;
    private ScreenTexture? guiTextureCurrent;
    private Touch touch;
    private Vector2 touchPositionFinger;
    private bool isHitOnGui;
    private bool hasTouchOnGui;
    private bool isResetPreviously = true;

    /// <summary>Finger holding the button, −1 when free.</summary>
    public int HoldingFingerId => lastFingerId;

    /// <summary>Set-up: the screen texture on this object and the picture it has now.</summary>
    protected override void OnFirstEnable()
    {
        guiTextureCurrent = Object.GetComponent<ScreenTexture>();
        if (guiTextureCurrent == null)
        {
            Log.Error($"ControllerGUIButton on '{Object.Name}' has no screen texture on its object; the button is switched off.");
            Enabled = false;
            return;
        }
        imageNormal = guiTextureCurrent.Picture;
    }

    protected override void OnGui(GuiPass pass) => TouchControl();

    /// <summary>Frees the button and shows the normal picture (when there is one).</summary>
    public virtual void Reset()
    {
        lastFingerId = -1;
        if (imageNormal != null)
        {
            if (guiTextureCurrent != null) guiTextureCurrent.Picture = imageNormal;
            isOverImage = false;
        }
    }

    /// <summary>One pass over the frame's touches.</summary>
    public virtual void TouchControl()
    {
        if (guiTextureCurrent == null) return;
        var input = Input;
        int n = input.TouchCount;
        if (n > 0)
        {
            hasTouchOnGui = false;
            isResetPreviously = false;
            for (int i = 0; i < n; i++)
            {
                touch = input.GetTouch(i);
                touchPositionFinger = touch.Position;
                isHitOnGui = guiTextureCurrent.HitTest(touchPositionFinger);
                var phase = touch.Phase;
                bool ended = phase == TouchPhase.Ended || phase == TouchPhase.Cancelled;
                bool holding = touch.FingerId == lastFingerId;
                if (isHitOnGui && phase == TouchPhase.Began && lastFingerId == -1)
                {
                    lastFingerId = touch.FingerId;
                    hasTouchOnGui = true;
                    Send(functionTouchDown);
                    if (imageOver != null)
                    {
                        guiTextureCurrent.Picture = imageOver;
                        isOverImage = true;
                    }
                }
                else if (isHitOnGui && !ended && holding)
                {
                    hasTouchOnGui = true;
                    Send(functionTouchedDownAndContinue);
                }
                else if (isHitOnGui && ended && holding)
                {
                    Reset();
                    isResetPreviously = true;
                    Send(functionTouchUpInside);
                }
                else if (!isHitOnGui && holding && (phase == TouchPhase.Moved || phase == TouchPhase.Stationary || ended))
                {
                    Reset();
                    isResetPreviously = true;
                    Send(functionTouchUpOutside);
                }
            }
            if (hasTouchOnGui) return;
        }
        if (!isResetPreviously)
        {
            Reset();
            isResetPreviously = true;
        }
    }

    private void Send(string? message)
    {
        if (string.IsNullOrEmpty(message) || scriptControllerGUI == null || scriptControllerGUI.IsRemoved) return;
        scriptControllerGUI.Object.SendMessage(message);
    }
}
