namespace HollowHouse.Engine.Navigation;

/// <summary>
/// The open list the mesh's searches share (the jump search, and at the build the distance fields): a binary heap of
/// cells by key, sized once for the mesh so that a push never grows it.
/// </summary>
internal sealed class SearchHeap(int capacity)
{
    private struct Entry
    {
        // The key's bits above, the cost so far inverted below: one comparison orders by key, and of equal keys the
        // one further along comes first, so the ties of an open grid go towards the goal. Both are never negative,
        // and the bits of such floats sort as the floats do.
        public ulong Order;
        public int Cell;
    }

    private readonly Entry[] entries = new Entry[capacity];
    private int count;

    public int Count => count;

    public void Clear() => count = 0;

    public void Push(int cell, float key, float g)
    {
        ulong order = ((ulong)BitConverter.SingleToUInt32Bits(MathF.Max(key, 0f)) << 32) | ~BitConverter.SingleToUInt32Bits(MathF.Max(g, 0f));
        var h = entries;
        int i = count++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (h[p].Order <= order) break;
            h[i] = h[p];
            i = p;
        }
        h[i].Order = order;
        h[i].Cell = cell;
    }

    /// <summary>The cell of the least key, taken off; the heap must not be empty.</summary>
    public int Pop()
    {
        var h = entries;
        int top = h[0].Cell;
        int n = --count;
        if (n == 0) return top;
        var last = h[n];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= n) break;
            int r = l + 1;
            int m = r < n && h[r].Order < h[l].Order ? r : l;
            if (last.Order <= h[m].Order) break;
            h[i] = h[m];
            i = m;
        }
        h[i] = last;
        return top;
    }
}
