using HollowHouse.Engine.Scenes;

namespace HollowHouse.Engine.Loop;

public enum WaitKind { Frame, Seconds, RealSeconds }

/// <summary>What a routine waits for before its next step. A value, so yielding it allocates nothing.</summary>
public readonly record struct Wait(WaitKind Kind, float Duration)
{
    /// <summary>Resume in the next frame.</summary>
    public static Wait Frame => default;

    /// <summary>Resume after this many seconds of scaled game time (stands still under time scale 0).</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Resume after this many real seconds, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);
}

/// <summary>A routine started by a component: steps separated by waits, resumed after the per-frame steps.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }
    internal IEnumerator<Wait> Body { get; }
    internal Wait Waiting;
    internal long StartFrame;
    internal double StartScaled;
    internal double StartReal;

    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Body.Dispose();
    }

    internal bool IsDue(GameTime time) => Waiting.Kind switch
    {
        WaitKind.Frame => time.FrameCount > StartFrame,
        WaitKind.Seconds => time.TimeAsDouble - StartScaled >= Waiting.Duration - GameTime.Tolerance && time.FrameCount > StartFrame,
        _ => time.UnscaledTime - StartReal >= Waiting.Duration - GameTime.Tolerance && time.FrameCount > StartFrame,
    };
}

/// <summary>Runs the world's routines in the order they were started.</summary>
internal sealed class RoutineScheduler
{
    private readonly World world;
    private readonly List<Routine> routines = new();
    private bool dirty;

    public RoutineScheduler(World world) => this.world = world;

    public int Count => routines.Count;

    public Routine Start(Component owner, IEnumerator<Wait> body)
    {
        var r = new Routine(owner, body);
        if (owner.IsRemoved || !owner.Object.ActiveInHierarchy)
        {
            world.Log.Error($"Routine not started: {owner.GetType().Name} on '{owner.Object.Name}' is not active.");
            r.IsRunning = false;
            return r;
        }
        routines.Add(r);
        Advance(r);
        return r;
    }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].Owner == owner && routines[i].IsRunning) { routines[i].Stop(); dirty = true; }
    }

    public void StopAllOn(SceneObject o)
    {
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].Owner.Object == o && routines[i].IsRunning) { routines[i].Stop(); dirty = true; }
    }

    /// <summary>Resumes every routine whose wait is over; routines started meanwhile wait for the next frame.</summary>
    public void RunDue()
    {
        var time = world.Time;
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (!r.IsRunning) { dirty = true; continue; }
            if (r.IsDue(time)) Advance(r);
        }
        if (dirty)
        {
            routines.RemoveAll(static r => !r.IsRunning);
            dirty = false;
        }
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            world.Log.Error($"Routine of {r.Owner.GetType().Name} on '{r.Owner.Object.Name}' failed: {e.Message}");
            more = false;
        }
        if (!r.IsRunning) return; // stopped itself while stepping
        if (!more) { r.IsRunning = false; dirty = true; return; }
        var time = world.Time;
        r.Waiting = r.Body.Current;
        r.StartFrame = time.FrameCount;
        r.StartScaled = time.TimeAsDouble;
        r.StartReal = time.UnscaledTime;
    }
}
