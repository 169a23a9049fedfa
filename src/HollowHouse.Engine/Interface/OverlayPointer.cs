using System.Numerics;
using HollowHouse.Engine.Input;

namespace HollowHouse.Engine.Interface;

/// <summary>
/// Finger 0 as an overlay reads it from the devices: where it went down, where it is while held and where it came
/// up, in drawing coordinates (top-left origin). A press is a finger that went down and came up on the same rectangle.
/// </summary>
public sealed class OverlayPointer
{
    private Vector2 downAt;
    private bool down;

    /// <summary>The finger came up in this frame (after going down while this overlay read it).</summary>
    public bool Released { get; private set; }

    public Vector2 ReleasedAt { get; private set; }

    public Vector2 DownAt => downAt;

    /// <summary>The finger went down while this overlay read it and is still down.</summary>
    public bool IsDown => down;

    /// <summary>Where the held finger is now (its last position).</summary>
    public Vector2 At { get; private set; }

    /// <summary>Reads this frame's host touches; the screen height turns y-up positions into y-down ones.</summary>
    public void Read(World world)
    {
        Released = false;
        var touches = world.Input.HostTouches;
        float height = world.ScreenSize.Y;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.FingerId != 0) continue;
            var p = ScreenSpace.FlipY(t.Position, height);
            At = p;
            if (t.Phase == TouchPhase.Began)
            {
                down = true;
                downAt = p;
            }
            else if (t.Phase is TouchPhase.Ended or TouchPhase.Cancelled)
            {
                if (down && t.Phase == TouchPhase.Ended)
                {
                    Released = true;
                    ReleasedAt = p;
                }
                down = false;
            }
        }
    }

    /// <summary>Forgets a finger that went down before this overlay showed.</summary>
    public void Reset()
    {
        down = false;
        Released = false;
    }

    public bool Pressed(RectPx rect) => Released && rect.Contains(downAt) && rect.Contains(ReleasedAt);

    /// <summary>The overlay is the topmost shown one that takes input, so it alone answers the devices.</summary>
    public static bool IsTopmost(World world, IOverlay overlay)
    {
        var list = world.Overlays;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var o = list[i];
            if (o.IsShown && o.BlocksInput) return ReferenceEquals(o, overlay);
        }
        return false;
    }
}
