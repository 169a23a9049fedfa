using System.Numerics;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Scenes;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.House;

namespace HollowHouse.Game.Testing;

/// <summary>How a bot's run ended.</summary>
public sealed record RouteResult(bool Finished, float SecondsUsed, int Frames, string Reason);

/// <summary>
/// Plays a level of the house the way a player does: a thumb held on the joystick to walk, a finger dragged in
/// the look area to turn, both as touches through the headless host. It reads where the player stands and looks,
/// as a player sees it, and never moves the player's object or calls a component.
/// </summary>
public sealed class RouteBot
{
    public const int StickFinger = 0, LookFinger = 1, ButtonFinger = 2;

    /// <summary>Degrees the view turns per pixel of drag (the kit's look sensitivity).</summary>
    public float DegreesPerPixel = 0.2f;

    /// <summary>Pixels the look finger moves at most in one frame.</summary>
    public float MaxDragPerFrame = 18f;

    /// <summary>Off the heading by more than this, the bot stops walking and turns first.</summary>
    public float WalkWithin = 30f;

    /// <summary>A corner counts as reached this close.</summary>
    public float CornerReach = 0.4f;

    private readonly HeadlessHost host;
    private readonly SceneObject player;
    private readonly List<RouteLeg> legs;
    private readonly Vector2 stickAt, lookHome;
    private readonly float lookMinX, lookMaxX;
    private bool stickDown, lookDown;
    private float lookX;
    private int leg, corner = 1, still;
    private Vector3 lastPlace;

    public RouteBot(HeadlessHost host, FloorPlan plan, SceneObject player, Vector3 origin)
    {
        this.host = host;
        this.player = player;
        legs = RoutePlan.For(plan, origin);
        lastPlace = player.Placement.Position;
        var screen = host.World.ScreenSize;
        // The stick takes touches on the left half; the look area starts at a fifth of the width.
        stickAt = new Vector2(screen.X * 0.09f, screen.Y * 0.2f);
        lookHome = new Vector2(screen.X * 0.7f, screen.Y * 0.45f);
        lookMinX = screen.X * 0.55f;
        lookMaxX = screen.X * 0.88f;
    }

    public IReadOnlyList<RouteLeg> Legs => legs;

    /// <summary>Taps a button widget where it is drawn.</summary>
    public static void Tap(HeadlessHost host, ButtonWidget button, int finger = ButtonFinger)
    {
        var r = button.ScreenRect();
        host.Touch(finger, r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f).Step(2);
        host.Lift(finger).Step();
    }

    /// <summary>The leg under way (its index in <see cref="Legs"/>); past the last once the goal is being leaned on.</summary>
    public int Leg => leg;

    /// <summary>
    /// Walks the route until <paramref name="done"/> holds (the completion panel shows), <paramref name="stop"/>
    /// holds (caught, failed) or the frames run out. Seconds are game seconds from the first step. A later call
    /// goes on from where the last one stopped.
    /// </summary>
    public RouteResult Play(Func<bool> done, Func<bool>? stop = null, int maxFrames = 60 * 300)
    {
        double start = host.World.Time.TimeAsDouble;
        int frames = 0;
        string reason = "out of frames";
        bool finished = false;
        while (frames < maxFrames)
        {
            if (done()) { finished = true; reason = "done"; break; }
            if (stop != null && stop()) { reason = "stopped"; break; }
            Frame();
            frames++;
        }
        LetGo();
        return new RouteResult(finished, (float)(host.World.Time.TimeAsDouble - start), frames, reason);
    }

    /// <summary>One frame of play: the touches for this frame, then the frame itself.</summary>
    public void Frame()
    {
        var here = player.Placement.Position;
        if (leg < legs.Count)
        {
            var corners = legs[leg].Corners;
            // Past a corner (or the leg's end) the next one is aimed at.
            while (Reached(here, corners[corner]))
            {
                if (++corner < corners.Count) continue;
                corner = 1;
                if (++leg >= legs.Count) break;
                corners = legs[leg].Corners;
            }
        }
        if (leg < legs.Count) Drive(here, legs[leg].Corners[corner]);
        else
        {
            // The goal's stand is solid: lean on forward until it tells the game.
            var goal = legs[^1].Target;
            Drive(here, goal + Flat(goal - here) * 2f);
        }
        host.Step();
        if (stickDown && Flat(player.Placement.Position - lastPlace).Length() < 0.002f)
        {
            // Held on something: let the stick go for a moment, and carry on.
            if (++still > 90) { Nudge(); still = 0; }
        }
        else still = 0;
        lastPlace = player.Placement.Position;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The player's eyes above the floor they stand on, near enough: a corner on another storey is not reached from below it.</summary>
    private const float EyeHeight = 1.67f;

    private bool Reached(Vector3 eye, Vector3 corner) =>
        Flat(eye - corner).Length() < CornerReach && MathF.Abs(eye.Y - EyeHeight - corner.Y) < 1.2f;

    private void Drive(Vector3 here, Vector3 target)
    {
        var to = Flat(target - here);
        var forward = Flat(player.Placement.Forward);
        float want = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        float have = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        float error = ((want - have) % 360f + 540f) % 360f - 180f;
        Turn(error);
        bool walk = MathF.Abs(error) < WalkWithin;
        if (walk && !stickDown) { host.Touch(StickFinger, stickAt.X, stickAt.Y); stickDown = true; }
        else if (walk) host.Touch(StickFinger, stickAt.X, stickAt.Y);
        else if (stickDown) { host.Lift(StickFinger); stickDown = false; }
    }

    private void Turn(float degrees)
    {
        float px = Math.Clamp(degrees / DegreesPerPixel, -MaxDragPerFrame, MaxDragPerFrame);
        if (MathF.Abs(px) < 0.5f)
        {
            if (lookDown) host.Touch(LookFinger, lookX, lookHome.Y);
            return;
        }
        if (!lookDown)
        {
            // A finger that lands gives no turn in its first frame.
            lookX = px > 0f ? lookMinX : lookMaxX;
            host.Touch(LookFinger, lookX, lookHome.Y);
            lookDown = true;
            return;
        }
        float next = lookX + px;
        if (next < lookMinX || next > lookMaxX)
        {
            host.Lift(LookFinger);
            lookDown = false;
            return;
        }
        lookX = next;
        host.Touch(LookFinger, lookX, lookHome.Y);
    }

    private void Nudge()
    {
        host.Lift(StickFinger);
        stickDown = false;
        host.Step(2);
    }

    private void LetGo()
    {
        if (stickDown) host.Lift(StickFinger);
        if (lookDown) host.Lift(LookFinger);
        stickDown = lookDown = false;
        host.Step();
    }
}
