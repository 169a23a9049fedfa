using HollowHouse.Engine.Scenes;

namespace HollowHouse.Engine.Rendering;

/// <summary>
/// Hands the renderer the rooms and doorways of a house, given in this object's own space: while it is live, the
/// world's <see cref="RenderSet.Rooms"/> is its map placed where the object stands (unless another plan is live too).
/// </summary>
public sealed class RoomPlan : Component
{
    public RoomMap? Map;

    private RoomMap? placed;

    protected override void OnEnabled()
    {
        if (Map == null) return;
        placed = Map.Transformed(Placement.LocalToWorld);
        World.System<RenderSet>().Add(placed);
    }

    protected override void OnDisabled()
    {
        if (placed != null) World.System<RenderSet>().Remove(placed);
        placed = null;
    }
}
