using System.Numerics;

namespace HollowHouse.Engine.Input;

/// <summary>
/// Turns "this finger is down here" per frame into touches with phases: began, moved, stationary, ended.
/// The desktop mouse and the headless script both go through it, so both give the same touches.
/// </summary>
public sealed class TouchTracker
{
    private readonly Dictionary<int, Vector2> down = new();
    private readonly Dictionary<int, Vector2> wanted = new();
    private readonly List<int> scratch = new();

    /// <summary>The finger is down at this position in the coming frame.</summary>
    public void Hold(int fingerId, Vector2 position) => wanted[fingerId] = position;

    /// <summary>The finger is lifted in the coming frame.</summary>
    public void Lift(int fingerId) => wanted.Remove(fingerId);

    public bool IsDown(int fingerId) => wanted.ContainsKey(fingerId);

    /// <summary>Writes the coming frame's touches, in finger order.</summary>
    public void Emit(List<Touch> touches)
    {
        scratch.Clear();
        foreach (var id in down.Keys) scratch.Add(id);
        foreach (var id in wanted.Keys) if (!down.ContainsKey(id)) scratch.Add(id);
        scratch.Sort();
        foreach (var id in scratch)
        {
            bool was = down.TryGetValue(id, out var before);
            bool now = wanted.TryGetValue(id, out var at);
            if (now && !was) touches.Add(new Touch(id, TouchPhase.Began, at, Vector2.Zero));
            else if (now)
                touches.Add(new Touch(id, at == before ? TouchPhase.Stationary : TouchPhase.Moved, at, at - before));
            else touches.Add(new Touch(id, TouchPhase.Ended, before, Vector2.Zero));
            if (now) down[id] = at;
            else down.Remove(id);
        }
    }
}
