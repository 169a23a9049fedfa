using System.Numerics;
using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.House;

/// <summary>The shapes the house's models are put together from: a child object scaled to its size, drawn, and solid where asked.</summary>
internal static class Parts
{
    /// <summary>A box of <paramref name="size"/> centred at <paramref name="centre"/> in the parent's space; with a collider exactly its size when solid.</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector3 centre, Vector3 size, Material material, bool solid = false, bool isStatic = true) =>
        Shape(parent, name, MeshShape.Box, centre, size, material, solid, isStatic);

    /// <summary>A cylinder standing along y: <paramref name="diameter"/> wide, <paramref name="height"/> tall, centred at <paramref name="centre"/>.</summary>
    public static SceneObject Cylinder(SceneObject parent, string name, Vector3 centre, float diameter, float height, Material material, bool isStatic = true) =>
        // The unit cylinder is 1 m wide and 2 m tall.
        Shape(parent, name, MeshShape.Cylinder, centre, new Vector3(diameter, height * 0.5f, diameter), material, false, isStatic);

    public static SceneObject Sphere(SceneObject parent, string name, Vector3 centre, float diameter, Material material, bool isStatic = true) =>
        Shape(parent, name, MeshShape.Sphere, centre, new Vector3(diameter), material, false, isStatic);

    /// <summary>A sphere stretched to <paramref name="size"/> (its three diameters): a head, a hand, hair.</summary>
    public static SceneObject Ellipsoid(SceneObject parent, string name, Vector3 centre, Vector3 size, Material material, bool isStatic = true) =>
        Shape(parent, name, MeshShape.Sphere, centre, size, material, false, isStatic);

    /// <summary>An empty object to hang parts from (a pivot of a limb, the root of a model).</summary>
    public static SceneObject Pivot(SceneObject parent, string name, Vector3 at)
    {
        var o = parent.World.CreateObject(name, parent);
        o.Placement.LocalPosition = at;
        return o;
    }

    private static SceneObject Shape(SceneObject parent, string name, MeshShape shape, Vector3 centre, Vector3 scale, Material material, bool solid, bool isStatic)
    {
        var o = parent.World.CreateObject(name, parent);
        o.Placement.LocalPosition = centre;
        o.Placement.LocalScale = scale;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = shape;
            r.Material = material;
            r.IsStatic = isStatic;
        });
        // The unit box collider scaled with the object covers exactly the drawn box.
        if (solid) o.AddComponent<BoxCollider>();
        return o;
    }
}
