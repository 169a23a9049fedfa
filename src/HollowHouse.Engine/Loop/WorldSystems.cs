namespace HollowHouse.Engine.Loop;

/// <summary>The world's systems, one of each kind, in the order they were first used.</summary>
internal sealed class WorldSystems
{
    private readonly World world;
    private readonly List<IWorldSystem> systems = new();
    private readonly Dictionary<Type, IWorldSystem> byType = new();

    public WorldSystems(World world) => this.world = world;

    /// <summary>
    /// The live list, so a first Get during a foreach over it invalidates the enumerator.
    /// </summary>
    public List<IWorldSystem> All => systems;

    public T Get<T>() where T : class, IWorldSystem, new()
    {
        if (byType.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        // Registered before Attached runs, so a nested Get of this type returns this instance
        // instead of recursing.
        byType[typeof(T)] = made;
        systems.Add(made);
        made.Attached(world);
        return made;
    }

    /// <summary>Takes a system made by the caller (one with settings of its own); refused when one of its kind is there.</summary>
    public T Add<T>(T made) where T : class, IWorldSystem
    {
        if (!byType.TryAdd(typeof(T), made)) throw new InvalidOperationException($"The world has a {typeof(T).Name} already.");
        systems.Add(made);
        made.Attached(world);
        return made;
    }

    public T? Find<T>() where T : class, IWorldSystem =>
        byType.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
