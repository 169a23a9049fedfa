/*
 * Checks how BeamRegions cuts the screen around a flashlight's beam by comparing its rectangles
 * with points projected another way. A test builds a ScreenProjection, hands it to Find together
 * with the beam, then reads the regions by index or asks Bounds for a box's rectangle. The private
 * Project helper repeats the projection with System.Numerics matrices, so the expected pixels do
 * not come from ScreenProjection. Random points use fixed seeds, so a failure repeats on the next
 * run.
 */
using System.Numerics;
using HollowHouse.Desktop.Rendering;
using HollowHouse.Engine.Rendering;

namespace HollowHouse.Desktop.Tests;

/// <summary>
/// The view cut for the flashlight's beam: whatever the beam can light must fall in the beam's region, or the picture
/// loses light at the region's edge; and the regions must tile the screen, or pixels are drawn twice or not at all.
/// </summary>
public sealed class BeamRegionsTests
{
    private const int Width = 1280, Height = 720;
    private const float Fov = 60f, Near = 0.05f;

    private static readonly Vector3 Eye = new(2f, 1.6f, 3f);

    /// <summary>
    /// Directions are given at convenient lengths, such as (0.8, 0.5, 0) with length 0.94, and the
    /// test normalizes them. The lens is an offset added to Eye, so the beam does not start at the
    /// eye itself.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, float, float> Beams() => new()
    {
        // what, the eye's forward, the lens (from the eye), the beam's direction, its angle, its range
        { "the flashlight in hand, along the view", new(1f, 0f, 0f), new(0.25f, -0.3f, 0.2f), new(1f, 0f, 0f), 50f, 14f },
        { "the beam swung across the view", new(1f, 0f, 0.2f), new(0.25f, -0.3f, 0.2f), new(1f, -0.1f, -0.35f), 50f, 14f },
        { "a narrow beam looking up", new(0.8f, 0.5f, 0f), new(0.2f, -0.25f, 0.15f), new(0.8f, 0.6f, 0.05f), 24f, 20f },
        { "a short beam at a wall close by", new(0f, 0f, 1f), new(0.2f, -0.3f, 0.1f), new(0.05f, -0.1f, 1f), 50f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Beams))]
    public void What_the_beam_can_light_falls_in_its_region_and_the_regions_tile_the_screen(string what, Vector3 forward, Vector3 lens, Vector3 beamDirection, float angle, float range)
    {
        forward = Vector3.Normalize(forward);
        var view = new ScreenProjection(Eye, forward, Vector3.UnitY, Fov, Near, Width, Height);
        var regions = new BeamRegions();
        var tip = Eye + lens;
        var axis = Vector3.Normalize(beamDirection);
        regions.Find(view, true, tip, axis, angle, range);

        Assert.True(regions.IsCut, what);
        var beam = regions[0];
        // A region as large as the screen would pass the containment check below trivially, so the
        // beam's must stay under 80 %, here 737,280 of 921,600 pixels.
        Assert.True((long)beam.Width * beam.Height < 0.8 * Width * Height, $"{what}: the beam's region {beam} is most of the screen");
        var random = new Random(7);
        // The angle spans the full cone, so it is halved: 50° gives cos 25° ≈ 0.906, and a unit
        // direction lies inside the cone when its dot product with the axis is at least that.
        float cosOuter = MathF.Cos(angle * 0.5f * MathF.PI / 180f);
        int checkedPoints = 0;
        for (int i = 0; i < 20000; i++)
        {
            // A point the beam lights: within its angle and its range, before the near plane.
            var d = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
            if (d.LengthSquared() < 1e-4f) continue;
            d = Vector3.Normalize(d);
            // Few random directions hit the cone: at 24° it covers about 1 % of the sphere, some
            // 200 of 20000 tries, too few for the count demanded below. A miss is therefore drawn
            // at least halfway towards the axis and tested again.
            if (Vector3.Dot(d, axis) < cosOuter) d = Vector3.Normalize(Vector3.Lerp(axis, d, (float)random.NextDouble() * 0.5f));
            if (Vector3.Dot(d, axis) < cosOuter) continue;
            var p = tip + d * (range * (float)random.NextDouble());
            if (!Project(forward, p, out float x, out float y) || x < 0 || y < 0 || x > Width || y > Height) continue;
            checkedPoints++;
            Assert.True(x >= beam.X && x <= beam.X + beam.Width && y >= beam.Y && y <= beam.Y + beam.Height,
                $"{what}: a lit point falls at ({x:0.0}, {y:0.0}), out of the beam's region {beam}");
        }
        Assert.True(checkedPoints > 1000, $"{what}: only {checkedPoints} lit points on the screen");

        // The regions cover every pixel once.
        long area = 0;
        for (int i = 0; i < regions.Count; i++)
        {
            var r = regions[i];
            Assert.False(r.IsEmpty);
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= Width && r.Y + r.Height <= Height, $"{what}: {r} leaves the screen");
            area += (long)r.Width * r.Height;
            for (int j = 0; j < i; j++) Assert.False(regions.Meets(j, r), $"{what}: {r} overlaps {regions[j]}");
        }
        // No region is empty, leaves the screen or overlaps another, so a sum equal to the
        // screen's 921,600 pixels proves that there is no gap either.
        Assert.Equal((long)Width * Height, area);
        Assert.True(regions.Beam(0));
        for (int i = 1; i < regions.Count; i++) Assert.False(regions.Beam(i));
    }

    [Fact]
    public void Without_a_beam_or_with_one_over_most_of_the_view_the_view_is_drawn_whole()
    {
        var view = new ScreenProjection(Eye, Vector3.UnitX, Vector3.UnitY, Fov, Near, Width, Height);
        var regions = new BeamRegions();
        regions.Find(view, false, Eye, Vector3.UnitX, 50f, 14f);
        Assert.False(regions.IsCut);
        // From the eye to a corner of the screen is just under 50° off the view's axis, so a 120°
        // cone, 60° to each side, covers the whole view. Find must also replace the result of the
        // call before.
        regions.Find(view, true, Eye, Vector3.UnitX, 120f, 14f);
        Assert.False(regions.IsCut);
        Assert.Equal(new PixelRect(0, 0, Width, Height), regions[0]);
        Assert.True(regions.Beam(0));
    }

    [Fact]
    public void A_box_is_bounded_on_the_screen_even_where_it_reaches_behind_the_eye_and_not_at_all_when_wholly_behind()
    {
        var forward = Vector3.Normalize(new Vector3(1f, -0.2f, 0.3f));
        var view = new ScreenProjection(Eye, forward, Vector3.UnitY, Fov, Near, Width, Height);
        var regions = new BeamRegions();
        // Bounds takes no view of its own, so Find has to run first with the view the box is
        // measured in.
        regions.Find(view, true, Eye, forward, 50f, 14f);
        // The floor the player stands on, from well behind the eye to well ahead of it.
        var floor = new BoxBounds(new Vector3(-2f, -0.1f, 0f), new Vector3(6f, 0f, 4f));
        Assert.True(regions.Bounds(floor, out var rect));
        var random = new Random(3);
        for (int i = 0; i < 5000; i++)
        {
            var p = new Vector3(-2f + 8f * (float)random.NextDouble(), -0.1f * (float)random.NextDouble(), 4f * (float)random.NextDouble());
            if (!Project(forward, p, out float x, out float y) || x < 0 || y < 0 || x > Width || y > Height) continue;
            Assert.True(x >= rect.X && x <= rect.X + rect.Width && y >= rect.Y && y <= rect.Y + rect.Height, $"floor point at ({x:0.0}, {y:0.0}) out of {rect}");
        }
        var behind = new BoxBounds(Eye - forward * 3f - new Vector3(0.5f), Eye - forward * 3f + new Vector3(0.5f));
        Assert.False(regions.Bounds(behind, out _));
    }

    /// <summary>Where a point falls in pixels (y from the bottom), through the usual view and projection matrices.</summary>
    private static bool Project(Vector3 forward, Vector3 engine, out float x, out float y)
    {
        var viewMatrix = Matrix4x4.CreateLookAt(GlSpace.Point(Eye), GlSpace.Point(Eye + forward), Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(Fov * MathF.PI / 180f, (float)Width / Height, Near, 100f);
        var clip = Vector4.Transform(new Vector4(GlSpace.Point(engine), 1f), viewMatrix * projection);
        x = y = 0;
        // W is the depth along the view. At the eye the division would blow up, and behind it the
        // point would be mirrored onto the screen, so anything nearer than Near is refused with x
        // and y left at 0.
        if (clip.W < Near) return false;
        x = (clip.X / clip.W + 1f) * 0.5f * Width;
        y = (clip.Y / clip.W + 1f) * 0.5f * Height;
        return true;
    }
}
