using System.Numerics;
using HollowHouse.Engine.Rendering;

namespace HollowHouse.Engine.Tests.Rendering;

/// <summary>
/// Two rooms of 4 × 4 m along +Z, joined by a doorway 1 m wide in the wall at z = 4; the eye stands in the first
/// room at head height, looking towards the doorway, with a 60° view at 16:9 and fog closing everything at 12 m.
/// </summary>
public class ViewVolumeTests
{
    private static readonly Vector3 Eye = new(0f, 1.6f, 1f);

    private static ViewVolume Looking(Vector3 forward, float reach = 12f)
    {
        var v = ViewVolume.Perspective(Eye, forward, Vector3.UnitY, 60f, 16f / 9f, 0.05f, 100f);
        v.LimitReach(reach);
        return v;
    }

    private static BoxBounds Box(float x, float y, float z, float hx, float hy, float hz) =>
        new(new Vector3(x - hx, y - hy, z - hz), new Vector3(x + hx, y + hy, z + hz));

    public static TheoryData<string, BoxBounds, bool> Objects => new()
    {
        { "chair ahead in the first room", Box(0.5f, 0.5f, 3f, 0.3f, 0.5f, 0.3f), true },
        { "floor the eye stands over", Box(0f, -0.05f, 2f, 2f, 0.05f, 2f), true },
        { "ceiling the eye stands under", Box(0f, 2.85f, 2f, 2f, 0.05f, 2f), true },
        { "wall with the doorway, ahead", Box(0f, 1.4f, 4f, 2f, 1.4f, 0.1f), true },
        { "table in the second room, seen through the doorway", Box(0f, 0.4f, 6.5f, 0.6f, 0.4f, 0.4f), true },
        { "lamp far in the second room, corner in view only", Box(3.9f, 1.5f, 7.5f, 0.5f, 0.2f, 0.2f), true },
        { "box touching the eye", Box(0f, 1.6f, 1.1f, 0.2f, 0.2f, 0.2f), true },
        { "cupboard behind the eye", Box(0f, 1f, -1.5f, 0.5f, 1f, 0.3f), false },
        { "picture well off to the side", Box(-12f, 1.5f, 1.5f, 0.3f, 0.3f, 0.05f), false },
        { "shelf far above the view", Box(0f, 30f, 5f, 1f, 0.2f, 1f), false },
        { "room beyond the fog's end", Box(0f, 1.4f, 20f, 2f, 1.4f, 2f), false },
        { "nothing at all", BoxBounds.Empty, false },
    };

    [Theory]
    [MemberData(nameof(Objects))]
    public void Keeps_what_the_view_holds_and_drops_the_rest(string what, BoxBounds box, bool seen) =>
        Assert.True(Looking(Vector3.UnitZ).Sees(box) == seen, $"{what}: expected {(seen ? "kept" : "culled")}");

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0.6f, -0.3f, 0.74f)]
    public void Whatever_the_heading_what_is_straight_ahead_is_kept_and_what_is_behind_is_not(float x, float y, float z)
    {
        var f = Vector3.Normalize(new Vector3(x, y, z));
        var v = Looking(f);
        var ahead = Eye + f * 3f;
        var behind = Eye - f * 3f;
        Assert.True(v.Sees(Box(ahead.X, ahead.Y, ahead.Z, 0.2f, 0.2f, 0.2f)));
        Assert.False(v.Sees(Box(behind.X, behind.Y, behind.Z, 0.2f, 0.2f, 0.2f)));
        // Just inside each edge of the wide screen (3.08 m to each side at 3 m ahead) stays; just beyond does not.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
        var atSide = Eye + f * 3f + right * 2.9f;
        var atOtherSide = Eye + f * 3f - right * 2.9f;
        Assert.True(v.Sees(Box(atSide.X, atSide.Y, atSide.Z, 0.1f, 0.1f, 0.1f)));
        Assert.True(v.Sees(Box(atOtherSide.X, atOtherSide.Y, atOtherSide.Z, 0.1f, 0.1f, 0.1f)));
        var beyond = Eye + f * 3f + right * 3.4f;
        Assert.False(v.Sees(Box(beyond.X, beyond.Y, beyond.Z, 0.1f, 0.1f, 0.1f)));
    }

    [Fact]
    public void A_turned_object_is_kept_while_only_its_corner_reaches_into_view()
    {
        // A unit box turned 45° about Y and stretched to 2 m: its corner pokes past its centre by about 1.06 m sideways.
        var unit = new BoxBounds(new Vector3(-0.5f), new Vector3(0.5f));
        var placed = unit.Transformed(Matrix4x4.CreateScale(1.5f, 1f, 1.5f) * Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateTranslation(-3.6f, 1.6f, 3f));
        Assert.True(placed.Min.X < -4.6f && placed.Max.X > -2.6f);
        // Half the view at 2 m ahead reaches ~2.05 m to the side: the box's centre is outside, its corner inside.
        Assert.True(Looking(Vector3.UnitZ).Sees(placed));
        Assert.False(Looking(Vector3.UnitZ).Sees(Box(-3.6f, 1.6f, 3f, 0.4f, 0.4f, 0.4f)));
    }

    [Theory]
    [InlineData(40f, 20f)]
    [InlineData(10f, 5f)]
    [InlineData(120f, 8f)]
    public void A_spotlight_s_cone_keeps_every_point_its_light_reaches(float angle, float range)
    {
        // The lit shader's test: lit where the angle off the beam is under half the cone's and the distance under the range.
        var random = new Random(3);
        var lens = new Vector3(1f, 1.6f, -2f);
        var beam = Vector3.Normalize(new Vector3(0.3f, -0.4f, 1f));
        Assert.True(ViewVolume.TrySpotCone(lens, beam, Vector3.UnitY, angle, range, out var cone));
        float cosHalf = MathF.Cos(angle * 0.5f * MathF.PI / 180f);
        int lit = 0, dark = 0;
        for (int i = 0; i < 20_000; i++)
        {
            // Half anywhere around the lens, half about the beam and its edge.
            var jitter = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
            float u = random.NextSingle() * 1.2f;
            var p = i % 2 == 0
                ? lens + jitter * range * 1.2f
                : lens + (beam + jitter * MathF.Tan(angle * MathF.PI / 360f) * 1.5f) * u * range;
            var d = p - lens;
            float along = Vector3.Dot(Vector3.Normalize(d), beam);
            bool reached = d.Length() < range && along > cosHalf;
            bool kept = cone.Sees(new BoxBounds(p - new Vector3(0.001f), p + new Vector3(0.001f)));
            if (reached) { Assert.True(kept, $"lit at {p} but left out"); lit++; }
            else if (!kept) dark++;
        }
        // Both kinds occur, and most of what the light misses is left out.
        Assert.True(lit > 100);
        Assert.True(dark > 5_000);
    }

    [Theory]
    [InlineData(175f, 10f)]
    [InlineData(40f, 0f)]
    [InlineData(40f, float.NaN)]
    public void A_cone_no_view_can_hold_lights_everything(float angle, float range) =>
        Assert.False(ViewVolume.TrySpotCone(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, angle, range, out _));
}
