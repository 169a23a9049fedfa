using System.Numerics;
using HollowHouse.Engine;
using HollowHouse.Engine.Input;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Loop;

namespace HollowHouse.Game.Options;

/// <summary>
/// Whether the on-screen controls are drawn. In auto they come with a touch (the mouse's left button pressed on the
/// picture counts as one) and go as soon as a key, the pad, the mouse's motion or its other buttons are used;
/// always and never are what they say. Hidden controls are only not drawn: a touch still works them, and brings
/// them back in auto.
/// </summary>
public sealed class OnScreenControls : IWorldSystem
{
    private Vector2 lastPointer;
    private bool pointerSeen;

    /// <summary>The player's last input was a touch (and not a key, the pad or the mouse since).</summary>
    public bool TouchInUse { get; private set; }

    public static OnScreenControls Of(World world) => world.System<OnScreenControls>();

    /// <summary>Whether the touch controls are drawn now.</summary>
    public bool Drawn(World world) => (world.FindSystem<PlayerSettings>()?.TouchControls ?? TouchControlsShown.Auto) switch
    {
        TouchControlsShown.Always => true,
        TouchControlsShown.Never => false,
        _ => TouchInUse,
    };

    private bool ControlsUp(World world)
    {
        var all = Textures(world);
        for (int i = 0; i < all.Count; i++)
            if (Up(all[i])) return true;
        return false;
    }

    /// <summary>Whether a point (pixels from the bottom-left) lies on a touch control's picture, drawn or not.</summary>
    public static bool IsOnControl(World world, Vector2 screenPoint)
    {
        var textures = Of(world).Textures(world);
        for (int i = 0; i < textures.Count; i++)
            if (Up(textures[i]) && textures[i].HitTest(screenPoint)) return true;
        return false;
    }

    // The scene's screen textures (the touch controls), looked up once a scene; the host asks every captured frame.
    private readonly List<ScreenTexture> textures = new();
    private bool texturesStale = true;

    private List<ScreenTexture> Textures(World world)
    {
        if (texturesStale)
        {
            textures.Clear();
            textures.AddRange(world.FindComponents<ScreenTexture>(includeHidden: true));
            texturesStale = false;
        }
        return textures;
    }

    private static bool Up(ScreenTexture t) => !t.IsRemoved && t.IsActiveAndEnabled && t.Picture != null;

    // Every host frame, paused or not: the device the player reached for last.
    void IWorldSystem.HostFrameEnded(World world, float realSeconds) => Observe(world);

    /// <summary>A new scene starts as a PC player expects: the picture clear until the first touch.</summary>
    void IWorldSystem.SceneLoaded(World world)
    {
        TouchInUse = false;
        texturesStale = true;
    }

    private void Observe(World world)
    {
        var input = world.Input;
        var touches = input.HostTouches;
        bool began = false;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Phase == TouchPhase.Began) { began = true; break; }
        // A press on a panel (START, a menu) is no play by touch: only one made while the controls are up is.
        bool touched = began && ControlsUp(world);
        // The pointer moving with no finger down is a mouse: a touch screen does not hover.
        bool hovered = pointerSeen && touches.Count == 0 && input.PointerPosition != lastPointer;
        lastPointer = input.PointerPosition;
        pointerSeen = true;
        if (touched) TouchInUse = true;
        else if (hovered || input.HostPressedSources.Count > 0 || input.LookDelta != Vector2.Zero || input.HostEscapePressed)
            TouchInUse = false;
    }
}
