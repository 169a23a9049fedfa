using System.Numerics;
using HollowHouse.Engine.Loop;

namespace HollowHouse.Engine.Interface;

/// <summary>The live widgets that catch touches; a touch that begins goes to the one drawn on top where it lands.</summary>
public sealed class TouchTargets : IWorldSystem
{
    private readonly List<Widget> targets = new();

    internal void Add(Widget w)
    {
        if (!targets.Contains(w)) targets.Add(w);
    }

    internal void Remove(Widget w) => targets.Remove(w);

    /// <summary>The catching widget drawn on top at a screen point (pixels from the bottom-left), or null.</summary>
    public Widget? TopmostAt(Vector2 screenPoint)
    {
        Widget? top = null;
        for (int i = 0; i < targets.Count; i++)
        {
            var w = targets[i];
            if (!w.IsActiveAndEnabled || !w.Contains(screenPoint)) continue;
            if (top == null || w.IsDrawnOver(top)) top = w;
        }
        return top;
    }
}
