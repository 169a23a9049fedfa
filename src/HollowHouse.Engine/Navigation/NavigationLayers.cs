using System.Numerics;

namespace HollowHouse.Engine.Navigation;

/// <summary>
/// A way between two layers of a house: from <see cref="From"/> on one layer's plane in to <see cref="Enter"/>,
/// straight up or down to <see cref="Leave"/>, and out to <see cref="To"/> on the other's (a flight of stairs:
/// the foot's cell, the first step's edge, the top step's edge, the landing's cell). Walked both ways.
/// </summary>
public readonly record struct NavigationLink(int FromLayer, Vector3 From, Vector3 Enter, Vector3 Leave, int ToLayer, Vector3 To)
{
    /// <summary>The way's length from end to end.</summary>
    public float Length => Vector3.Distance(From, Enter) + Vector3.Distance(Enter, Leave) + Vector3.Distance(Leave, To);
}

/// <summary>
/// Meshes of several storeys, one a layer on its own plane, joined by links (the stairs). A path within a layer
/// is that mesh's; a path to another layer goes to the best link and on, chosen by walking distances from every
/// link's ends worked out at the build, then searched leg by leg on each mesh. Searches allocate nothing.
/// </summary>
public sealed class NavigationLayers
{
    /// <summary>Marks a corner inside a link (on the stairs), not on any layer.</summary>
    public const int OnLink = -1;

    private readonly NavigationMesh[] layers;
    private readonly NavigationLink[] links;
    // Per link end (2i: its From, 2i + 1: its To), the walking distances on that end's layer.
    private readonly float[][] fields;
    // Walking distance from the end a link is left by (2i + 1 - d) to the end the next is entered by (2j + d').
    private readonly float[,] between;
    private readonly float[] best;
    private readonly int[] cameFrom;
    private readonly bool[] done;
    private readonly List<Vector3> leg = new(32);

    public NavigationLayers(IReadOnlyList<NavigationMesh> layers, IReadOnlyList<NavigationLink> links)
    {
        ArgumentNullException.ThrowIfNull(layers);
        ArgumentNullException.ThrowIfNull(links);
        if (layers.Count == 0) throw new ArgumentException("No layers.", nameof(layers));
        this.layers = [.. layers];
        this.links = [.. links];
        int ends = this.links.Length * 2;
        fields = new float[ends][];
        for (int e = 0; e < ends; e++) fields[e] = this.layers[LayerOfEnd(e)].DistancesFrom(PointOfEnd(e));
        between = new float[ends, ends];
        for (int a = 0; a < ends; a++)
            for (int b = 0; b < ends; b++)
                between[a, b] = LayerOfEnd(a) == LayerOfEnd(b) ? this.layers[LayerOfEnd(b)].DistanceIn(fields[b], PointOfEnd(a)) : float.PositiveInfinity;
        best = new float[ends + 1];
        cameFrom = new int[ends + 1];
        done = new bool[ends + 1];
    }

    public IReadOnlyList<NavigationMesh> Layers => layers;
    public IReadOnlyList<NavigationLink> Links => links;

    private int LayerOfEnd(int e) => (e & 1) == 0 ? links[e >> 1].FromLayer : links[e >> 1].ToLayer;
    private Vector3 PointOfEnd(int e) => (e & 1) == 0 ? links[e >> 1].From : links[e >> 1].To;

    /// <summary>
    /// The layer a point is on: the highest whose plane is at most half a unit above it and that is walkable there,
    /// else the highest so placed (halfway up the stairs still counts as below), else the lowest.
    /// </summary>
    public int LayerAt(Vector3 point)
    {
        int walkable = -1, under = -1, lowest = 0;
        for (int i = 0; i < layers.Length; i++)
        {
            float y = layers[i].Origin.Y;
            if (y < layers[lowest].Origin.Y) lowest = i;
            if (y > point.Y + 0.5f) continue;
            if (under < 0 || y > layers[under].Origin.Y) under = i;
            if (layers[i].IsWalkable(point) && (walkable < 0 || y > layers[walkable].Origin.Y)) walkable = i;
        }
        return walkable >= 0 ? walkable : under >= 0 ? under : lowest;
    }

    /// <summary>Whether a point stands on a walkable cell of the layer it is on.</summary>
    public bool IsWalkable(Vector3 point) => layers[LayerAt(point)].IsWalkable(point);

    /// <summary>Whether two walkable points are joined, over the links if need be.</summary>
    public bool AreConnected(Vector3 a, Vector3 b)
    {
        int la = LayerAt(a), lb = LayerAt(b);
        if (!layers[la].IsWalkable(a) || !layers[lb].IsWalkable(b)) return false;
        if (la == lb && layers[la].AreConnected(a, b)) return true;
        return Route(la, a, lb, b) >= 0;
    }

    /// <summary>
    /// A path as <see cref="NavigationMesh.FindPath"/> gives one, over the layers: its corners into
    /// <paramref name="corners"/> and each corner's layer into <paramref name="cornerLayers"/> (<see cref="OnLink"/>
    /// for the corners inside a link). A destination no link leads to gives the start layer's partial path.
    /// </summary>
    public PathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners, List<int> cornerLayers)
    {
        ArgumentNullException.ThrowIfNull(corners);
        ArgumentNullException.ThrowIfNull(cornerLayers);
        int la = LayerAt(from), lb = LayerAt(to);
        cornerLayers.Clear();
        int last = la == lb && layers[la].AreConnected(Near(la, from), Near(lb, to)) ? -1 : Route(la, from, lb, to);
        if (last < 0)
        {
            var status = layers[la].FindPath(from, to, corners);
            for (int i = 0; i < corners.Count; i++) cornerLayers.Add(la);
            return status;
        }
        // The links of the route, last first, are read back from the ends they were entered by.
        int count = 0;
        for (int e = last; e >= 0; e = cameFrom[e]) count++;
        Span<int> route = stackalloc int[count];
        for (int e = last, k = count - 1; e >= 0; e = cameFrom[e]) route[k--] = e;

        corners.Clear();
        var here = from;
        int layer = la;
        for (int k = 0; k < count; k++)
        {
            int entered = route[k];
            var link = links[entered >> 1];
            bool up = (entered & 1) == 0;
            var status = layers[layer].FindPath(here, up ? link.From : link.To, leg);
            if (status == PathStatus.Invalid) return status;
            Append(leg, layer, corners.Count > 0, corners, cornerLayers);
            corners.Add(up ? link.Enter : link.Leave);
            cornerLayers.Add(OnLink);
            corners.Add(up ? link.Leave : link.Enter);
            cornerLayers.Add(OnLink);
            layer = up ? link.ToLayer : link.FromLayer;
            here = up ? link.To : link.From;
            corners.Add(here);
            cornerLayers.Add(layer);
        }
        var end = layers[layer].FindPath(here, to, leg);
        if (end == PathStatus.Invalid) return end;
        Append(leg, layer, true, corners, cornerLayers);
        return end;
    }

    private static void Append(List<Vector3> leg, int layer, bool skipFirst, List<Vector3> corners, List<int> cornerLayers)
    {
        for (int i = skipFirst ? 1 : 0; i < leg.Count; i++)
        {
            corners.Add(leg[i]);
            cornerLayers.Add(layer);
        }
    }

    private Vector3 Near(int layer, Vector3 p) =>
        layers[layer].IsWalkable(p) ? p : layers[layer].NearestWalkable(p, out var n) ? n : p;

    /// <summary>
    /// The shortest way over the links from a point on layer <paramref name="la"/> to one on <paramref name="lb"/>:
    /// the link end it last entered by (its chain in <see cref="cameFrom"/>), or -1 when none leads there.
    /// </summary>
    private int Route(int la, Vector3 from, int lb, Vector3 to)
    {
        int ends = links.Length * 2;
        if (ends == 0) return -1;
        from = Near(la, from);
        to = Near(lb, to);
        // Nodes are the link ends a link is entered by; a link entered by end e is left by end e ^ 1.
        for (int e = 0; e < ends; e++)
        {
            best[e] = LayerOfEnd(e) == la ? layers[la].DistanceIn(fields[e], from) : float.PositiveInfinity;
            cameFrom[e] = -1;
            done[e] = false;
        }
        int goal = -1;
        float goalCost = float.PositiveInfinity;
        while (true)
        {
            int e = -1;
            for (int i = 0; i < ends; i++)
                if (!done[i] && best[i] < float.PositiveInfinity && (e < 0 || best[i] < best[e])) e = i;
            if (e < 0 || best[e] >= goalCost) break;
            done[e] = true;
            int left = e ^ 1;
            float there = best[e] + links[e >> 1].Length;
            if (LayerOfEnd(left) == lb)
            {
                float finish = there + layers[lb].DistanceIn(fields[left], to);
                if (finish < goalCost) { goalCost = finish; goal = e; }
            }
            for (int n = 0; n < ends; n++)
            {
                if (done[n] || (n >> 1) == (e >> 1)) continue;
                float g = there + between[left, n];
                if (g < best[n]) { best[n] = g; cameFrom[n] = e; }
            }
        }
        return goal;
    }
}
