/*
 * Checks how PictureController turns the screen into a texture through a Future, and how
 * SetDebugObjectsActivation switches its objects with and without the framework scene. Rig builds
 * a scene with a chosen renderer and an active controller; a test then hands GetPicture a future
 * and runs frames until it finishes. ScreenRenderer supplies predictable pixels and records
 * whether the main canvas was visible at the moment of reading, which could not be seen afterwards
 * because the canvas is shown again.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Framework.Routines;
using Lounge.Framework.Runtime;
using Lounge.Tests.Framework.States;
using Lounge.UI.Screens;
using Lounge.TestSupport;
using Lounge.Engine.UI.Typography;

namespace Lounge.Tests.Framework;

public sealed class PictureControllerTests
{
    /// <summary>A headless renderer whose screen is a known gradient; it notes whether the main canvas was shown at each read.</summary>
    private sealed class ScreenRenderer(int width, int height) : QuietRenderer(width, height), IRenderer
    {
        public readonly List<bool> MainCanvasShownAtRead = [];
        /// <summary>
        /// Must be set before a picture is taken for the record to mean anything; while it is null,
        /// each read is noted as false.
        /// </summary>
        public Func<bool>? MainCanvasShown;

        /// <summary>
        /// The class names IRenderer again, which makes calls through the interface bind to this
        /// method even though the base class already implements that interface.
        /// </summary>
        public byte[]? ReadScreenPixels(out int w, out int h)
        {
            MainCanvasShownAtRead.Add(MainCanvasShown?.Invoke() ?? false);
            (w, h) = (ScreenWidth, ScreenHeight);
            var pixels = new byte[w * h * 4];
            for (var i = 0; i < w * h; i++)
            {
                // Red holds the column and green the row. At width 32, pixel (5, 3) is i = 3 * 32
                // + 5 = 101, which gives 101 % 32 = 5 and 101 / 32 = 3.
                pixels[i * 4] = (byte)(i % w);
                pixels[i * 4 + 1] = (byte)(i / w);
                // A mostly transparent alpha, so that the 255 expected in the texture proves the
                // controller makes the picture opaque.
                pixels[i * 4 + 3] = 17;
            }
            return pixels;
        }
    }

    private static (SceneRig Rig, PictureController Pictures) Rig(int seed, IRenderer? renderer)
    {
        var rig = new SceneRig(seed, _ => { });
        // Set before the controller is created; null stands for a device with no renderer at all.
        rig.Device.Runtime.Renderer = renderer;
        var pictures = rig.Device.Run(() =>
        {
            var go = new GameObject("pictures");
            // Kept inactive until dontDestroyOnLoad is set, so the controller sees the value when
            // activation wakes it.
            go.SetActive(false);
            var controller = go.AddComponent<PictureController>();
            controller.dontDestroyOnLoad = true;
            go.SetActive(true);
            return controller;
        });
        rig.Harness.Frame();
        return (rig, pictures);
    }

    [Fact]
    public void A_picture_is_read_without_the_main_canvas_into_an_opaque_texture_that_later_pictures_reuse()
    {
        var screen = new ScreenRenderer(32, 16);
        var (rig, pictures) = Rig(1600, screen);
        using var _ = rig;
        var main = rig.Device.Run(() => rig.Screens!.MainCanvasRectTransform!.GameObject);
        screen.MainCanvasShown = () => main.ActiveSelf;
        var first = new Future<Texture2D>();
        rig.Device.Run(() => pictures.GetPicture(first));
        rig.Harness.RunUntilOrFail(() => first.IsFinished, "the picture");

        var texture = first.Value;
        Assert.Equal((32, 16), (texture.Width, texture.Height));
        Assert.Equal(new Color(5, 3, 0, 255), texture.GetPixel(5, 3));
        // One read took place, with the canvas hidden; the next line checks that it is visible
        // again.
        Assert.Equal([false], screen.MainCanvasShownAtRead);
        Assert.True(main.ActiveSelf);
        Assert.False(pictures.IsTakingPicture);
        Assert.True(rig.Device.Log.Contains("Get Picture triggered!"));

        var second = new Future<Texture2D>();
        rig.Device.Run(() => pictures.GetPicture(second));
        rig.Harness.RunUntilOrFail(() => second.IsFinished, "the second picture");
        // The same texture object is handed out again at an unchanged screen size, so a caller
        // that wants to keep a picture must copy it before the next request.
        Assert.Same(texture, second.Value);
    }

    [Fact]
    public void A_request_while_a_picture_is_taken_fails_its_future_and_the_first_still_ends()
    {
        var (rig, pictures) = Rig(1601, new ScreenRenderer(8, 8));
        using var _ = rig;
        var first = new Future<Texture2D>();
        var second = new Future<Texture2D>();
        // Both requests are made in one Run with no frame between them, so the first is still
        // under way when the second arrives. The second future fails at once, before any frame
        // runs.
        rig.Device.Run(() =>
        {
            pictures.GetPicture(first);
            pictures.GetPicture(second);
        });
        Assert.Equal(PictureController.BusyText, second.Exception!.Message);
        rig.Harness.RunUntilOrFail(() => first.IsFinished, "the picture");
        Assert.True(first.IsSuccessful);
    }

    /// <summary>
    /// The refusal must not leave the controller marked as busy, otherwise the later request would
    /// fail as well.
    /// </summary>
    [Fact]
    public void An_inactive_controller_fails_the_request_and_takes_later_ones()
    {
        var (rig, pictures) = Rig(1604, new ScreenRenderer(4, 4));
        using var _ = rig;
        var refused = new Future<Texture2D>();
        rig.Device.Run(() =>
        {
            pictures.GameObject.SetActive(false);
            pictures.GetPicture(refused);
            pictures.GameObject.SetActive(true);
        });
        Assert.Equal(PictureController.InactiveText, refused.Exception!.Message);
        var later = new Future<Texture2D>();
        rig.Device.Run(() => pictures.GetPicture(later));
        rig.Harness.RunUntilOrFail(() => later.IsFinished, "the picture");
        Assert.True(later.IsSuccessful);
    }

    /// <summary>
    /// A missing renderer and one that yields no pixels end alike: the future fails instead of
    /// hanging, and the canvas hidden for the picture comes back.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_device_without_a_readable_screen_fails_the_picture_and_shows_the_main_canvas_again(bool nullRenderer)
    {
        var (rig, pictures) = Rig(1602, nullRenderer ? new NullRenderer() : null);
        using var _ = rig;
        var future = new Future<Texture2D>();
        rig.Device.Run(() => pictures.GetPicture(future));
        rig.Harness.RunUntilOrFail(() => future.IsFinished, "the answer", 10);
        Assert.Equal(PictureController.NoScreenText, future.Exception!.Message);
        Assert.True(rig.Device.Run(() => rig.Screens!.MainCanvasRectTransform!.GameObject.ActiveSelf));
    }

    [Fact]
    public void Debug_objects_show_only_when_a_scene_runs_without_the_framework()
    {
        using var harness = new TestSupport.DeviceHarness(seed: 1603);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            var alone = new GameObject("alone debug");
            alone.SetActive(false);
            var holder = new GameObject("holder");
            holder.SetActive(false);
            // Assigned while the holder is inactive, since the switch happens on activation. Each
            // debug object starts in the state opposite to the expected one.
            holder.AddComponent<SetDebugObjectsActivation>().debugObjects = [alone];
            holder.SetActive(true);
            Assert.True(alone.ActiveSelf);

            ScreenControllerScene.Build();
            var framed = new GameObject("framed debug");
            var second = new GameObject("second holder");
            second.SetActive(false);
            // The null entry checks that an unassigned slot is passed over without stopping the
            // activation.
            second.AddComponent<SetDebugObjectsActivation>().debugObjects = [framed, null];
            second.SetActive(true);
            Assert.False(framed.ActiveSelf);
        });
    }
}
