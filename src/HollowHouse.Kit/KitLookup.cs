using HollowHouse.Engine.Scenes;

namespace HollowHouse.Kit;

/// <summary>Finds the kit's collaborators when the scene did not wire them.</summary>
internal static class KitLookup
{
    /// <summary>The input record on the object, its parents, or anywhere in the world.</summary>
    public static IFirstPersonInput? Input(Component from) =>
        from.Object.GetComponentInParent<IFirstPersonInput>() ?? from.World.FindComponent<IFirstPersonInput>();

    public static ICameraBob? CameraBob(Component from) => from.World.FindComponent<ICameraBob>();
}
