using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Kit;

/// <summary>The held flashlight: each press of fire switches its beam (a spotlight on the camera) on or off.</summary>
public class Flashlight : Component
{
    public Light? beam;
    public bool beamOn = true;
    public IFirstPersonInput? input;

    /// <summary>The switch's click, played from <see cref="clickSource"/>; silent when either is missing.</summary>
    public SoundClip? clickSound;
    public SoundSource? clickSource;

    private bool fireWasHeld;

    protected override void OnFirstEnable()
    {
        input ??= KitLookup.Input(this);
        beam ??= Object.GetComponentInChildren<Light>(includeHidden: true);
        Apply();
    }

    protected override void OnEnabled()
    {
        // Taken out again: a fire press still held from before must not switch it.
        fireWasHeld = input?.fireHold ?? false;
        Apply();
    }

    protected override void OnDisabled()
    {
        if (beam != null && !beam.IsRemoved) beam.Enabled = false;
    }

    protected override void Step()
    {
        if (input == null) return;
        bool fire = input.fireHold;
        if (fire && !fireWasHeld) Switch();
        fireWasHeld = fire;
    }

    /// <summary>Switches the beam over.</summary>
    public void Switch()
    {
        beamOn = !beamOn;
        Apply();
        PlayClick();
    }

    /// <summary>Sound of the switch.</summary>
    protected virtual void PlayClick() => clickSource?.PlayOneShot(clickSound);

    private void Apply()
    {
        if (beam != null && !beam.IsRemoved) beam.Enabled = beamOn && IsActiveAndEnabled;
    }
}
