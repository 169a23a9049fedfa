using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Kit;

/// <summary>
/// Switches what the player holds between empty hands (0) and the flashlight (1): next and previous item,
/// the scroll wheel, the d-pad, weapon slot 1 (flashlight), slot 0 and holster (empty hands). Each switch
/// plays a sound.
/// </summary>
public class ItemSwitcher : Component
{
    public const int EmptyHands = 0;
    public const int FlashlightSlot = 1;

    /// <summary>The flashlight's object, shown while it is held.</summary>
    public SceneObject? flashlight;

    /// <summary>What is held now.</summary>
    public int current = FlashlightSlot;

    public IFirstPersonInput? input;

    /// <summary>Played from <see cref="switchSource"/> at each switch; silent when either is missing.</summary>
    public SoundClip? switchSound;
    public SoundSource? switchSource;

    /// <summary>Switches made so far.</summary>
    public int switchCount;

    private bool nextWasHeld;
    private bool prevWasHeld;
    private bool leftWasPressed;
    private bool rightWasPressed;

    protected override void OnFirstEnable()
    {
        input ??= KitLookup.Input(this);
        Show();
    }

    protected override void Step()
    {
        if (input == null) return;
        // The touch buttons report held, not pressed: act on the frame they go down. The d-pad's press flags can stay
        // up too: rolled from one side to the other, the side it left keeps its flag until the pad is let go.
        bool next = input.selectNextPress, prev = input.selectPrevPress;
        bool left = input.xboxDpadLeftPress, right = input.xboxDpadRightPress;
        int wanted = current;
        if ((next && !nextWasHeld) || (prev && !prevWasHeld) || input.mouseWheel != 0f
            || (left && !leftWasPressed) || (right && !rightWasPressed))
            wanted = current == FlashlightSlot ? EmptyHands : FlashlightSlot;
        if (input.SelectWeaponPress(1)) wanted = FlashlightSlot;
        if (input.SelectWeaponPress(0) || input.holsterPress) wanted = EmptyHands;
        nextWasHeld = next;
        prevWasHeld = prev;
        leftWasPressed = left;
        rightWasPressed = right;
        if (wanted != current) Select(wanted);
    }

    /// <summary>Holds the item of the slot (0 empty hands, 1 flashlight).</summary>
    public void Select(int slot)
    {
        if (slot != EmptyHands && slot != FlashlightSlot) return;
        if (slot == current) return;
        current = slot;
        switchCount++;
        Show();
        PlaySwitchSound();
    }

    /// <summary>Sound of taking out or putting away.</summary>
    protected virtual void PlaySwitchSound() => switchSource?.PlayOneShot(switchSound);

    private void Show()
    {
        if (flashlight != null && !flashlight.IsRemoved) flashlight.SetActive(current == FlashlightSlot);
    }
}
