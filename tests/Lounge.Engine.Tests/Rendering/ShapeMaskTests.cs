/*
 * Checks FillCircleInRoundedRect, which draws the part of a circle that lies inside a rounded
 * rectangle. Sample points are read back through TriangleRaster, and expected alphas follow from
 * the distance to the circle's centre and to the mask's edges and corner arcs.
 */
using System.Numerics;
using Lounge.Engine.Rendering;

namespace Lounge.Engine.Tests.Rendering;

public sealed class ShapeMaskTests
{
    private static readonly Rect Button = new(100, 100, 200, 100);
    private static readonly CornerRadii Corners = new(TopLeft: 40, TopRight: 0, BottomRight: 20, BottomLeft: 40);

    /// <summary>
    /// Each row gives the circle's centre and radius, the sample's x and y, and the alpha. The
    /// point (290, 190), for example, is inside the mask's 20 px corner but 197 px from the centre
    /// (110, 110), beyond the radius of 120.
    /// </summary>
    public static TheoryData<string, Vector2, float, float, float, int> Points => new()
    {
        { "inside both", new(110, 110), 120, 200, 150, 255 },
        { "inside the circle, in the cut of the 40 px corner", new(110, 110), 120, 104, 104, 0 },
        { "inside the circle, left of the mask", new(110, 110), 120, 95, 150, 0 },
        { "inside the mask, beyond the circle", new(110, 110), 120, 290, 190, 0 },
        { "on the mask's left edge: half covered", new(110, 150), 60, 100, 150, 128 },
        { "on the circle's rim inside the mask: half covered", new(200, 150), 30, 230, 150, 128 },
        { "a circle wholly inside keeps its centre", new(200, 150), 20, 200, 150, 255 },
        { "the sharp top-right corner is covered", new(290, 110), 40, 299, 101, 255 },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_circle_cut_to_a_rounded_rectangle_covers_only_what_lies_inside_both(string what, Vector2 center, float radius, float x, float y, int alpha)
    {
        var shapes = new ShapeBuilder();
        shapes.FillCircleInRoundedRect(center, radius, Button, Corners, ShapePaint.Solid(Color.White));

        Assert.True(Math.Abs(TriangleRaster.Alpha(shapes.Vertices, new Vector2(x, y)) - alpha) <= 10, $"{what}: {TriangleRaster.Alpha(shapes.Vertices, new Vector2(x, y))}");
    }

    [Fact]
    public void A_circle_that_misses_the_mask_draws_nothing_and_a_transform_places_both_on_the_screen()
    {
        var shapes = new ShapeBuilder();
        shapes.FillCircleInRoundedRect(new Vector2(0, 0), 50, Button, Corners, ShapePaint.Solid(Color.White));
        // The circle reaches only 50 px from the origin and the mask starts at 100, so no vertices
        // at all may be emitted, not even clear ones.
        Assert.Equal(0, shapes.Vertices.Length);

        // Scaling comes first, then the shift: (200, 150) lands on (410, 300) and the radius
        // becomes 40. The second sample is 50 px below the centre, outside the circle but still
        // inside the mask, which now spans y 200 to 400.
        shapes.Transform = Matrix3x2.CreateScale(2) * Matrix3x2.CreateTranslation(10, 0);
        shapes.FillCircleInRoundedRect(new Vector2(200, 150), 20, Button, Corners, ShapePaint.Solid(Color.White));
        Assert.Equal(255, TriangleRaster.Alpha(shapes.Vertices, new Vector2(410, 300)));
        Assert.Equal(0, TriangleRaster.Alpha(shapes.Vertices, new Vector2(410, 350)));
    }
}
