/*
 * Checks the triangles ShapeBuilder produces by sampling them at chosen points rather than
 * comparing whole images. A test fills or strokes a shape, then passes Vertices to TriangleRaster,
 * which interpolates the first triangle covering the point and gives alpha 0 where there is none.
 * Coordinates are pixels with y running down, and edges fade over one pixel centred on the
 * geometric edge, so a point exactly on an edge reads about 128. Further tests look at vertex
 * positions and at the memory allocated by repeated builds.
 */
using System.Numerics;
using Lounge.Engine.Rendering;

namespace Lounge.Engine.Tests.Rendering;

public sealed class ShapeBuilderTests
{
    /// <summary>
    /// Spans x 100 to 300 and y 100 to 200; the sample points below are worked out from these
    /// edges.
    /// </summary>
    private static readonly Rect Box = new(100, 100, 200, 100);
    /// <summary>
    /// Four different corners show a mix-up between them. The left side needs 40 + 40 = 80 of its
    /// 100 px, so these radii fit without being shrunk.
    /// </summary>
    private static readonly CornerRadii Radii = new(TopLeft: 40, TopRight: 0, BottomRight: 10, BottomLeft: 40);

    /// <summary>
    /// The top-left arc is centred on (140, 140): (104, 104) is 50.9 px from it, beyond the radius
    /// of 40, so it is clear. The fade on the left edge runs from x 99.5 to 100.5, which is why
    /// 99.4 already reads 0.
    /// </summary>
    public static TheoryData<string, float, float, int> RoundedRectPoints => new()
    {
        { "centre", 200, 150, 255 },
        { "outside", 90, 150, 0 },
        { "in the cut of the 40 px top-left corner", 104, 104, 0 },
        { "in the sharp top-right corner", 299, 101, 255 },
        { "in the cut of the 10 px bottom-right corner", 299, 199, 0 },
        { "on the left edge: half covered", 100, 150, 128 },
        { "on the top edge: half covered", 200, 100, 128 },
        { "on the 40 px arc (45°): half covered", 140 - 40 * 0.70710678f, 140 - 40 * 0.70710678f, 128 },
        { "half a pixel past the edge: clear", 99.4f, 150, 0 },
    };

    [Theory]
    [MemberData(nameof(RoundedRectPoints))]
    public void A_rounded_rectangle_keeps_each_corner_radius_and_fades_over_one_pixel_at_its_edge(string what, float x, float y, int alpha)
    {
        var shapes = new ShapeBuilder();
        shapes.FillRoundedRect(Box, Radii, ShapePaint.Solid(Color.White));

        Assert.True(Math.Abs(TriangleRaster.Alpha(shapes.Vertices, new Vector2(x, y)) - alpha) <= 8, what);
    }

    /// <summary>
    /// The 8 px band lies wholly inside the box, covering x 100 to 108 on the left side, so its
    /// inner edge at 108 is half covered just like an outer edge.
    /// </summary>
    [Theory]
    [InlineData(104, 150, 255)] // inside the 8 px band
    [InlineData(150, 150, 0)] // the hole
    [InlineData(108, 150, 128)] // the band's inner edge
    [InlineData(111, 111, 0)] // the hole's own rounded corner (40 − 8 px)
    public void An_outline_lies_inside_the_edge_with_rounded_inner_corners(float x, float y, int alpha)
    {
        var shapes = new ShapeBuilder();
        shapes.StrokeRoundedRect(Box, Radii, 8, ShapePaint.Solid(Color.White));

        Assert.InRange(TriangleRaster.Alpha(shapes.Vertices, new Vector2(x, y)), alpha - 8, alpha + 8);
    }

    [Fact]
    public void A_gradient_across_the_shape_runs_from_its_first_colour_to_its_second()
    {
        var shapes = new ShapeBuilder();
        var paint = ShapePaint.Linear(Color.Red, Color.Blue, new Vector2(100, 0), new Vector2(300, 0));
        shapes.FillRoundedRect(Box, CornerRadii.Uniform(10), paint);

        // The samples start at 101, past the edge fade that ends at 100.5. At x 150 the expected
        // mix is (150 − 100) / 200 = 0.25 of the way from red to blue.
        foreach (var x in (float[])[101, 150, 200, 280])
        {
            var expected = Color.Lerp(Color.Red, Color.Blue, (x - 100) / 200);
            var actual = TriangleRaster.At(shapes.Vertices, new Vector2(x, 150))!.Value.Color;
            Assert.InRange(actual.R, expected.R - 2, expected.R + 2);
            Assert.InRange(actual.B, expected.B - 2, expected.B + 2);
        }
    }

    [Fact]
    public void A_texture_maps_its_source_part_onto_the_area()
    {
        var shapes = new ShapeBuilder();
        // Box is mapped onto the right half of the texture. The sample at (150, 125) is a quarter
        // of the way along both axes, so u = 0.5 + 0.25 × 0.5 = 0.625 and v = 0.25.
        var paint = ShapePaint.Solid(Color.White).WithTexture(Box, new Rect(0.5f, 0, 0.5f, 1));
        shapes.FillRoundedRect(Box, default, paint);

        var uv = TriangleRaster.At(shapes.Vertices, new Vector2(150, 125))!.Value.TexCoord;
        Assert.Equal(0.625f, uv.X, 2);
        Assert.Equal(0.25f, uv.Y, 2);
    }

    /// <summary>
    /// The caps fade like the round edges do. At 5° and radius 50 the sample is about 4.4 px past
    /// the start cap, well clear of its fade, while 200° is 20° beyond the end.
    /// </summary>
    [Theory]
    [InlineData(5f, 50f, 255)] // mid-band just after the start angle (+x)
    [InlineData(0f, 50f, 128)] // on the start cap
    [InlineData(90f, 50f, 255)] // a quarter turn on (+y, down the screen)
    [InlineData(200f, 50f, 0)] // past the 180° sweep
    [InlineData(45f, 20f, 0)] // inside the hole
    [InlineData(45f, 60f, 128)] // on the outer edge
    public void An_arc_fills_its_band_over_its_sweep(float degrees, float radius, int alpha)
    {
        var shapes = new ShapeBuilder();
        var center = new Vector2(200, 200);
        shapes.FillArc(center, 40, 60, 0, MathF.PI, ShapePaint.Solid(Color.White));

        var a = degrees * MathF.PI / 180;
        var at = center + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
        Assert.InRange(TriangleRaster.Alpha(shapes.Vertices, at), alpha - 10, alpha + 10);
    }

    [Fact]
    public void Radii_too_large_for_the_sides_shrink_together_and_the_shape_keeps_its_size()
    {
        var shapes = new ShapeBuilder();
        // Two radii of 500 need 1000 px on a side of 100, so they are scaled by 0.1 down to 50.
        // Position checks then expect the box plus half a pixel of fade on either side: 99.5 to
        // 300.5.
        shapes.FillRoundedRect(Box, CornerRadii.Uniform(500), ShapePaint.Solid(Color.White));

        var points = shapes.Vertices.ToArray().Select(v => v.Position).ToArray();
        Assert.All(points, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y)));
        Assert.Equal(99.5f, points.Min(p => p.X), 2);
        Assert.Equal(300.5f, points.Max(p => p.X), 2);
        // Now a capsule: the ends are half circles of half the height.
        Assert.Equal(255, TriangleRaster.Alpha(shapes.Vertices, new Vector2(200, 150)));
        // The left cap is centred on (150, 150) with radius 50, and (103, 103) is 66.5 px away
        // from it.
        Assert.Equal(0, TriangleRaster.Alpha(shapes.Vertices, new Vector2(103, 103)));
    }

    /// <summary>
    /// A mirror reverses the winding of the outline, so an outward direction taken from the winding
    /// alone would put the fade on the wrong side. The matrix maps y to 1000 − y, and the sample at
    /// 900.6 lies just past the fade's end at 900.5.
    /// </summary>
    [Fact]
    public void A_mirroring_transform_still_fades_outwards()
    {
        var shapes = new ShapeBuilder { Transform = new Matrix3x2(1, 0, 0, -1, 0, 1000) };
        shapes.FillRoundedRect(Box, Radii, ShapePaint.Solid(Color.White));

        // Box (y up) lands at y 800..900 on the screen.
        Assert.Equal(255, TriangleRaster.Alpha(shapes.Vertices, new Vector2(200, 850)));
        Assert.Equal(0, TriangleRaster.Alpha(shapes.Vertices, new Vector2(200, 899.6f + 1)));
        Assert.InRange(TriangleRaster.Alpha(shapes.Vertices, new Vector2(200, 900)), 120, 136);
    }

    [Fact]
    public void Building_again_allocates_nothing()
    {
        var shapes = new ShapeBuilder();
        Span<Vector2> rim = [new(300, 100), new(300, 300), new(100, 300)];
        void Build()
        {
            shapes.Clear();
            shapes.FillRoundedRect(Box, Radii, ShapePaint.Linear(Color.Red, Color.Blue, Vector2.Zero, Vector2.One));
            shapes.StrokeRoundedRect(Box, Radii, 4, ShapePaint.Solid(Color.White));
            shapes.FillArc(Vector2.Zero, 10, 20, 0, 4, ShapePaint.Solid(Color.White));
            shapes.FillCircle(Vector2.Zero, 30, ShapePaint.Solid(Color.White));
        }
        // The first build lets the buffers grow and the code compile; only what follows is
        // measured.
        Build();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Build();
        // The pie has had no warm-up call, so it must manage with the room already there. Its rim
        // is a span on the stack and adds nothing to the count.
        shapes.FillPie(new Vector2(200, 200), rim, ShapePaint.Solid(Color.White));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
