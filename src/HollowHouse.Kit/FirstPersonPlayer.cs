using System.Numerics;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Kit;

/// <summary>
/// The player of the kit: hit points and healing, use (the "PickUpItem" message to what the camera looks at
/// within reach), zoom, and the "Pause" input. Sits on the player's object with the walker, look and aim.
/// </summary>
public class FirstPersonPlayer : Component
{
    /// <summary>The message a used object receives, with the player's own scene object.</summary>
    public const string PickUpMessage = "PickUpItem";

    public float hitPoints = 100f;
    public float maximumHitPoints = 100f;

    /// <summary>The player object is meant to stand at the top of the hierarchy rather than under the walker's main object.</summary>
    public bool detachedRoot;

    /// <summary>Aiming through the sights (the zoom input is held).</summary>
    public bool zoomed;

    /// <summary>Field of view while not zoomed and while zoomed, degrees.</summary>
    public float normalFieldOfView = 60f;
    public float zoomFieldOfView = 35f;

    /// <summary>Degrees per second the field of view moves toward its target.</summary>
    public float zoomSpeed = 150f;

    /// <summary>How far the player reaches to use something, metres.</summary>
    public float useReach = 2.2f;

    /// <summary>The scene's pause control (a button); pressed by the "Pause" input while it is shown.</summary>
    public SceneObject? pauseControl;

    /// <summary>The operation sent to <see cref="pauseControl"/> to press it.</summary>
    public string pauseMessage = "Click";

    /// <summary>The main camera the player looks through; found when not wired.</summary>
    public Camera? playerCamera;

    public IFirstPersonInput? input;

    private bool useWasHeld;

    /// <summary>The object last used, for whoever wants to know.</summary>
    public SceneObject? lastUsed;

    /// <summary>What the use ray rests on this frame, if it can be used (null otherwise), and what using it does ("Take", "Open").</summary>
    public SceneObject? useTarget;
    public string? usePrompt;

    /// <summary>Uses that reached something usable, and the unscaled game time of the last one (for the sign that shows it).</summary>
    public int useCount;
    public double lastUseTime = double.NegativeInfinity;

    protected override void OnFirstEnable()
    {
        input ??= KitLookup.Input(this);
        playerCamera ??= Camera.MainOf(World);
        if (input == null) Log.Error($"FirstPersonPlayer on '{Object.Name}' found no input record; the player stands still.");
        if (playerCamera != null) playerCamera.FieldOfView = normalFieldOfView;
    }

    /// <summary>Heals by <paramref name="amount"/>, never above the maximum; a negative amount does nothing.</summary>
    public void HealPlayer(float amount)
    {
        if (!(amount > 0f)) return;
        hitPoints = MathF.Min(hitPoints + amount, maximumHitPoints);
    }

    protected override void Step()
    {
        LookForUsable();
        if (input == null) return;
        zoomed = input.zoomHold;

        // Use once per press: a held button must not use a pickup every frame.
        bool use = input.useHold;
        if (use && !useWasHeld) TryUse();
        useWasHeld = use;

        if (input.pausePress && pauseControl != null && !pauseControl.IsRemoved && pauseControl.ActiveInHierarchy)
            pauseControl.SendMessage(pauseMessage);

        if (playerCamera != null && Time.DeltaTime > 0f)
        {
            float target = zoomed ? zoomFieldOfView : normalFieldOfView;
            float step = zoomSpeed * Time.DeltaTime;
            float fov = playerCamera.FieldOfView;
            playerCamera.FieldOfView = MathF.Abs(target - fov) <= step ? target : fov + MathF.CopySign(step, target - fov);
        }
    }

    /// <summary>Looks along the camera for something within reach and sends it (and its parents) "PickUpItem".</summary>
    public bool TryUse()
    {
        var from = playerCamera != null ? playerCamera.Placement : Placement;
        var target = FindUsable(from.Position, from.Forward, useReach);
        if (target == null) return false;
        lastUsed = target;
        if (UseRay.Usable(target, out _) != null)
        {
            useCount++;
            lastUseTime = Time.UnscaledTime;
        }
        target.SendMessageUpwards(PickUpMessage, Object);
        return true;
    }

    /// <summary>What the aiming mark shows: the usable object the view rests on, within reach.</summary>
    private void LookForUsable()
    {
        var from = playerCamera != null ? playerCamera.Placement : Placement;
        useTarget = UseRay.Usable(FindUsable(from.Position, from.Forward, useReach), out usePrompt);
        if (useTarget != null && (useTarget.IsRemoved || !useTarget.ActiveInHierarchy)) { useTarget = null; usePrompt = null; }
    }

    /// <summary>The object hit first along the ray within reach, the player's own objects excepted; null for none.</summary>
    protected virtual SceneObject? FindUsable(Vector3 origin, Vector3 direction, float reach) =>
        UseRay.FirstHit(World, origin, direction, reach, Object);
}
