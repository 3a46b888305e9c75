/*
 * Checks what the UI sends to the renderer: order, colours, clipping, textures and triangle
 * shapes. A test attaches a RecordingRenderer to the rig's device, builds graphics, runs a frame
 * and reads the recorded calls and vertices, which hold the latest frame alone, while the texture
 * counters keep adding up. Graphics are placed with y up, whereas recorded positions are screen
 * pixels with y down on a 1080-high screen, so a box's recorded top is 1080 - y - height.
 */
using System.Numerics;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Controls;

namespace Lounge.Engine.Tests.UI;

public sealed class DrawTests
{
    /// <summary>
    /// Makes an image with no sprite, which is recorded as a plain "rect" call unless a gradient,
    /// corner radii, an outline width or a radial fill needs triangles.
    /// </summary>
    private static Image Fill(string name, Transform parent, float x, float y, float w, float h, Color color)
    {
        var image = UiRig.Box(name, parent, x, y, w, h).GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Must come before the frame whose calls are to be read, as drawing goes to whichever renderer
    /// the runtime holds at that time. The size matches the screen, so recorded positions are
    /// screen pixels.
    /// </summary>
    private static RecordingRenderer Attach(UiRig rig)
    {
        var renderer = new RecordingRenderer(1920, 1080);
        rig.Device.Runtime.Renderer = renderer;
        return renderer;
    }

    [Fact]
    public void Canvases_draw_by_sort_order_and_graphics_in_hierarchy_order_with_y_flipped_to_the_screen()
    {
        using var rig = new UiRig();
        var renderer = Attach(rig);
        // Created ahead of the other graphics on purpose: its sort order of 10, not its age, puts
        // its red box last.
        var front = UiRig.NewCanvas("front", sortingOrder: 10);
        Fill("f", front.RectTransform, 0, 0, 10, 10, Color.Red);
        var parent = Fill("a", rig.Root, 0, 0, 100, 50, Color.Blue);
        Fill("a1", parent.Transform, 10, 10, 20, 20, Color.Green);
        Fill("b", rig.Root, 200, 0, 10, 10, Color.Yellow);

        rig.Frame();

        Assert.Equal([Color.Blue, Color.Green, Color.Yellow, Color.Red], renderer.Calls.Select(c => c.Color));
        // A box at the bottom-left of a 1080-high screen has its top at 1030 in screen pixels (y down).
        Assert.Equal(new Rect(0, 1030, 100, 50), renderer.Calls[0].Rect);
        // The child's bottom is 10 above the screen's and it is 20 high, so its top is at 1080 -
        // 10 - 20 = 1050.
        Assert.Equal(new Rect(10, 1050, 20, 20), renderer.Calls[1].Rect);
        // RenderOrder is the place in the drawing sequence (0, 1), not the sort order of 10.
        Assert.Equal([0, 1], new[] { rig.Canvas.RenderOrder, front.RenderOrder });
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_a_group_ignoring_parents_starts_afresh()
    {
        using var rig = new UiRig();
        var renderer = Attach(rig);
        var panel = UiRig.Box("panel", rig.Root, 0, 0, 100, 100);
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Fill("half", panel, 0, 0, 10, 10, Color.White);
        var inner = Fill("quarter", panel, 0, 0, 10, 10, new Color(255, 255, 255, 128));
        var own = Fill("own", panel, 0, 0, 10, 10, Color.White);
        var ownGroup = own.GameObject.AddComponent<CanvasGroup>();
        // Cuts the link to the panel's 0.5, so this graphic's alpha is 255 × 0.25 ≈ 64 and not
        // half of that.
        ownGroup.IgnoreParentGroups = true;
        ownGroup.Alpha = 0.25f;
        var hidden = UiRig.Box("hidden", rig.Root, 0, 0, 10, 10);
        hidden.GameObject.AddComponent<CanvasGroup>().Alpha = 0;
        Fill("never", hidden, 0, 0, 10, 10, Color.Red);

        rig.Frame();

        // In order: 255 × 0.5 ≈ 128, 128 × 0.5 = 64 and the independent 64. The graphic under the
        // zero-alpha group produces no call at all.
        Assert.Equal(new byte[] { 128, 64, 64 }, renderer.Calls.Select(c => c.Color.A));
        // Evaluate combines group alphas and leaves out the graphic's own, so it gives 0.5 even
        // though this image is half transparent itself.
        Assert.Equal(0.5f, CanvasGroup.Evaluate(inner.Transform).Alpha);
    }

    [Fact]
    public void A_mask_clips_its_subtree_and_a_disabled_canvas_hides_its_own_including_nested_canvases()
    {
        using var rig = new UiRig();
        var renderer = Attach(rig);
        var viewport = UiRig.Box("viewport", rig.Root, 0, 0, 100, 100);
        viewport.GameObject.AddComponent<RectMask>();
        // Reaches beyond the 100 × 100 viewport. The call is still recorded, with the viewport as
        // its clip rectangle: top at 1080 - 100 = 980.
        Fill("clipped", viewport, 50, 50, 200, 200, Color.Green);
        var screen = UiRig.Box("screen", rig.Root, 0, 0, 10, 10);
        var screenCanvas = screen.GameObject.AddComponent<Canvas>();
        Fill("on-screen", screen, 0, 0, 5, 5, Color.Blue);
        var popup = UiRig.Box("popup", screen, 0, 0, 5, 5);
        var popupCanvas = popup.GameObject.AddComponent<Canvas>();
        // Gives the nested canvas its own sort order, yet it still depends on the canvas above it:
        // disabling that one below removes the popup's red box too.
        popupCanvas.OverrideSorting = true;
        popupCanvas.SortingOrder = 3;
        Fill("in-popup", popup, 0, 0, 5, 5, Color.Red);

        rig.Frame();
        Assert.Equal([Color.Green, Color.Blue, Color.Red], renderer.Calls.Select(c => c.Color));
        Assert.Equal(new Rect(0, 980, 100, 100), renderer.Calls[0].Clip);
        Assert.Null(renderer.Calls[1].Clip);

        screenCanvas.Enabled = false;
        rig.Frame();
        Assert.Equal([Color.Green], renderer.Calls.Select(c => c.Color));
    }

    [Fact]
    public void A_raw_image_makes_its_texture_once_on_a_renderer_and_updates_it_in_place_after_its_pixels_change()
    {
        using var rig = new UiRig();
        var texture = new Texture2D(2, 2);
        texture.SetPixels([Color.Black, Color.White, Color.White, Color.Black]);
        var raw = UiRig.Box("qr", rig.Root, 0, 0, 256, 256).GameObject.AddComponent<RawImage>();
        raw.Texture = texture;
        // Runs before the recording renderer is attached; the pixels must stay readable and be
        // usable later for creating the texture there.
        rig.Frame(2);
        Assert.Equal(Color.White, texture.GetPixel(1, 0));

        var renderer = Attach(rig);
        // Three frames draw the same texture, but it is created in the first of them and reused
        // afterwards.
        rig.Frame(3);
        Assert.Equal(1, renderer.TexturesCreated);
        Assert.Equal("texture", renderer.Calls.Single().Kind);
        // A pixel write marks the texture as changed. The next frame updates the existing one, so
        // the creation count stays at 1.
        texture.SetPixel(0, 0, Color.Red);
        rig.Frame();
        Assert.Equal((1, 1), (renderer.TexturesCreated, renderer.TexturesUpdated));
        // Without another pixel write, further frames must not upload again.
        rig.Frame(2);
        Assert.Equal(1, renderer.TexturesUpdated);
    }

    /// <summary>
    /// Found by the drawing code as a component beside the image. Pure red and pure blue ends let a
    /// test tell from a vertex's channels which end it belongs to.
    /// </summary>
    private sealed class TestGradient : Behaviour, IGraphicGradient
    {
        public Color Color1 { get; set; } = Color.Red;
        public Color Color2 { get; set; } = Color.Blue;
        public float Angle { get; set; }
        public bool IgnoreRatio { get; set; } = true;
    }

    /// <summary>
    /// The offset has a negative y, which points down in local units and so becomes a larger y on
    /// screen.
    /// </summary>
    private sealed class TestOutline : Behaviour, IGraphicOutline
    {
        public Vector2 EffectDistance { get; set; } = new(2, -3);
        public Color EffectColor { get; set; } = new(0, 0, 0, 200);
    }

    [Fact]
    public void An_outline_draws_four_copies_in_its_colour_behind_the_graphic_without_its_gradient()
    {
        using var rig = new UiRig();
        var renderer = Attach(rig);
        var image = Fill("face", rig.Root, 100, 100, 50, 20, new Color(255, 255, 255, 128));
        image.GameObject.AddComponent<TestOutline>();
        var gradient = image.GameObject.AddComponent<TestGradient>();
        // The first half looks at the outline alone; the gradient is switched on further down.
        gradient.Enabled = false;

        rig.Frame();

        // Copies first, at (±2, ±3) local units (y up, so screen y is flipped); alpha 200 × 128 / 255 ≈ 100.
        var copies = renderer.Calls.Take(4).ToArray();
        Assert.All(copies, c => Assert.Equal(new Color(0, 0, 0, 100), c.Color));
        // The image's top is at 100 + 20 = 120 up from the bottom, so 960 on screen. The copies
        // are at x 102 and 98, each first 3 lower and then 3 higher.
        Assert.Equal(
            new[] { (102f, 1080 - 120 + 3f), (102f, 1080 - 120 - 3f), (98f, 1080 - 120 + 3f), (98f, 1080 - 120 - 3f) },
            copies.Select(c => (c.Rect.X, c.Rect.Y)));
        // The image itself is the fifth and last call, on top of its copies and in its own colour.
        Assert.Equal(new Color(255, 255, 255, 128), renderer.Calls[4].Color);
        Assert.Equal(5, renderer.Calls.Count);

        // With a gradient the copies stay one colour.
        gradient.Enabled = true;
        rig.Frame();
        var copyVertices = renderer.Vertices.Where(v => v.Color.R == 0 && v.Color.G == 0).ToArray();
        Assert.NotEmpty(copyVertices);
        // Alpha tells copies and image apart here, 100 against 128. A vertex with the copies'
        // alpha and any red or blue would mean the gradient had coloured them.
        Assert.DoesNotContain(renderer.Vertices, v => v.Color.A == 100 && (v.Color.R != 0 || v.Color.B != 0));

        // With the outline off no black is left, because every mix of red and blue keeps some of
        // one of them.
        image.GameObject.GetComponent<TestOutline>()!.Enabled = false;
        rig.Frame();
        Assert.DoesNotContain(renderer.Vertices, v => v.Color.R == 0 && v.Color.G == 0 && v.Color.B == 0);
    }

    /// <summary>
    /// The point is where colour 1 is expected, in screen pixels. The image covers x 0 to 200 and y
    /// 1030 to 1080, so 1080 - 25 is half its height.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 0, 1080 - 25)] // left to right: the left end is colour 1
    [InlineData(90f, true, 1, 1080 - 1)] // bottom to top: the bottom edge (screen y 1080) is colour 1
    [InlineData(180f, true, 199, 1080 - 25)] // right to left
    public void A_gradient_on_an_image_multiplies_its_colour_from_colour_1_to_colour_2(float angle, bool ignoreRatio, float x, float y)
    {
        using var rig = new UiRig();
        var renderer = Attach(rig);
        var image = Fill("face", rig.Root, 0, 0, 200, 50, new Color(255, 255, 255, 128));
        var gradient = image.GameObject.AddComponent<TestGradient>();
        gradient.Angle = angle;
        gradient.IgnoreRatio = ignoreRatio;

        rig.Frame();

        // Looks at vertices with the image's own alpha and takes the one nearest to the expected
        // point. The gradient multiplies the image's white, so colour 1 must show there as nearly
        // pure red.
        var near = renderer.Vertices.Where(v => v.Color.A == 128).OrderBy(v => System.Numerics.Vector2.DistanceSquared(v.Position, new(x, y))).First();
        Assert.True(near.Color.R >= 250 && near.Color.B <= 5, $"colour 1 expected near ({x}, {y}), found {near.Color}");
        var colors = renderer.Vertices.Where(v => v.Color.A == 128).Select(v => v.Color).ToArray();
        // Finding nearly pure blue somewhere shows that the gradient runs all the way to colour 2.
        Assert.Contains(colors, c => c.B > 250);

        // Once disabled, the gradient leaves no trace and the image goes back to a single plain
        // rectangle.
        gradient.Enabled = false;
        rig.Frame();
        Assert.Equal("rect", Assert.Single(renderer.Calls).Kind);
    }

    [Fact]
    public void An_image_with_corner_radii_and_an_outline_draws_a_rounded_fill_then_its_outline()
    {
        using var rig = new UiRig();
        var renderer = Attach(rig);
        var image = Fill("face", rig.Root, 0, 0, 200, 50, Color.Blue);
        // One rounded corner beside three square ones shows that the radii apply corner by corner.
        image.CornerRadii = new Lounge.Engine.Rendering.CornerRadii(TopLeft: 20, TopRight: 0, BottomRight: 0, BottomLeft: 0);
        image.OutlineWidth = 3;
        image.OutlineColor = Color.Yellow;

        rig.Frame();

        Assert.Equal([("triangles", Color.Blue), ("triangles", Color.Yellow)], renderer.Calls.Select(c => (c.Kind, c.Color)));
        // The top-left corner (screen y 1030) is cut; the top-right one is not.
        var fill = renderer.Vertices.Where(v => v.Color with { A = 255 } == Color.Blue).Select(v => v.Position).ToArray();
        // The corner's arc has its centre at (20, 1050) and a radius of 20. The nearest point of
        // this 5 × 5 area, (5, 1035), is about 21.2 away, so no vertex of the fill may lie in it.
        Assert.DoesNotContain(fill, p => p.X < 5 && p.Y < 1035);
        Assert.Contains(fill, p => p.X > 199.5f && p.Y < 1030);
    }

    [Fact]
    public void Filled_and_sliced_images_draw_their_parts()
    {
        using var rig = new UiRig();
        var renderer = Attach(rig);
        var bar = Fill("bar", rig.Root, 0, 0, 200, 20, Color.White);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        // A quarter of 200 is 50, so the bar is recorded as a 50-wide rectangle starting at the
        // left.
        bar.FillAmount = 0.25f;
        var texture = new Texture2D(30, 30);
        var frame = Fill("frame", rig.Root, 0, 100, 100, 60, Color.White);
        // A border of 10 on every side cuts the image into three by three parts. Corners stay 10 ×
        // 10, and the middle takes the rest of the 100 × 60 box, which is 80 × 40.
        frame.Sprite = Sprite.Create(texture, border: new Vector4(10, 10, 10, 10));
        frame.Type = ImageType.Sliced;
        var pie = Fill("pie", rig.Root, 300, 0, 100, 100, Color.White);
        pie.Type = ImageType.Filled;
        pie.FillMethod = FillMethod.Radial360;
        pie.FillAmount = 0.5f;

        rig.Frame();

        Assert.Equal(new Rect(0, 1060, 50, 20), renderer.Calls[0].Rect);
        var slices = renderer.Calls.Where(c => c.Kind == "texture").ToArray();
        Assert.Equal(9, slices.Length);
        // Parts are drawn row by row from the bottom up: index 6 is the top-left corner and index
        // 4 the middle.
        Assert.Equal(new Rect(0, 920, 10, 10), slices[6].Rect);
        Assert.Equal(new Rect(10, 930, 80, 40), slices[4].Rect);
        // Half a pie from the bottom, clockwise: the left half of the square, one batch with a half-pixel fringe.
        var pieCall = Assert.Single(renderer.Calls, c => c.Kind == "triangles");
        // The left half is 50 × 100 at (300, 980); the fringe adds half a pixel on each side.
        Assert.Equal(new Rect(299.5f, 979.5f, 51, 101), pieCall.Rect);
    }

    /// <summary>
    /// The amounts and starting sides vary, but the limits checked are the same: whatever the
    /// wedge, it has to stay within the circle.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0)]
    [InlineData(0.6f, 2)]
    [InlineData(0.95f, 1)]
    public void A_round_radial_fill_keeps_its_wedge_inside_the_circle(float amount, int origin)
    {
        using var rig = new UiRig();
        var renderer = Attach(rig);
        var dial = Fill("dial", rig.Root, 300, 0, 100, 100, Color.White);
        dial.Type = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial360;
        dial.FillOrigin = origin;
        dial.FillAmount = amount;
        // A radius of half the side turns the 100 × 100 square into a circle.
        dial.CornerRadii = CornerRadii.Uniform(50);

        rig.Frame();

        // Screen centre (350, 1030); the smooth edge adds at most a pixel beyond the radius.
        var points = renderer.Vertices.Select(v => v.Position).ToArray();
        // Guards the next check, which would pass on an empty list.
        Assert.NotEmpty(points);
        Assert.All(points, p => Assert.InRange(Vector2.Distance(p, new Vector2(350, 1030)), 0f, 51f));
        // The rim reaches the circle all along the sweep, not only at its ends.
        Assert.True(points.Count(p => Vector2.Distance(p, new Vector2(350, 1030)) > 49f) >= 8);
    }

    [Fact]
    public void Hovering_a_button_fades_its_graphic_to_the_highlighted_colour_over_the_fade_time()
    {
        using var rig = new UiRig();
        var button = UiRig.NewButton("b", rig.Root, 0, 0, 100, 100);
        // Copies the button's colour block with two values replaced, so the others, including the
        // disabled colour, keep their defaults.
        var colors = button.Colors with { HighlightedColor = new Color(100, 100, 100), FadeDuration = 0.5f };
        button.Colors = colors;
        var graphic = button.TargetGraphic!;
        Assert.Equal(Color.White, graphic.CanvasTint);

        // A pointer over the button that is not pressed is a hover, which starts the fade.
        rig.Pointer(0, new Vector2(50, 50), down: false);
        rig.Harness.AdvanceSeconds(0.25);
        // Halfway through the 0.5 s fade the tint is near (255 + 100) / 2 ≈ 178; the wide range
        // leaves room for where the frames fall.
        Assert.InRange((int)graphic.CanvasTint.R, 150, 205);
        rig.Harness.AdvanceSeconds(0.5);
        Assert.Equal(new Color(100, 100, 100), graphic.CanvasTint);

        // The pointer is still over the button, so the disabled colour has to win over the
        // highlighted one. One second is more than the fade needs.
        button.Interactable = false;
        rig.Harness.AdvanceSeconds(1);
        Assert.Equal(ColorBlock.DefaultColorBlock.DisabledColor, graphic.CanvasTint);
    }
}
