using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Engine.Rendering;

/// <summary>The eye the 3D view is drawn from: its object's placement, a vertical field of view, near and far planes.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearPlane = 0.05f;
    public float FarPlane = 100f;
    public Colour Background = new(0.02f, 0.02f, 0.03f);

    /// <summary>The scene's main camera is the one drawn; the first live one marked main wins.</summary>
    public bool IsMain = true;

    /// <summary>The live main camera of the world, or null.</summary>
    public static Camera? MainOf(World world)
    {
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy) continue;
            var c = o.GetComponent<Camera>();
            if (c != null && c.IsActiveAndEnabled && c.IsMain) return c;
        }
        return null;
    }
}
