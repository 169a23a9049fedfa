namespace HollowHouse.Engine.Scenes;

/// <summary>A loaded scene: its build index and name.</summary>
public sealed class Scene
{
    internal Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    public int BuildIndex { get; }
    public string Name { get; }

    public override string ToString() => $"{BuildIndex}:{Name}";
}

/// <summary>Builds a scene's objects in the given world, the way a scene editor's file would.</summary>
public delegate void SceneBuilder(World world);

/// <summary>The scenes of a build, addressed by build index (their order) and by name.</summary>
public sealed class SceneList
{
    private readonly List<(string Name, SceneBuilder Build)> entries = new();

    public SceneList Add(string name, SceneBuilder build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"A scene named '{name}' is already in the list.", nameof(name));
        entries.Add((name, build));
        return this;
    }

    public int Count => entries.Count;

    public int IndexOf(string name)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Name == name) return i;
        return -1;
    }

    public string NameOf(int index) => entries[index].Name;

    internal SceneBuilder BuilderOf(int index) => entries[index].Build;
}

/// <summary>A stored scene object that can be instantiated: a builder that fills a fresh, not yet created object.</summary>
public sealed class ObjectTemplate
{
    public ObjectTemplate(string name, Action<SceneObject> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }
    internal Action<SceneObject> Build { get; }
}
