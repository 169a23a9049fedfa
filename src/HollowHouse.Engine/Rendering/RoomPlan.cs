using HollowHouse.Engine.Scenes;

namespace HollowHouse.Engine.Rendering;

/// <summary>
/// Hands the renderer the rooms and doorways of a house, given in this object's own space: while it is live, the
/// world's <see cref="RenderSet.Rooms"/> is its map placed where the object stands.
/// </summary>
public sealed class RoomPlan : Component
{
    public RoomMap? Map;

    private RoomMap? placed;

    protected override void OnEnabled()
    {
        if (Map == null) return;
        placed = Map.Transformed(Placement.LocalToWorld);
        World.System<RenderSet>().Rooms = placed;
    }

    protected override void OnDisabled()
    {
        var set = World.System<RenderSet>();
        if (placed != null && set.Rooms == placed) set.Rooms = null;
        placed = null;
    }
}
