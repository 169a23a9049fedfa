using System.Numerics;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;
using EngineCamera = HollowHouse.Engine.Rendering.Camera;

namespace HollowHouse.Desktop.Rendering;

/// <summary>A moving renderer as this frame's passes see it.</summary>
internal struct Mover
{
    public MeshRenderer Renderer;
    public BoxBounds Bounds;
    public Matrix4x4 Transform;
    public bool Held, Glowing, InView;
}

/// <summary>
/// What the eye sees this frame: the rooms of the house through their doorways (what lies in none of them is not drawn),
/// the chunks they hold nearest first, and the moving renderers, looked at once because several passes draw them.
/// Its arrays are reused from frame to frame.
/// </summary>
internal sealed class ViewCulling
{
    private readonly RoomVisibility rooms = new();
    private Mover[] movers = new Mover[64];
    private int moverCount;
    private int[] drawOrder = new int[64];
    private float[] drawDistances = new float[64];
    private int drawCount;

    /// <summary>The frame's moving renderers; the first <see cref="MoverCount"/> are in use.</summary>
    public Mover[] Movers => movers;

    public int MoverCount => moverCount;

    /// <summary>Indices of the batches the view holds, nearest first; the first <see cref="DrawCount"/> are in use.</summary>
    public int[] DrawOrder => drawOrder;

    public int DrawCount => drawCount;

    /// <summary>Rooms of the house the eye saw (0: no rooms known, or culling by rooms was not sure).</summary>
    public int VisibleRoomCount => rooms.VisibleRoomCount;

    /// <summary>
    /// The moving renderers, each with its box, placement and whether the player holds it (it is under
    /// <paramref name="heldBy"/>, the main camera's object), worked out once a frame.
    /// </summary>
    public void FindMovers(RenderSet set, SceneObject heldBy)
    {
        var renderers = set.Renderers;
        if (movers.Length < renderers.Count) movers = new Mover[Math.Max(renderers.Count, movers.Length * 2)];
        moverCount = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsStatic) continue;
            ref var mv = ref movers[moverCount++];
            var world = r.Placement.LocalToWorld;
            mv.Renderer = r;
            mv.Bounds = ShapeData.Of(r.Shape).Bounds.Transformed(world);
            mv.Transform = GlSpace.Transform(world);
            mv.Held = IsUnder(r, heldBy);
            mv.Glowing = r.Material.Emission != Colour.Black;
            mv.InView = false;
        }
    }

    private static bool IsUnder(MeshRenderer r, SceneObject heldBy)
    {
        for (var o = r.Object.Parent; o != null; o = o.Parent)
            if (o == heldBy) return true;
        return false;
    }

    /// <summary>Finds the rooms <paramref name="view"/> sees, then marks the movers in them (after <see cref="FindMovers"/>).</summary>
    public void FindInView(RoomMap? map, in ViewVolume view)
    {
        rooms.Find(map, view);
        for (int i = 0; i < moverCount; i++)
        {
            ref var mv = ref movers[i];
            mv.InView = !mv.Held && rooms.Sees(mv.Bounds);
        }
    }

    /// <summary>
    /// The camera's view, cut short at the fog's end when the fog there is the background's own colour (what lies
    /// beyond would be drawn in that colour over it).
    /// </summary>
    public static ViewVolume ViewOf(EngineCamera camera, Placement cp, Vector2 screen, RenderSet set)
    {
        float aspect = screen.Y > 0f ? screen.X / screen.Y : 1f;
        var v = ViewVolume.Perspective(cp.Position, cp.Forward, cp.Up, camera.FieldOfView, aspect, camera.NearPlane, camera.FarPlane);
        var lighting = set.Lighting;
        if (lighting != null)
        {
            var fog = lighting.FogColour;
            var bg = camera.Background;
            const float same = 0.5f / 255f;
            if (MathF.Abs(fog.R - bg.R) <= same && MathF.Abs(fog.G - bg.G) <= same && MathF.Abs(fog.B - bg.B) <= same)
                v.LimitReach(lighting.FogEnd);
        }
        return v;
    }

    /// <summary>The chunks the view holds, nearest first: the depth pass then hides the most behind the least.</summary>
    public void SortVisible(List<Batch> batches, Vector3 eye)
    {
        if (drawOrder.Length < batches.Count)
        {
            drawOrder = new int[batches.Count];
            drawDistances = new float[batches.Count];
        }
        drawCount = 0;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!rooms.Sees(b.Bounds)) continue;
            float d = b.Bounds.DistanceTo(eye);
            int at = drawCount++;
            while (at > 0 && drawDistances[at - 1] > d)
            {
                drawDistances[at] = drawDistances[at - 1];
                drawOrder[at] = drawOrder[at - 1];
                at--;
            }
            drawDistances[at] = d;
            drawOrder[at] = i;
        }
    }
}
