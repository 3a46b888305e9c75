/*
 * Checks helpers that work on scene objects rather than on the canvas: percentages, bounds over
 * child renderers, two ways of fitting a camera, pinch scaling and the ambient light. Sprites are
 * made from blank textures of a chosen pixel size, so expected positions can be worked out by hand
 * at 100 pixels to a world unit. Components do their work while the rig runs frames, so a test
 * changes a value, calls Frame and then asserts; the bounds and zoom helpers answer at once.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Framework.Extensions;
using Lounge.Framework.Runtime;
using Lounge.UI.SceneHelpers;

namespace Lounge.Tests.UI.Widgets;

public sealed class SceneHelpersTests
{
    private static Sprite SpriteOf(int width, int height) => Sprite.Create(new Texture2D(width, height));

    /// <summary>
    /// Builds a renderer whose world size follows from the texture: 200 by 100 pixels come out as 2
    /// by 1 units, centred on the object. A null parent leaves the object at the root of the scene.
    /// </summary>
    private static SpriteRenderer SpriteAt(string name, Transform? parent, Vector3 position, int width, int height)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent);
        go.Transform.LocalPosition = position;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = SpriteOf(width, height);
        return renderer;
    }

    [Theory]
    [InlineData(200f, 15f, 30f)]
    [InlineData(80f, 50f, 40f)]
    [InlineData(-10f, 10f, -1f)]
    public void PercentageOf_takes_a_share_in_percent(float baseValue, float percentage, float expected) =>
        Assert.Equal(expected, baseValue.PercentageOf(percentage), 5);

    [Fact]
    public void Bounds_start_at_the_object_and_grow_over_active_child_renderers_only()
    {
        using var rig = new UiFrameworkRig();
        var root = new GameObject("root");
        SpriteAt("child", root.Transform, new Vector3(3, 0, 0), 200, 100);
        var hidden = SpriteAt("hidden", root.Transform, new Vector3(50, 0, 0), 100, 100);
        hidden.GameObject.SetActive(false);
        var bounds = root.GetBoundsWithChildren();
        // The box starts as a point at the root, so its left edge is 0 although the child spans x
        // from 2 to 4. The inactive child at x = 50 would have pushed the maximum past 50.
        Assert.Equal(new Vector3(0, -0.5f, 0), bounds.Min);
        Assert.Equal(new Vector3(4, 0.5f, 0), bounds.Max);

        var scaled = SpriteAt("scaled", null, new Vector3(0, 0, 0), 100, 100);
        scaled.Transform.LocalScale = new Vector3(4, 2, 1);
        // The object's own renderer and its scale count too: a 1 by 1 sprite scaled by 4 and 2
        // reaches 2 and 1 from its centre.
        Assert.Equal(new Vector3(2, 1, 0), scaled.GetBoundsWithChildren().Max);
    }

    [Fact]
    public void Zoom_fit_puts_the_camera_in_front_with_the_box_filling_its_vertical_view()
    {
        using var rig = new UiFrameworkRig();
        var target = new GameObject("target");
        target.Transform.LocalPosition = new Vector3(1, 2, -10);
        SpriteAt("face", target.Transform, Vector3.Zero, 400, 200);
        var camera = new GameObject("camera").AddComponent<SceneCamera>();
        camera.FieldOfView = 60;
        camera.ZoomFitCamera(target);
        // The sprite is 2 units high, so half of it is 1, and half of the 60 degree view is 30
        // degrees. The distance is 1 / tan(30°), about 1.732, which puts the camera at z = -8.268.
        var expectedDistance = 1 / MathF.Tan(MathF.PI / 6);
        Assert.Equal(1f, camera.Transform.Position.X, 4);
        Assert.Equal(2f, camera.Transform.Position.Y, 4);
        Assert.Equal(-10f + expectedDistance, camera.Transform.Position.Z, 4);
        // The box's top and bottom edges sit at the top and bottom of the view.
        Assert.Equal(1f, camera.WorldToViewportPoint(new Vector3(1, 3, -10)).Y, 3);
        Assert.Equal(0f, camera.WorldToViewportPoint(new Vector3(1, 1, -10)).Y, 3);
    }

    [Fact]
    public void The_orthographic_fit_keeps_the_width_and_refits_only_when_the_aspect_changes()
    {
        using var rig = new UiFrameworkRig(1920, 1080);
        var camera = new GameObject("camera").AddComponent<SceneCamera>();
        camera.Orthographic = true;
        var fit = camera.GameObject.AddComponent<FitWidthToOrthographicCamera>();
        rig.Frame();
        // The orthographic size is half the view height, so a default width of 20.48 at 16:9 gives
        // 10.24 / 1.778 = 5.76.
        Assert.Equal(20.48f * 0.5f / (16f / 9f), camera.OrthographicSize, 4);
        // A size set by hand must survive the next frame, which shows that the fit does not run
        // again while the aspect stays the same.
        camera.OrthographicSize = 1;
        rig.Frame();
        Assert.Equal(1f, camera.OrthographicSize);

        // The new target is picked up together with the aspect change below. Its width includes
        // the scale: 1000 pixels are 10 units, times 2 is 20, so the size becomes 10 / 0.5625,
        // about 17.78.
        fit.TargetSpriteRenderer = SpriteAt("wide", null, Vector3.Zero, 1000, 10);
        fit.TargetSpriteRenderer.Transform.LocalScale = new Vector3(2, 1, 1);
        rig.Device.Runtime.Facts.ScreenWidth = 1080;
        rig.Device.Runtime.Facts.ScreenHeight = 1920;
        rig.Frame();
        Assert.Equal(20f * 0.5f / (1080f / 1920f), camera.OrthographicSize, 3);
    }

    [Fact]
    public void A_pinch_of_two_fingers_scales_the_object_within_its_range_while_enabled()
    {
        using var rig = new UiFrameworkRig();
        new GameObject("input").AddComponent<InputController>();
        var pinch = new GameObject("model").AddComponent<PinchScale>();
        rig.Frame();

        // Puts both fingers down with the given distance in pixels between them and runs one
        // frame, so each call is one step of the same pinch.
        void Fingers(float apart)
        {
            rig.Input.SetPointer(1, new Vector2(500, 500), true);
            rig.Input.SetPointer(2, new Vector2(500 + apart, 500), true);
            rig.Frame();
        }
        // The first call sets the starting distance. The later figures fit a change of 0.005 per
        // pixel: 100 pixels closer takes the scale from 1 to 0.5, and 40 pixels apart takes it
        // from 0.5 to 0.7.
        Fingers(300);
        Fingers(200);
        Assert.Equal(new Vector3(0.5f), pinch.Transform.LocalScale);
        // Another 100 pixels closer changes nothing because 0.5 is the lower end of the range. The
        // next step grows from 0.5 at once, so the overshoot is not stored.
        Fingers(100);
        Assert.Equal(new Vector3(0.5f), pinch.Transform.LocalScale);
        Fingers(140);
        Assert.Equal(0.7f, pinch.Transform.LocalScale.X, 4);
        pinch.Enabled = false;
        Fingers(400);
        Assert.Equal(0.7f, pinch.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void The_ambient_light_follows_the_component_at_start_and_after_a_change()
    {
        using var rig = new UiFrameworkRig();
        var light = new GameObject("light").AddComponent<AmbientLightControl>();
        light.AmbientColor = new Vector4(0.5f, 0.4f, 0.3f, 1);
        rig.Frame();
        Assert.Equal(new Vector4(0.5f, 0.4f, 0.3f, 1), RenderSettings.AmbientLight);
        light.AmbientColor = new Vector4(2, 1, 1, 1);
        rig.Frame();
        Assert.Equal(new Vector4(2, 1, 1, 1), RenderSettings.AmbientLight);
        // The component writes when its own colour changes, not on each frame, so a value set from
        // elsewhere stays in place.
        RenderSettings.AmbientLight = Vector4.Zero;
        rig.Frame();
        Assert.Equal(Vector4.Zero, RenderSettings.AmbientLight);
    }
}
