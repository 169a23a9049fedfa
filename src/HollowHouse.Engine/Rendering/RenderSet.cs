using HollowHouse.Engine.Loop;

namespace HollowHouse.Engine.Rendering;

/// <summary>
/// The live mesh renderers and lights of the world, kept as they are enabled and disabled, so a renderer walks
/// only what draws. <see cref="StaticVersion"/> changes whenever the set of live static renderers does.
/// </summary>
public sealed class RenderSet : IWorldSystem
{
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Light> lights = new();

    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;

    /// <summary>Bumped when a static renderer comes or goes: merged meshes must be built again.</summary>
    public int StaticVersion { get; private set; }

    internal void Add(MeshRenderer r)
    {
        renderers.Add(r);
        if (r.IsStatic) StaticVersion++;
    }

    internal void Remove(MeshRenderer r)
    {
        if (renderers.Remove(r) && r.IsStatic) StaticVersion++;
    }

    /// <summary>The scene's ambient light and fog: the last lighting enabled, or null.</summary>
    public SceneLighting? Lighting { get; private set; }

    internal void Add(SceneLighting l) => Lighting = l;

    internal void Remove(SceneLighting l)
    {
        if (Lighting == l) Lighting = null;
    }

    private readonly List<RoomMap> roomMaps = new();

    /// <summary>
    /// The rooms and doorways of the house on show, for culling by rooms; null draws all the view volume keeps. With two
    /// houses live at once neither map holds the other's rooms, so then there is none.
    /// </summary>
    public RoomMap? Rooms => roomMaps.Count == 1 ? roomMaps[0] : null;

    internal void Add(RoomMap m) => roomMaps.Add(m);

    internal void Remove(RoomMap m) => roomMaps.Remove(m);

    internal void Add(Light l) => lights.Add(l);

    internal void Remove(Light l) => lights.Remove(l);

    void IWorldSystem.SceneLoaded(World world) => StaticVersion++;
}
