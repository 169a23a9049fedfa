using System.Numerics;
using HollowHouse.Engine.Input;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Loop;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Controls.Support;

namespace HollowHouse.Game.Controls;

/// <summary>
/// The on-screen thumb stick. One finger in <see cref="areaAvailableRatio"/> holds it; while it stays there the
/// stick reports the finger's direction from the origin (<see cref="outputXY"/>, <see cref="outputAngleRad"/>)
/// and a strength (<see cref="outputForce"/>). Drawn with two screen textures: the pad (its centre is the
/// origin) and the thumb. Pixels count from the bottom-left corner, y up.
/// </summary>
public class JoystickCircle : Component
{
    /// <summary>Every active screen texture on this object and its children, this object first: pad, then thumb.</summary>
    public ScreenTexture[] thumbComponents = [];
    private ScreenTexture? guiThumbArea;
    private ScreenTexture? guiThumbFinger;
    private Placement? transformThumbArea;
    private Placement? transformThumbFinger;

    public bool isActive = true;
    public bool isDynamicLocation = true;
    public Vector2 touchOffsetRatio = Vector2.Zero;
    private Vector2 touchOffset = Vector2.Zero;
    public AreaRect areaAvailableRatio = new(0f, 0f, 0.5f, 1f);
    private AreaRect areaAvailable;
    public bool isThumbAreaAlwaysVisible;
    public bool isThumbFingerAlwaysVisible;
    public float timeFadeInThumbArea = 10000f;
    public float timeFadeOutThumbArea = 10000f;
    public float timeFadeInThumbFinger;
    public float timeFadeOutThumbFinger;
    public float timeReturnBackOrigin = 0.2f;
    public float radiusThumbAreaRatio;
    private float radiusThumbArea;
    private Vector2 positionInitialThumbArea = Vector2.Zero;
    public JoystickCircle? otherJoystickToControl;
    public OutputForceType forceOutputType = OutputForceType.Linear;
    public float outputAngleRad;
    public Vector2 outputXY = Vector2.Zero;
    public float outputForce;
    public int lastFingerId = -1;
    private bool isResetPreviously = true;
    private Touch touch;
    private Vector2 touchPositionFinger = Vector2.Zero;
    private bool isHitOnRect;
    private bool hasTouchOnButton;

    private readonly List<ScreenTexture> found = new();
    // The screen size the pixel area, offset, radius and origin were worked out for.
    private Vector2 laidOutFor;

    /// <summary>The radius r in pixels that the strength is measured against (after set-up).</summary>
    public float RadiusPixels => radiusThumbArea;

    /// <summary>The origin O in pixels (after set-up).</summary>
    public Vector2 Origin => positionInitialThumbArea;

    /// <summary>Set-up: finds pad and thumb, turns the ratios into pixels, hides what is not always visible.</summary>
    protected override void OnFirstEnable()
    {
        float w = World.ScreenWidth, h = World.ScreenHeight;
        found.Clear();
        Object.GetComponentsInChildren(found);
        found.RemoveAll(static t => !t.IsActiveAndEnabled);
        thumbComponents = found.ToArray();
        if (thumbComponents.Length < 2)
        {
            Log.Error($"JoystickCircle on '{Object.Name}' needs two screen textures (pad and thumb), found {thumbComponents.Length}; the stick is switched off.");
            Enabled = false;
            return;
        }
        guiThumbArea = thumbComponents[0];
        guiThumbFinger = thumbComponents[1];
        transformThumbArea = guiThumbArea.Placement;
        transformThumbFinger = guiThumbFinger.Placement;

        LayOut();

        if (!isThumbAreaAlwaysVisible) guiThumbArea.Colour = guiThumbArea.Colour.WithAlpha(0f);
        if (!isThumbFingerAlwaysVisible) guiThumbFinger.Colour = guiThumbFinger.Colour.WithAlpha(0f);
    }

    /// <summary>
    /// Turns the ratios into pixels of the screen as it is now. Run again when the screen changes size (a resize,
    /// full screen); a finger holding the stick keeps it.
    /// </summary>
    private void LayOut()
    {
        float w = World.ScreenWidth, h = World.ScreenHeight;
        laidOutFor = World.ScreenSize;
        areaAvailable = new AreaRect(areaAvailableRatio.X * w, areaAvailableRatio.Y * h, areaAvailableRatio.Width * w, areaAvailableRatio.Height * h);
        touchOffset = new Vector2(touchOffsetRatio.X * w, touchOffsetRatio.Y * h);
        radiusThumbArea = radiusThumbAreaRatio * w;
        if (!(radiusThumbArea > 0f)) radiusThumbArea = transformThumbArea!.LocalScale.X * w * 0.5f;
        var padAt = transformThumbArea!.LocalPosition;
        positionInitialThumbArea = new Vector2(padAt.X * w, padAt.Y * h);
    }

    /// <summary>Sets the stick's own object active.</summary>
    public virtual void Disable() => Object.SetActive(true);

    /// <summary>Drops the outputs, frees the stick and starts the thumb's glide back to the centre.</summary>
    public virtual void Reset()
    {
        if (otherJoystickToControl != null) otherJoystickToControl.isActive = true;
        // A touch elsewhere (the look finger) resets the stick every frame; a thumb already home needs no glide, and
        // starting one each frame would leave a routine behind every frame.
        if (guiThumbFinger is { PixelInset: var inset } && (inset.X != 0f || inset.Y != 0f))
            StartRoutine(ReturnBackThumbFingerToOrigin(timeReturnBackOrigin));
        outputForce = 0f;
        outputAngleRad = 0f;
        outputXY = Vector2.Zero;
        lastFingerId = -1;
    }

    /// <summary>The glide of the thumb's inset from where it is back to (0, 0) over <paramref name="duration"/> seconds.</summary>
    public virtual IEnumerator<Wait> ReturnBackThumbFingerToOrigin(float duration)
    {
        if (guiThumbFinger == null) yield break;
        float x0 = guiThumbFinger.PixelInset.X;
        float y0 = guiThumbFinger.PixelInset.Y;
        float t = 0f;
        while (t <= duration)
        {
            t += Time.DeltaTime;
            // A zero duration lands at once instead of dividing by zero.
            float p = duration > 0f ? Math.Clamp(t / duration, 0f, 1f) : 1f;
            var inset = guiThumbFinger.PixelInset;
            guiThumbFinger.PixelInset = inset with { X = x0 - p * x0 };
            inset = guiThumbFinger.PixelInset;
            guiThumbFinger.PixelInset = inset with { Y = y0 - y0 * p };
            yield return Wait.Frame;
        }
    }

    /// <summary>Moves the origin, the pad and the thumb to <paramref name="c"/> (pixels).</summary>
    public virtual void showThumbArea(Vector2 c)
    {
        if (transformThumbArea == null || transformThumbFinger == null) return;
        float w = World.ScreenWidth, h = World.ScreenHeight;
        var pad = transformThumbArea.LocalPosition;
        transformThumbArea.LocalPosition = new Vector3(c.X / w, c.Y / h, pad.Z);
        var thumb = transformThumbFinger.LocalPosition;
        transformThumbFinger.LocalPosition = new Vector3(c.X / w, c.Y / h, thumb.Z);
        positionInitialThumbArea = c;
    }

    /// <summary>Computes the outputs for the finger at <paramref name="p"/> and places the thumb.</summary>
    public virtual void showThumbFinger(Vector2 p)
    {
        var o = positionInitialThumbArea;
        float r = radiusThumbArea;
        float d = Vector2.Distance(p, o);
        float a = MathF.Atan2(p.X - o.X, p.Y - o.Y);
        outputAngleRad = a;
        outputXY = new Vector2(MathF.Sin(a), MathF.Cos(a));
        if (d <= r)
        {
            switch (forceOutputType)
            {
                case OutputForceType.Linear:
                    outputForce = d / r;
                    break;
                case OutputForceType.Cubic:
                    outputForce = d * d / (r * r);
                    break;
                case OutputForceType.Exponential:
                    outputForce = (MathF.Exp(d / r) - 1f) / 1.7182817f;
                    break;
                default:
                    Log.Error("Error - Unknown output force Type " + (int)forceOutputType);
                    break;
            }
            if (guiThumbFinger != null)
                guiThumbFinger.PixelInset = guiThumbFinger.PixelInset with { X = p.X - o.X, Y = p.Y - o.Y };
        }
        else
        {
            outputForce = 1f;
            if (guiThumbFinger != null)
                guiThumbFinger.PixelInset = guiThumbFinger.PixelInset with { X = r * MathF.Sin(a), Y = r * MathF.Cos(a) };
        }
    }

    /// <summary>Has no effect; offered to scenes that ask for a fade-in.</summary>
    public virtual IEnumerator<Wait> FadeInCoroutine(ScreenTexture texture, float duration, float alphaAfter)
    {
        yield break;
    }

    /// <summary>Fades a texture's tint alpha to <paramref name="alphaAfter"/> over <paramref name="duration"/> seconds; the stick never starts it itself.</summary>
    public virtual IEnumerator<Wait> FadeOutCoroutine(ScreenTexture texture, float duration, float alphaAfter)
    {
        float a0 = texture.Colour.A;
        float t = 0f;
        while (t <= duration)
        {
            t += Time.DeltaTime;
            float p = t / duration;
            texture.Colour = texture.Colour.WithAlpha(a0 - p * (a0 - alphaAfter));
            yield return Wait.Frame;
            yield return Wait.Seconds(0.01f);
        }
        texture.Colour = texture.Colour.WithAlpha(alphaAfter);
    }

    protected override void Step()
    {
        if (World.ScreenSize != laidOutFor) LayOut();
        if (isActive) TouchControlForJoystick();
        else if (!isResetPreviously)
        {
            Reset();
            isResetPreviously = true;
        }
    }

    /// <summary>Examines every touch of the frame: takes, keeps or lets go of the stick.</summary>
    public virtual void TouchControlForJoystick()
    {
        var input = Input;
        int n = input.TouchCount;
        if (n == 0)
        {
            if (!isResetPreviously)
            {
                Reset();
                isResetPreviously = true;
            }
            return;
        }
        isResetPreviously = false;
        hasTouchOnButton = false;
        for (int i = 0; i < n; i++)
        {
            touch = input.GetTouch(i);
            touchPositionFinger = touch.Position - touchOffset;
            isHitOnRect = areaAvailable.Contains(touch.Position);
            if (isHitOnRect && lastFingerId == -1 && InterfaceTouch.IsOnInterface(World, touch.Position)) continue;
            if (isHitOnRect && lastFingerId == -1)
            {
                hasTouchOnButton = true;
                lastFingerId = touch.FingerId;
                if (!isThumbAreaAlwaysVisible) showThumbArea(touchPositionFinger);
                if (!isThumbFingerAlwaysVisible) showThumbArea(touchPositionFinger);
                if (isDynamicLocation)
                {
                    Log.Info("Showing");
                    showThumbArea(touchPositionFinger);
                }
                else showThumbFinger(touchPositionFinger);
            }
            else if (isHitOnRect && touch.FingerId == lastFingerId)
            {
                hasTouchOnButton = true;
                showThumbFinger(touchPositionFinger);
            }
            else if (touch.FingerId == lastFingerId)
            {
                Reset();
                isResetPreviously = true;
            }
        }
        if (!hasTouchOnButton)
        {
            Reset();
            isResetPreviously = true;
        }
    }
}
