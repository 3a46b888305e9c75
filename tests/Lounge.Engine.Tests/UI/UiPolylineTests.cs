/*
 * Checks UiPolyline first as a bounded list of points and then as drawn geometry. The geometry
 * test collects the triangles through RecordingRenderer.Vertices and samples their coverage at
 * chosen pixels with TriangleRaster.Alpha, so it does not depend on how the line is cut into
 * triangles.
 */
using System.Numerics;
using Lounge.Engine.Rendering;
using Lounge.Engine.Tests.Rendering;
using Lounge.Engine.UI;

namespace Lounge.Engine.Tests.UI;

public sealed class UiPolylineTests
{
    [Fact]
    public void A_full_line_drops_its_oldest_point_first_and_shrinking_keeps_the_newest()
    {
        using var rig = new UiRig();
        var line = UiRig.Box("line", rig.Root, 0, 0, 100, 100).GameObject.AddComponent<UiPolyline>();
        line.Capacity = 3;
        Assert.Null(line.LastPoint);
        Assert.False(line.RemoveOldestPoint());
        for (var i = 1; i <= 5; i++) line.AddPoint(new Vector2(i, 0));
        // A point that is not a number must be refused without pushing out an older one.
        line.AddPoint(new Vector2(float.NaN, 0));
        Assert.Equal([3f, 4f, 5f], Enumerable.Range(0, line.Count).Select(i => line[i].X));
        Assert.Equal(new Vector2(5, 0), line.LastPoint);
        // Removes 3, so adding 6 gives 4, 5, 6 and the smaller capacity then drops 4. Index 0 is
        // the oldest point.
        Assert.True(line.RemoveOldestPoint());
        line.AddPoint(new Vector2(6, 0));
        line.Capacity = 2;
        Assert.Equal([5f, 6f], Enumerable.Range(0, line.Count).Select(i => line[i].X));
        line.Clear();
        Assert.Equal((0, (Vector2?)null), (line.Count, line.LastPoint));
    }

    [Theory]
    [InlineData(1f, 12f)]
    [InlineData(0.5f, 6f)]
    public void The_line_covers_its_points_and_segments_with_round_ends_and_its_width_follows_the_absolute_size(float absoluteSize, float width)
    {
        using var rig = new UiRig();
        var renderer = new RecordingRenderer(1920, 1080);
        rig.Device.Runtime.Renderer = renderer;
        var line = UiRig.Box("line", rig.Root, 0, 0, 1920, 1080).GameObject.AddComponent<UiPolyline>();
        line.Color = Color.Red;
        line.Thickness = 12f;
        // The drawn width is the thickness times this factor: 12 × 0.5 = 6.
        line.AbsoluteSize = absoluteSize;
        // An L: along the bottom, then up (UI space, y up).
        line.AddPoint(new Vector2(100, 100));
        line.AddPoint(new Vector2(300, 100));
        line.AddPoint(new Vector2(300, 400));
        rig.Frame();

        var vertices = renderer.Vertices.ToArray();
        // Screen space is y down: UI y 100 is screen y 980.
        Assert.Equal(255, TriangleRaster.Alpha(vertices, new Vector2(200, 980)));
        Assert.Equal(255, TriangleRaster.Alpha(vertices, new Vector2(300, 830)));
        // The samples lie 1.5 pixels either side of the edge, clear of the edge itself: at width
        // 12, y 984.5 is covered and 987.5 is not.
        Assert.Equal(255, TriangleRaster.Alpha(vertices, new Vector2(200, 980 + width / 2 - 1.5f)));
        Assert.Equal(0, TriangleRaster.Alpha(vertices, new Vector2(200, 980 + width / 2 + 1.5f)));
        // Round end beyond the first point and a round outer corner.
        Assert.Equal(255, TriangleRaster.Alpha(vertices, new Vector2(100 - width / 2 + 1.5f, 980)));
        // This is where a square end would have its corner, about 8.5 from the point at width 12
        // and so outside a radius of 6.
        Assert.Equal(0, TriangleRaster.Alpha(vertices, new Vector2(100 - width / 2, 980 + width / 2)));
        // Lies past the end of both segments, right of x 300 and below y 980, so only the rounded
        // join can cover it.
        Assert.Equal(255, TriangleRaster.Alpha(vertices, new Vector2(300 + width * 0.2f, 980 + width * 0.2f)));
        Assert.Equal(0, TriangleRaster.Alpha(vertices, new Vector2(200, 830)));
        // Alpha is left out of the comparison, so vertices may differ in it.
        Assert.All(vertices, v => Assert.Equal((255, 0, 0), (v.Color.R, v.Color.G, v.Color.B)));
    }

    [Fact]
    public void An_empty_or_invisible_line_draws_nothing()
    {
        using var rig = new UiRig();
        var renderer = new RecordingRenderer(1920, 1080);
        rig.Device.Runtime.Renderer = renderer;
        var line = UiRig.Box("line", rig.Root, 0, 0, 100, 100).GameObject.AddComponent<UiPolyline>();
        rig.Frame();
        line.AddPoint(new Vector2(10, 10));
        // The line now holds a point, so it is the zero alpha that has to stop the drawing.
        line.Color = Color.White.WithAlpha(0f);
        rig.Frame();
        Assert.DoesNotContain(renderer.Calls, c => c.Kind == "triangles");
    }
}
