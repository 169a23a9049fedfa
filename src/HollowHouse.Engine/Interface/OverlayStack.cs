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
            foreach (var o in Items) if (o.PausesGame && o.IsShown) return true;
            return false;
        }
    }

    /// <summary>A shown overlay covers the whole screen: the scene and its canvas under it are not seen.</summary>
    public bool HidesWorld
    {
        get
        {
            foreach (var o in Items) if (o.HidesWorld && o.IsShown) return true;
            return false;
        }
    }

    public bool BlocksInput
    {
        get
        {
            foreach (var o in Items) if (o.BlocksInput && o.IsShown) return true;
            return false;
        }
    }

    /// <summary>
    /// Puts a screen that has just come up on top of the others of its band or lower (<see cref="OverlayScreen.Band"/>),
    /// so it answers the devices and draws over them; asked during the overlays' run, it moves after the run.
    /// </summary>
    public void Raise(IOverlay overlay, int band)
    {
        if (running)
        {
            if (!pendingRaises.Contains(overlay)) pendingRaises.Add(overlay);
            return;
        }
        if (!Items.Remove(overlay)) return;
        int at = Items.Count;
        while (at > 0 && BandOf(Items[at - 1]) > band) at--;
        Items.Insert(at, overlay);
    }

    private static int BandOf(IOverlay o) => o is OverlayScreen s ? s.Band : 0;

    private static long Serial(IOverlay o) => o is OverlayScreen s ? s.ShownSerial : 0;

    private readonly List<IOverlay> pendingRaises = new();
    private bool running;

    /// <summary>Steps and draws every shown overlay with real time; runs every host frame, paused or not.</summary>
    internal void Run(World world, float realSeconds)
    {
        var items = Items;
        var drawing = Drawing;
        drawing.Clear();
        running = true;
        try
        {
            for (int i = 0; i < items.Count; i++)
            {
                var o = items[i];
                if (!o.IsShown) continue;
                o.Step(world, realSeconds);
                if (o.IsShown) o.Draw(drawing, world.ScreenSize);
            }
        }
        finally { running = false; }
        // In the order they came up, so the last one shown ends on top.
        for (int i = 1; i < pendingRaises.Count; i++)
            for (int j = i; j > 0 && Serial(pendingRaises[j - 1]) > Serial(pendingRaises[j]); j--)
                (pendingRaises[j - 1], pendingRaises[j]) = (pendingRaises[j], pendingRaises[j - 1]);
        for (int i = 0; i < pendingRaises.Count; i++) Raise(pendingRaises[i], BandOf(pendingRaises[i]));
        pendingRaises.Clear();
    }
}
