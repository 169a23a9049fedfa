using System.Diagnostics.CodeAnalysis;
using HollowHouse.Engine.Input;
using HollowHouse.Engine.Loop;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Storage;

namespace HollowHouse.Engine.Scenes;

/// <summary>Behaviour attached to a scene object. Override only the steps you need: the loop calls only those.</summary>
/// <remarks>
/// Lifecycle: <see cref="OnCreate"/> the first time its object is active, <see cref="OnEnabled"/> each time it
/// becomes enabled and active, <see cref="OnFirstEnable"/> once before its first per-frame step, then
/// <see cref="FixedStep"/>, <see cref="Step"/>, <see cref="LateStep"/> and <see cref="OnGui"/> in every frame;
/// <see cref="OnDisabled"/>, <see cref="OnRemoved"/> and <see cref="OnQuit"/> at the end.
/// </remarks>
// The engine looks members of every component kind up by name: the steps it overrides (so the loop calls only those),
// the operations named messages call, the floats a clip animates. A trimmed build keeps them for every kind.
[DynamicallyAccessedMembers(Component.LookedUpMembers)]
public abstract class Component
{
    /// <summary>What the engine finds on a component kind by name.</summary>
    internal const DynamicallyAccessedMemberTypes LookedUpMembers = DynamicallyAccessedMemberTypes.PublicMethods
        | DynamicallyAccessedMemberTypes.NonPublicMethods | DynamicallyAccessedMemberTypes.PublicFields
        | DynamicallyAccessedMemberTypes.PublicProperties;

    private bool enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object { get; internal set; } = null!;

    public World World => Object.World;
    public Placement Placement => Object.Placement;
    public GameTime Time => Object.World.Time;
    public InputState Input => Object.World.Input;
    public StoredPreferences Preferences => Object.World.Preferences;
    public GameLog Log => Object.World.Log;

    /// <summary>Switched on and off; a switched-off component gets no steps but keeps its routines.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Object?.World.Lifecycle.RefreshComponent(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy, and created.</summary>
    public bool IsActiveAndEnabled => IsLive;

    public bool IsRemoved { get; internal set; }

    internal bool IsCreated;
    internal bool isFirstEnabled;
    internal bool isLive;

    /// <summary>Live and past its first enabling: takes part in the steps. Kept as one field for the loop's sake.</summary>
    internal bool IsStepping;

    internal bool IsFirstEnabled
    {
        get => isFirstEnabled;
        set { isFirstEnabled = value; IsStepping = isLive && value; }
    }

    internal bool IsLive
    {
        get => isLive;
        set { isLive = value; IsStepping = value && isFirstEnabled; }
    }
    internal bool StartQueued;
    internal long CreationIndex;

    protected virtual void OnCreate() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnFirstEnable() { }
    protected virtual void FixedStep() { }
    protected virtual void Step() { }
    protected virtual void LateStep() { }
    protected virtual void OnGui(GuiPass pass) { }
    protected virtual void OnDisabled() { }
    protected virtual void OnRemoved() { }
    protected virtual void OnQuit() { }


    // The loop calls the steps through these, so the steps themselves stay protected.
    internal void RunOnCreate() => OnCreate();
    internal void RunOnEnabled() => OnEnabled();
    internal void RunOnFirstEnable() => OnFirstEnable();
    internal void RunFixedStep() => FixedStep();
    internal void RunStep() => Step();
    internal void RunLateStep() => LateStep();
    internal void RunOnGui(GuiPass pass) => OnGui(pass);
    internal void RunOnDisabled() => OnDisabled();
    internal void RunOnRemoved() => OnRemoved();
    internal void RunOnQuit() => OnQuit();

    /// <summary>Starts a routine owned by this component; its first step runs now.</summary>
    public Routine StartRoutine(IEnumerator<Wait> body) => World.Routines.Start(this, body);

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
}
