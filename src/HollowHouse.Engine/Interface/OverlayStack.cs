namespace HollowHouse.Engine.Interface;

/// <summary>The services' overlays, bottom first, with the pause and input blocking they impose and their drawing.</summary>
public sealed class OverlayStack
{
    public List<IOverlay> Items { get; } = new();

    /// <summary>The overlays' drawing, made afresh every host frame.</summary>
    public ScreenDrawList Drawing { get; } = new();

    public bool PausesGame
    {
        get
        {
            foreach (var o in Items) if (o.IsShown && o.PausesGame) return true;
            return false;
        }
    }

    public bool BlocksInput
    {
        get
        {
            foreach (var o in Items) if (o.IsShown && o.BlocksInput) return true;
            return false;
        }
    }

    /// <summary>Steps and draws every shown overlay with real time; runs every host frame, paused or not.</summary>
    internal void Run(World world, float realSeconds)
    {
        var items = Items;
        var drawing = Drawing;
        drawing.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            var o = items[i];
            if (!o.IsShown) continue;
            o.Step(world, realSeconds);
            if (o.IsShown) o.Draw(drawing, world.ScreenSize);
        }
    }
}
