namespace HollowHouse.Services.Ads;

/// <summary>The last lines of what the ad networks and the ad manager did, for the developer overlay.</summary>
public sealed class AdLog
{
    private readonly string[] lines;
    private int start;
    private int count;

    public AdLog(int capacity = 64) => lines = new string[Math.Max(1, capacity)];

    /// <summary>Bumped on every line, so a reader rebuilds its text only when something changed.</summary>
    public int Version { get; private set; }

    public int Count => count;

    public void Add(string line)
    {
        if (count < lines.Length) lines[(start + count++) % lines.Length] = line;
        else
        {
            lines[start] = line;
            start = (start + 1) % lines.Length;
        }
        Version++;
    }

    /// <summary>The i-th of the kept lines, oldest first.</summary>
    public string this[int i] => lines[(start + i) % lines.Length];

    public List<string> ToList()
    {
        var list = new List<string>(count);
        for (int i = 0; i < count; i++) list.Add(this[i]);
        return list;
    }
}
