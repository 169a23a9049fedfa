using System.Numerics;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Rendering;

namespace HollowHouse.Desktop.Rendering;

/// <summary>
/// Picks the frame's lights: the flashlight, the main lamp whose shadow is drawn, and for each draw the few point lights
/// that reach its box. Its arrays are reused from frame to frame.
/// </summary>
internal sealed class LightPicker
{
    // Every point light of the frame, and the few picked for the chunk or object being drawn.
    private Light[] allPoints = new Light[16];
    private int allPointCount;
    private readonly Light?[] nearLights = new Light?[LitShader.MaxPointLights];
    private readonly float[] nearDistances = new float[LitShader.MaxPointLights];
    // The point lights nearest the eye.
    private readonly Light?[] eyeLights = new Light?[LitShader.MaxPointLights];
    private readonly float[] eyeDistances = new float[LitShader.MaxPointLights];
    private readonly Vector3[] positions = new Vector3[LitShader.MaxPointLights];
    private readonly Vector3[] colours = new Vector3[LitShader.MaxPointLights];
    private readonly float[] ranges = new float[LitShader.MaxPointLights];
    private int pickedCount;

    /// <summary>
    /// The first live spotlight (the flashlight) as <paramref name="spot"/>; the frame's point lights; and among the
    /// nearest of them the nearest main lamp that reaches the eye, as <paramref name="shadowLamp"/>.
    /// </summary>
    public void Find(RenderSet set, Vector3 eye, out Light? spot, out Light? shadowLamp)
    {
        int eyeCount = 0;
        spot = null;
        shadowLamp = null;
        allPointCount = 0;
        var lights = set.Lights;
        if (allPoints.Length < lights.Count) allPoints = new Light[lights.Count];
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind == LightKind.Spot)
            {
                spot ??= l;
                continue;
            }
            allPoints[allPointCount++] = l;
            KeepNearest(eyeLights, eyeDistances, ref eyeCount, l, Vector3.DistanceSquared(l.Placement.Position, eye));
        }
        for (int i = 0; i < eyeCount && shadowLamp == null; i++)
        {
            var l = eyeLights[i]!;
            if (l.CastsShadows && eyeDistances[i] < l.Range * l.Range && eye.Y >= l.LitFrom && eye.Y <= l.LitTo + 0.5f) shadowLamp = l;
        }
    }

    /// <summary>
    /// Picks the point lights whose range reaches the box, the nearest few of them but <paramref name="apart"/> (lit on
    /// its own, or null), for the box's draw; tells how many (<see cref="SetPicked"/> then sends them).
    /// </summary>
    public int PickFor(in BoxBounds box, Light? apart)
    {
        int count = 0;
        for (int i = 0; i < allPointCount; i++)
        {
            var l = allPoints[i];
            if (l == apart || box.Max.Y < l.LitFrom - 0.02f || box.Min.Y > l.LitTo + 0.02f) continue;
            float d = box.DistanceTo(l.Placement.Position);
            if (d < l.Range) KeepNearest(nearLights, nearDistances, ref count, l, d);
        }
        for (int i = 0; i < count; i++)
        {
            var l = nearLights[i]!;
            positions[i] = GlSpace.Point(l.Placement.Position);
            colours[i] = MeshBuilder.Rgb(l.Colour) * l.Intensity;
            ranges[i] = MathF.Max(l.Range, 0.01f);
        }
        pickedCount = count;
        return count;
    }

    /// <summary>Sends the lights last picked to <paramref name="shader"/> (a program for that many).</summary>
    public void SetPicked(LitShader shader) =>
        shader.SetPointLights(positions.AsSpan(0, pickedCount), colours.AsSpan(0, pickedCount), ranges.AsSpan(0, pickedCount));

    /// <summary>Keeps the nearest few lights in <paramref name="kept"/>, sorted by distance.</summary>
    private static void KeepNearest(Light?[] kept, float[] distances, ref int count, Light l, float d)
    {
        int at = count;
        while (at > 0 && distances[at - 1] > d) at--;
        if (at >= kept.Length) return;
        int last = Math.Min(count, kept.Length - 1);
        for (int k = last; k > at; k--)
        {
            distances[k] = distances[k - 1];
            kept[k] = kept[k - 1];
        }
        distances[at] = d;
        kept[at] = l;
        if (count < kept.Length) count++;
    }
}
