/*
 * Checks how a canvas scaler turns a window size into a scale factor and a canvas size in units,
 * and where anchored rectangles then land in screen pixels with y up. Tests build a UiRig of a
 * given window size, add a CanvasScaler with a 1920×1080 reference where scaling matters, place
 * nodes under the rig's root and compare their world rectangles. Resizes are simulated by writing
 * the device's screen facts, which take effect when the next frame runs. The last scaler tests
 * cover references that turn with the window and canvases that expand.
 */
using System.Numerics;
using Lounge.Engine.UI;

namespace Lounge.Engine.Tests.UI;

public sealed class CanvasScalerAnchorTests
{
    /// <summary>Five placements under a canvas scaled from 1920×1080; screen rectangles in pixels with y up.</summary>
    public static TheoryData<int, int, float, string, float, float, float, float> Cases()
    {
        // Column order: window width, window height, match, placement name, then the expected x,
        // y, width and height.
        var data = new TheoryData<int, int, float, string, float, float, float, float>();
        // The reference resolution itself: one unit is one pixel.
        data.Add(1920, 1080, 0.5f, "centred", 860, 490, 200, 100);
        // The pivot is the top-left corner, placed 20 right of and 30 below the canvas corner: top
        // edge 1080 - 30 = 1050, less the height of 50 gives y = 1000.
        data.Add(1920, 1080, 0.5f, "top-left", 20, 1000, 300, 50);
        // Insets of 10 left, 20 bottom, 30 right and 40 top leave 1920 - 40 = 1880 by 1080 - 60 =
        // 1020.
        data.Add(1920, 1080, 0.5f, "stretched", 10, 20, 1880, 1020);
        data.Add(1920, 1080, 0.5f, "bottom-right", 1810, 10, 100, 100);
        data.Add(1920, 1080, 0.5f, "top-bar", 0, 1000, 1920, 80);
        // Half the size, matching width: scale 0.5, everything halves.
        data.Add(960, 540, 0f, "centred", 430, 245, 100, 50);
        data.Add(960, 540, 0f, "top-left", 10, 500, 150, 25);
        data.Add(960, 540, 0f, "stretched", 5, 10, 940, 510);
        // The 10-unit margin shrinks with the box: 960 - 10 × 0.5 - 100 × 0.5 = 905.
        data.Add(960, 540, 0f, "bottom-right", 905, 5, 50, 50);
        data.Add(960, 540, 0f, "top-bar", 0, 500, 960, 40);
        // Ultrawide, matching height: scale 1, the canvas is 2560 units wide and anchors follow the edges.
        data.Add(2560, 1080, 1f, "centred", 1180, 490, 200, 100);
        data.Add(2560, 1080, 1f, "top-left", 20, 1000, 300, 50);
        data.Add(2560, 1080, 1f, "stretched", 10, 20, 2520, 1020);
        // Measured from the right edge of the wider canvas: 2560 - 10 - 100 = 2450.
        data.Add(2560, 1080, 1f, "bottom-right", 2450, 10, 100, 100);
        data.Add(2560, 1080, 1f, "top-bar", 0, 1000, 2560, 80);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_and_pivots_place_rectangles_on_a_scaled_canvas(int width, int height, float match, string placement, float x, float y, float w, float h)
    {
        using var rig = new UiRig(width, height);
        var scaler = rig.Canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        scaler.MatchWidthOrHeight = match;
        // Arguments after the parent are minimum anchor, maximum anchor, pivot, anchored position
        // and size. Along an axis where the anchors differ, the size is added to the anchor span,
        // so a width of 0 in the top bar means full width. A name not listed here falls through to
        // the stretched box.
        var rt = placement switch
        {
            "centred" => UiRig.Node("n", rig.Root, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(200, 100)),
            "top-left" => UiRig.Node("n", rig.Root, new(0, 1), new(0, 1), new(0, 1), new(20, -30), new(300, 50)),
            "bottom-right" => UiRig.Node("n", rig.Root, new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(100, 100)),
            "top-bar" => UiRig.Node("n", rig.Root, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 80)),
            _ => Stretched(rig.Root),
        };

        // Read without running a frame first, so the scaler's settings must already have reached
        // the canvas by now.
        UiRig.AssertRect(new Rect(x, y, w, h), rt.GetWorldRect(), placement);
    }

    private static RectTransform Stretched(RectTransform parent)
    {
        var rt = UiRig.Node("n", parent, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        // With anchors on opposite corners, the offsets are distances from those corners. The
        // upper one is negative to pull the edge inwards.
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        return rt;
    }

    [Fact]
    public void A_window_resize_refits_the_canvas_and_its_anchored_children_before_the_next_draw()
    {
        using var rig = new UiRig(1920, 1080);
        var scaler = rig.Canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        var bar = UiRig.Node("bar", rig.Root, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 80));
        // Lets the canvas settle at the first size, so the checks below see a real change and not
        // a first layout.
        rig.Frame();

        rig.Device.Runtime.Facts.ScreenWidth = 960;
        rig.Device.Runtime.Facts.ScreenHeight = 540;
        rig.Frame();

        // Both sides halve, so the scale is 0.5 whichever side is matched, and the canvas keeps
        // 960 / 0.5 = 1920 by 1080 units. The 80-unit bar becomes 40 pixels with its bottom at 540
        // - 40 = 500.
        Assert.Equal(0.5f, rig.Canvas.ScaleFactor);
        Assert.Equal(new Vector2(1920, 1080), rig.Root.Rect.Size);
        UiRig.AssertRect(new Rect(0, 500, 960, 40), bar.GetWorldRect(), "bar after resize");
    }

    [Fact]
    public void A_screen_point_maps_into_a_rectangle_and_a_local_position_write_moves_the_anchored_position()
    {
        using var rig = new UiRig(1920, 1080);
        // Anchored to the centre with its pivot at the lower-left corner, so the box starts at
        // (960, 540) and local points are measured from there: (1000, 600) maps to (40, 60).
        var rt = UiRig.Node("n", rig.Root, new(0.5f), new(0.5f), new(0, 0), Vector2.Zero, new(200, 100));

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(1000, 600), out var local));
        Assert.Equal(new Vector2(40, 60), local);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(1000, 600)));
        // One pixel left of the box's left edge at 960.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(959, 600)));

        rt.LocalPosition += new Vector3(15, -5, 0);
        Assert.Equal(new Vector2(15, -5), rt.AnchoredPosition);
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        // Corner 0 is the lower left, moved by (15, -5) from (960, 540). Corner 2 is the one
        // diagonally opposite, 200 × 100 further on.
        Assert.Equal(new Vector3(975, 535, 0), corners[0]);
        Assert.Equal(new Vector3(1175, 635, 0), corners[2]);
    }

    /// <summary>
    /// Match is left at its default, and the expected scales follow the width. A 400×1000 window
    /// turns the reference to 1080×1920, so the scale is 400 / 1080 = 0.37037 and the height 1000 /
    /// 0.37037 = 2700 units. A square window keeps the landscape reference: 1080 / 1920 = 0.5625.
    /// </summary>
    [Theory]
    [InlineData(960, 540, 0.5f, 1920, 1080)]
    [InlineData(540, 960, 0.5f, 1080, 1920)]
    [InlineData(1080, 1080, 0.5625f, 1920, 1920)]
    [InlineData(400, 1000, 0.37037f, 1080, 2700)]
    public void A_scaler_that_follows_orientation_turns_its_reference_with_the_window(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        // Built for a landscape window, then resized: the canvas follows in the next frame.
        using var rig = new UiRig(1920, 1080);
        var scaler = rig.Canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        scaler.FollowOrientation = true;
        var bar = UiRig.Node("bar", rig.Root, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 100));
        rig.Frame();
        Assert.Equal(1f, rig.Canvas.ScaleFactor);

        rig.Device.Runtime.Facts.ScreenWidth = width;
        rig.Device.Runtime.Facts.ScreenHeight = height;
        rig.Frame();
        Assert.Equal(scale, rig.Canvas.ScaleFactor, 0.001f);
        Assert.Equal(canvasWidth, rig.Root.Rect.Width, 1f);
        Assert.Equal(canvasHeight, rig.Root.Rect.Height, 1f);
        UiRig.AssertRect(new Rect(0, height - 100 * scale, width, 100 * scale), bar.GetWorldRect(), "the top bar");
    }
    /// <summary>The whole 1920×1080 reference stays on screen at every aspect: the canvas only ever grows along one axis.</summary>
    [Theory]
    [InlineData(1024, 576, 0.5333f, 1920, 1080)]
    [InlineData(1024, 768, 0.5333f, 1920, 1440)]
    [InlineData(1280, 1000, 0.6667f, 1920, 1500)]
    [InlineData(1600, 600, 0.5556f, 2880, 1080)]
    [InlineData(2560, 1080, 1f, 2560, 1080)]
    [InlineData(2560, 1440, 1.3333f, 1920, 1080)]
    [InlineData(600, 1000, 0.5208f, 1152, 1920)]
    public void An_expanding_scaler_scales_by_the_smaller_ratio_so_the_reference_fits(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        // For 1024×768 the ratios are 0.5333 and 0.7111; the smaller wins and the height grows to
        // 768 / 0.5333 = 1440 units. For 600×1000 the turned reference 1080×1920 gives 0.5556 and
        // 0.5208, so the width grows to 600 / 0.5208 = 1152.
        using var rig = new UiRig(width, height);
        var scaler = rig.Canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        scaler.FollowOrientation = true;
        // A value that would blend both ratios if it were used; the expected scales show that
        // Expand ignores it.
        scaler.MatchWidthOrHeight = 0.5f;
        scaler.ScreenMatch = CanvasScreenMatch.Expand;
        var corner = UiRig.Node("corner", rig.Root, new(1, 1), new(1, 1), new(1, 1), Vector2.Zero, new(600, 1080));
        rig.Frame();

        Assert.Equal(scale, rig.Canvas.ScaleFactor, 0.001f);
        Assert.Equal(canvasWidth, rig.Root.Rect.Width, 1f);
        Assert.Equal(canvasHeight, rig.Root.Rect.Height, 1f);
        // The rectangle is computed from the actual factor, because the four-digit rounding in the
        // test data would be multiplied by up to 1080.
        var exact = rig.Canvas.ScaleFactor;
        UiRig.AssertRect(new Rect(width - 600 * exact, height - 1080 * exact, 600 * exact, 1080 * exact), corner.GetWorldRect(), "a corner block of the reference's short side");
    }
}
