using System.Numerics;
using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Controls.Support;
using HollowHouse.Game.Options;
using HollowHouse.Kit;

namespace HollowHouse.Game.Controls;

/// <summary>
/// Gathers the player's input once per frame — the stick, five touch buttons, the look area and the named
/// virtual buttons and axes — into its public fields, the input record the first-person kit reads.
/// The stick reaches <see cref="moveX"/>/<see cref="moveY"/> one frame late, and the buttons' pressed states are
/// those their last GUI pass left, in the previous frame.
/// </summary>
public class InputControl : Component, IFirstPersonInput
{
    public SceneObject? reLoadButton;
    public SceneObject? nextWeaponButton;
    public SceneObject? FireButton;
    public SceneObject? scopeButton;
    public SceneObject? previousWeaponButton;
    public JoystickCircle? joystick;
    private TouchScreenVal? Aiming;

    public bool fireHold;
    public bool reloadPress;
    public bool fireModePress;
    public bool jumpHold;
    public bool jumpPress;
    public bool crouchHold;
    public bool proneHold;
    public bool sprintHold;
    public bool zoomHold;
    public bool leanLeftHold;
    public bool leanRightHold;
    public bool useHold;
    public bool holsterPress;
    public bool dropPress;
    public bool bulletTimePress;
    public bool moveHold;
    public bool movePress;
    public bool throwHold;
    public bool helpPress;
    public bool pausePress;
    public bool restartHold;
    public bool exitHold;
    public bool selectNextPress;
    public bool selectPrevPress;
    public bool selectWeap1Press;
    public bool selectWeap2Press;
    public bool selectWeap3Press;
    public bool selectWeap4Press;
    public bool selectWeap5Press;
    public bool selectWeap6Press;
    public bool selectWeap7Press;
    public bool selectWeap8Press;
    public bool selectWeap9Press;
    public bool selectWeap0Press;
    public float mouseWheel;
    public bool leftHold;
    public bool rightHold;
    public bool forwardHold;
    public bool backHold;
    public float moveXButton;
    public float moveYButton;
    public float deadzone = 0.25f;
    private Vector2 moveInput;
#pragma warning disable CS0169, IDE0051 // never written, as it never was: kept so the record has its full shape
    private Vector2 lookInput;
#pragma warning restore CS0169, IDE0051
    public float moveX;
    public float moveY;
    public float lookX;
    public float lookY;
    public bool xboxDpadLeftHold;
    public bool xboxDpadRightHold;
    public bool xboxDpadUpHold;
    public bool xboxDpadDownHold;
    public bool xboxDpadLeftPress;
    public bool xboxDpadRightPress;
    public bool xboxDpadUpPress;
    public bool xboxDpadDownPress;
    private bool xbdpLstate;
    private bool xbdpRstate;
    private bool xbdpUstate;
    private bool xbdpDstate;

    private CrouchToggle crouchToggle;

    /// <summary>Set-up: the look area over x 20–90 % of the width and y 0–90 % of the height.</summary>
    protected override void OnFirstEnable()
    {
        Aiming = new TouchScreenVal(World, LookRect());
        lookAreaFor = World.ScreenSize;
        if (joystick == null) Log.Error($"InputControl on '{Object.Name}' has no joystick; the stick is read as centred and still.");
    }

    private Vector2 lookAreaFor;

    private AreaRect LookRect()
    {
        float w = World.ScreenWidth, h = World.ScreenHeight;
        return new AreaRect(0.2f * w, 0f * h, 0.7f * w, 0.9f * h);
    }

    /// <summary>The pressed state of the touch button on the object, false when there is none.</summary>
    public bool getStatusOfButton(SceneObject? button)
    {
        if (button == null || button.IsRemoved) return false;
        var b = button.GetComponent<ControllerGUIButton>();
        return b != null && b.isOverImage;
    }

    /// <summary>x·|x| scaled by the smoothed frame time and by 60; offered to readers, not applied here.</summary>
    public float AccelerateInput(float x) => Time.SmoothDeltaTime * (x * 0.25f) * (MathF.Abs(x) * 4f) * 60f;

    protected override void Step()
    {
        // The look area follows a change of the screen's size; the finger it tracks stays tracked.
        if (Aiming != null && World.ScreenSize != lookAreaFor)
        {
            Aiming.AreaTouch = LookRect();
            lookAreaFor = World.ScreenSize;
        }
        var input = Input;
        leftHold = input.GetButton("Left");
        rightHold = input.GetButton("Right");
        forwardHold = input.GetButton("Forward");
        backHold = input.GetButton("Back");

        moveXButton = leftHold && !rightHold ? -1f : rightHold && !leftHold ? 1f : 0f;
        moveYButton = forwardHold && !backHold ? 1f : backHold && !forwardHold ? -1f : 0f;

        // Last frame's stick: it reaches the record one frame late.
        moveX = moveXButton + moveInput.X;
        moveY = moveYButton + moveInput.Y;
        moveInput = joystick != null ? joystick.outputXY : Vector2.Zero;

        fireHold = getStatusOfButton(FireButton);
        zoomHold = getStatusOfButton(scopeButton);

        var drag = Aiming != null ? Aiming.OnDragDirection(true) : Vector2.Zero;
        // A captured mouse's motion joins the drag as more pixels of it, so the kit turns the view the same way.
        drag += MouseLook.Delta(World);
        lookX = drag.X;
        lookY = -drag.Y;

        float m = moveInput.Length();
        // A zero input, or a dead zone of the whole stick, gives no movement rather than NaN.
        if (m < deadzone || !(m > 0f) || !(deadzone < 1f)) moveInput = Vector2.Zero;
        else moveInput = moveInput / m * ((m - deadzone) / (1f - deadzone));

        DpadHorizontal(input.GetAxis("Xbox Dpad X"));
        DpadVertical(input.GetAxis("Xbox Dpad Y"));

        mouseWheel = input.GetAxis("Mouse Scroll Wheel");

        useHold = getStatusOfButton(reLoadButton);
        fireModePress = getStatusOfButton(FireButton);
        selectNextPress = getStatusOfButton(nextWeaponButton);
        selectPrevPress = getStatusOfButton(previousWeaponButton);

        SwitchOnCanvasSound();

        jumpHold = input.GetButton("Jump");
        jumpPress = input.GetButtonDown("Jump");
        crouchHold = crouchToggle.Read(World, input.GetButton("Crouch"), input.GetButtonDown("Crouch"));
        proneHold = input.GetButton("Prone");
        sprintHold = input.GetButton("Sprint");
        leanLeftHold = input.GetButton("Lean Left");
        leanRightHold = input.GetButton("Lean Right");
        holsterPress = input.GetButtonDown("Holster Weapon");
        dropPress = input.GetButtonDown("Drop Weapon");
        bulletTimePress = input.GetButtonDown("Bullet Time");
        moveHold = input.GetButton("Move Object");
        movePress = input.GetButtonDown("Move Object");
        throwHold = input.GetButton("Throw Object");
        helpPress = input.GetButtonDown("Help");
        pausePress = input.GetButtonDown("Pause");
        restartHold = input.GetButton("Restart");
        exitHold = input.GetButton("Exit");
        selectWeap1Press = input.GetButtonDown("Select Weapon 1");
        selectWeap2Press = input.GetButtonDown("Select Weapon 2");
        selectWeap3Press = input.GetButtonDown("Select Weapon 3");
        selectWeap4Press = input.GetButtonDown("Select Weapon 4");
        selectWeap5Press = input.GetButtonDown("Select Weapon 5");
        selectWeap6Press = input.GetButtonDown("Select Weapon 6");
        selectWeap7Press = input.GetButtonDown("Select Weapon 7");
        selectWeap8Press = input.GetButtonDown("Select Weapon 8");
        selectWeap9Press = input.GetButtonDown("Select Weapon 9");
        selectWeap0Press = input.GetButtonDown("Select Weapon 0");
    }

    private void DpadHorizontal(float v) => ReadDpadAxis(v, "Xbox Dpad X",
        ref xboxDpadRightHold, ref xboxDpadLeftHold, ref xboxDpadRightPress, ref xboxDpadLeftPress, ref xbdpRstate, ref xbdpLstate);

    private void DpadVertical(float v) => ReadDpadAxis(v, "Xbox Dpad Y",
        ref xboxDpadUpHold, ref xboxDpadDownHold, ref xboxDpadUpPress, ref xboxDpadDownPress, ref xbdpUstate, ref xbdpDstate);

    /// <summary>One d-pad axis: the hold follows the sign, the press is the first frame of a hold.</summary>
    private void ReadDpadAxis(float v, string axis, ref bool plusHold, ref bool minusHold, ref bool plusPress, ref bool minusPress,
        ref bool plusState, ref bool minusState)
    {
        // Read again only when not positive, as the mapping always did; the second read sees the same value.
        float u = v > 0f ? v : Input.GetAxis(axis);
        if (v > 0f)
        {
            minusHold = false;
            plusHold = true;
            minusState = false;
            plusPress = !plusState;
            plusState = true;
        }
        else if (u < 0f)
        {
            plusHold = false;
            minusHold = true;
            plusState = false;
            minusPress = !minusState;
            minusState = true;
        }
        else
        {
            plusHold = minusHold = plusPress = minusPress = false;
            plusState = minusState = false;
        }
    }

    /// <summary>
    /// Switches on the sound source of the object named "Canvas", looked up afresh every frame; nothing when
    /// either is missing.
    /// </summary>
    protected virtual void SwitchOnCanvasSound()
    {
        var canvas = World.FindByName("Canvas");
        var source = canvas?.GetComponent<SoundSource>();
        if (source != null) source.Enabled = true;
    }

    bool IFirstPersonInput.fireHold => fireHold;
    bool IFirstPersonInput.reloadPress => reloadPress;
    bool IFirstPersonInput.fireModePress => fireModePress;
    bool IFirstPersonInput.jumpHold => jumpHold;
    bool IFirstPersonInput.jumpPress => jumpPress;
    bool IFirstPersonInput.crouchHold => crouchHold;
    bool IFirstPersonInput.proneHold => proneHold;
    bool IFirstPersonInput.sprintHold => sprintHold;
    bool IFirstPersonInput.zoomHold => zoomHold;
    bool IFirstPersonInput.leanLeftHold => leanLeftHold;
    bool IFirstPersonInput.leanRightHold => leanRightHold;
    bool IFirstPersonInput.useHold => useHold;
    bool IFirstPersonInput.holsterPress => holsterPress;
    bool IFirstPersonInput.dropPress => dropPress;
    bool IFirstPersonInput.bulletTimePress => bulletTimePress;
    bool IFirstPersonInput.moveHold => moveHold;
    bool IFirstPersonInput.movePress => movePress;
    bool IFirstPersonInput.throwHold => throwHold;
    bool IFirstPersonInput.helpPress => helpPress;
    bool IFirstPersonInput.pausePress => pausePress;
    bool IFirstPersonInput.restartHold => restartHold;
    bool IFirstPersonInput.exitHold => exitHold;
    bool IFirstPersonInput.selectNextPress => selectNextPress;
    bool IFirstPersonInput.selectPrevPress => selectPrevPress;
    float IFirstPersonInput.mouseWheel => mouseWheel;
    float IFirstPersonInput.moveX => moveX;
    float IFirstPersonInput.moveY => moveY;
    float IFirstPersonInput.lookX => lookX;
    float IFirstPersonInput.lookY => lookY;
    bool IFirstPersonInput.xboxDpadLeftPress => xboxDpadLeftPress;
    bool IFirstPersonInput.xboxDpadRightPress => xboxDpadRightPress;
    bool IFirstPersonInput.xboxDpadUpPress => xboxDpadUpPress;
    bool IFirstPersonInput.xboxDpadDownPress => xboxDpadDownPress;

    bool IFirstPersonInput.SelectWeaponPress(int slot) => slot switch
    {
        1 => selectWeap1Press,
        2 => selectWeap2Press,
        3 => selectWeap3Press,
        4 => selectWeap4Press,
        5 => selectWeap5Press,
        6 => selectWeap6Press,
        7 => selectWeap7Press,
        8 => selectWeap8Press,
        9 => selectWeap9Press,
        0 => selectWeap0Press,
        _ => false,
    };
}
