/*
 * Checks when the runtime draws a frame and when it keeps the last one. Most tests start from
 * StillScreen, whose constructor has already run ten frames, and then count drawn frames through
 * the counters of NullRenderer. The table of changes pairs an action with the expected pattern of
 * drawn and kept frames. The whole-screen test uses RecordingRenderer instead, because it needs
 * the calls themselves and not just their number.
 */
using System.Numerics;
using Lounge.Engine.Input;
using Lounge.Engine.Rendering;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.Engine.Tests.UI;

public sealed class RedrawTests
{
    /// <summary>A still screen (a button, a label and a picture) on a renderer that keeps unchanged frames.</summary>
    private sealed class StillScreen : IDisposable
    {
        public StillScreen()
        {
            Rig = new UiRig();
            Renderer = new NullRenderer(1920, 1080) { KeepsUnchangedFrames = true };
            // The renderer is swapped in before any frame runs, so its counters cover the screen's
            // whole life.
            Rig.Device.Runtime.Renderer = Renderer;
            Button = UiRig.NewButton("button", Rig.Root, 100, 100, 300, 120);
            Label = UiRig.Box("label", Rig.Root, 100, 400, 600, 80).GameObject.AddComponent<Text>();
            Label.Content = "Waiting for players";
            Picture = new Texture2D(2, 2);
            UiRig.Box("picture", Rig.Root, 800, 100, 256, 256).GameObject.AddComponent<RawImage>().Texture = Picture;
            // The first test depends on this count of ten: it expects the frames beyond
            // FirstFramesDrawn to be kept.
            Rig.Frame(10);
        }

        public UiRig Rig { get; }
        public NullRenderer Renderer { get; }
        public Button Button { get; }
        public Text Label { get; }
        public Texture2D Picture { get; }
        public DeviceRuntime Runtime => Rig.Device.Runtime;

        /// <summary>Frames drawn over the next frames.</summary>
        public int Drawn(int frames)
        {
            // FramesDrawn runs on over the renderer's life, so the difference gives the frames
            // drawn in this call alone.
            var before = Renderer.FramesDrawn;
            Rig.Frame(frames);
            return Renderer.FramesDrawn - before;
        }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void A_still_screen_draws_its_first_frames_then_keeps_them_and_a_pointer_over_nothing_changes_nothing()
    {
        using var screen = new StillScreen();
        Assert.Equal(DeviceRuntime.FirstFramesDrawn, screen.Renderer.FramesDrawn);
        Assert.Equal(10 - DeviceRuntime.FirstFramesDrawn, screen.Renderer.FramesKept);
        Assert.Equal(0, screen.Drawn(30));

        // The point misses all three objects: the button ends at x 400, the label at 700 and the
        // picture at 1056.
        screen.Rig.Pointer(InputState.MousePointerId, new Vector2(1500, 900), down: false);
        Assert.Equal(0, screen.Drawn(5));
    }

    // What changes, and which of the frames after it draw (1) or keep the last one (0): a tween draws each of its
    // frames; the button's hover tint starts its fade from the colour on screen, so the first frame after the move is
    // the same.
    private static readonly Dictionary<string, (Action<StillScreen> Apply, string Frames)> Changes = new()
    {
        ["a colour tween"] = (s => s.Button.GetComponent<Image>()!.DOColor(Color.Red, 0.5f).SetEase(Ease.Linear), new string('1', 30)),
        ["a canvas group fading"] = (s => s.Label.GameObject.AddComponent<CanvasGroup>().DOFade(0.2f, 0.25f), new string('1', 15) + "0"),
        ["a text change"] = (s => s.Label.Content = "Three players", "10"),
        ["the pointer over the button"] = (s => s.Rig.Pointer(InputState.MousePointerId, UiRig.Center(s.Button.RectTransform), down: false), "01111110"),
        ["new pixels in a picture"] = (s => s.Picture.SetPixel(0, 0, Color.Red), "10"),
        ["a hidden object"] = (s => s.Label.GameObject.SetActive(false), "10"),
        ["a moved object"] = (s => s.Button.RectTransform.AnchoredPosition += new Vector2(0, 4), "10"),
        ["a resized screen"] = (s => s.Renderer.ScreenWidth = 1280, "10"),
        ["another clear colour"] = (s => s.Runtime.ClearColor = new Color(1, 2, 3), "10"),
        ["a redraw asked for"] = (s => s.Runtime.RequestRedraw(), "10"),
    };

    /// <summary>
    /// Only the names are theory data; each run looks its action up in Changes, so a new entry
    /// there becomes a new case.
    /// </summary>
    public static TheoryData<string> ChangeNames => [.. Changes.Keys];

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_change_shows_in_the_next_frame_and_the_screen_is_kept_again_once_it_is_still(string change)
    {
        using var screen = new StillScreen();
        var (apply, expected) = Changes[change];
        apply(screen);
        // Runs one frame per expected character and joins the counts: "10" means two frames, the
        // first drawn and the second kept. The half-second tween expects 30 drawn frames, which is
        // sixty frames to the second.
        var drawn = string.Concat(expected.Select(_ => screen.Drawn(1)));
        Assert.True(drawn == expected, $"{change}: frames drawn {drawn}, expected {expected}");
        // These frames are not checked. They let a change whose pattern ends in a drawn frame,
        // like the colour tween, come to rest before the next ten must all be kept.
        screen.Rig.Frame(60);
        Assert.True(screen.Drawn(10) == 0, $"{change}: the screen kept being drawn once still");
    }

    [Fact]
    public void A_frame_drawn_after_kept_ones_draws_the_whole_screen()
    {
        using var rig = new UiRig();
        var renderer = new RecordingRenderer(1920, 1080) { KeepsUnchangedFrames = true };
        rig.Device.Runtime.Renderer = renderer;
        UiRig.NewButton("button", rig.Root, 100, 100, 300, 120);
        var label = UiRig.Box("label", rig.Root, 100, 400, 600, 80).GameObject.AddComponent<Text>();
        label.Content = "Ready";
        rig.Frame(10);
        // Copied, since BeginFrame clears the same list when the next frame is drawn.
        var full = renderer.Calls.ToList();

        label.Content = "Steady";
        rig.Frame();

        // Redrawing only the changed label would record fewer calls. The first call must also be
        // equal in every field, and Single fails if the text was drawn twice.
        Assert.Equal(full.Count, renderer.Calls.Count);
        Assert.Equal(full[0], renderer.Calls[0]);
        Assert.Equal("Steady", renderer.Calls.Single(c => c.Kind == "text").Text);
    }

    [Fact]
    public void A_pass_that_cannot_tell_whether_it_changed_draws_every_frame()
    {
        using var screen = new StillScreen();
        var pass = new PlainPass();
        screen.Runtime.AddDrawPass(pass);
        // Nothing else on the screen moves, so the pass alone must cause all twenty draws, and it
        // must run once in each.
        Assert.Equal(20, screen.Drawn(20));
        Assert.Equal(20, pass.Draws);

        screen.Runtime.RemoveDrawPass(pass);
        // One frame passes uncounted, as taking the pass away may itself call for a draw.
        screen.Rig.Frame();
        Assert.Equal(0, screen.Drawn(5));
    }

    /// <summary>
    /// Implements just an order and a draw that counts itself, so it gives the runtime no word on
    /// whether its picture changed.
    /// </summary>
    private sealed class PlainPass : IDrawPass
    {
        public int Draws { get; private set; }
        public int DrawOrder => 100;
        public void Draw(IRenderer renderer) => Draws++;
    }
}
