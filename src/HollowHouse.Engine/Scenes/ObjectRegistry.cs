/*
 * Keeps the world's objects in the order they were added and searches them from the start, so the
 * earliest match wins. Removal takes two steps: MarkRemoved notes that the list holds removed
 * objects, and Compact later drops them in one pass. Until then they stay in All, so code walking
 * that list has to check IsRemoved, as the searches here do.
 */
namespace HollowHouse.Engine.Scenes;

/// <summary>Every object of the world in creation order, and the searches over them.</summary>
internal sealed class ObjectRegistry
{
    private readonly List<SceneObject> objects = new();
    private long nextCreationIndex;
    private bool dirty;

    /// <summary>Objects and components share one count, so creation order holds across both.</summary>
    public long TakeCreationIndex() => nextCreationIndex++;

    public void Add(SceneObject o) => objects.Add(o);

    /// <summary>The list as it stands, removed objects included until the next compaction.</summary>
    public List<SceneObject> All => objects;

    public IReadOnlyList<SceneObject> Live
    {
        get
        {
            // Reading this property can shorten the very list that All hands out, which shifts the
            // positions of a loop running over All by index.
            Compact();
            return objects;
        }
    }

    public void MarkRemoved() => dirty = true;

    public void Compact()
    {
        if (!dirty) return;
        objects.RemoveAll(static o => o.IsRemoved);
        dirty = false;
    }

    public SceneObject? FindByName(string name)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (IsFound(o) && o.Name == name) return o;
        }
        return null;
    }

    public SceneObject? FindByTag(string tag)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (IsFound(o) && o.Tag == tag) return o;
        }
        return null;
    }

    public List<SceneObject> FindAllByTag(string tag)
    {
        var found = new List<SceneObject>();
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (IsFound(o) && o.Tag == tag) found.Add(o);
        }
        return found;
    }

    public T? FindComponent<T>(bool includeHidden) where T : class
    {
        // Only the object's visibility is tested, so a component whose own Enabled is false is
        // still found on a visible object.
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!IsFound(o, includeHidden)) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeHidden) where T : class
    {
        var found = new List<T>();
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (IsFound(o, includeHidden)) o.GetComponents(found);
        }
        return found;
    }

    private static bool IsFound(SceneObject o, bool includeHidden = false) =>
        !o.IsRemoved && (includeHidden || o.ActiveInHierarchy);
}
