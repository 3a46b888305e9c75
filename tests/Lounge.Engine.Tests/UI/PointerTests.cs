/*
 * Checks which object gets a pointer event and in what order events arrive, for mouse and touch.
 * The first tests stack buttons and log the name of the one whose click fires, while the later
 * ones put a Recorder on an image and compare its log. Pointer state set on the rig is handled
 * when a frame runs, so the frames between changes matter. A log runs on through a test until it
 * is cleared, so a later expected list may repeat earlier entries.
 */
using Lounge.Engine.Input;
using System.Numerics;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Events;

namespace Lounge.Engine.Tests.UI;

public sealed class PointerTests
{
    [Fact]
    public void A_click_reaches_the_top_most_graphic_and_a_group_that_does_not_block_lets_it_through()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var back = UiRig.NewButton("back", rig.Root, 100, 100, 200, 200);
        // Made later under the same parent, this button is drawn over the first. They share the
        // square from 150 to 300, while the point (120, 120) is on the back one alone.
        var front = UiRig.NewButton("front", rig.Root, 150, 150, 200, 200);
        back.OnClick.AddListener(() => clicks.Add("back"));
        front.OnClick.AddListener(() => clicks.Add("front"));
        var overlap = new Vector2(200, 200);

        rig.Click(overlap);
        rig.Click(new Vector2(120, 120));
        Assert.Equal(["front", "back"], clicks);

        front.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        rig.Click(overlap);
        Assert.Equal(["front", "back", "back"], clicks);
    }

    [Fact]
    public void A_non_interactable_top_graphic_takes_the_click_without_acting_and_a_higher_canvas_wins()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var back = UiRig.NewButton("back", rig.Root, 100, 100, 200, 200);
        var front = UiRig.NewButton("front", rig.Root, 100, 100, 200, 200);
        back.OnClick.AddListener(() => clicks.Add("back"));
        front.OnClick.AddListener(() => clicks.Add("front"));
        front.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        rig.Click(new Vector2(150, 150));
        // The front button covers the back one exactly. It still stops the click, so neither
        // listener runs.
        Assert.Empty(clicks);

        // A canvas made earlier but sorted higher lies on top of the first.
        var overlay = UiRig.NewCanvas("overlay", sortingOrder: 5);
        var top = UiRig.NewButton("top", overlay.RectTransform, 100, 100, 50, 50);
        top.OnClick.AddListener(() => clicks.Add("top"));
        // The rig's canvas now has order 1, still below the overlay's 5. The point (120, 120) lies
        // inside all three buttons, so the canvas order decides.
        rig.Canvas.SortingOrder = 1;
        rig.Click(new Vector2(120, 120));
        Assert.Equal(["top"], clicks);
    }

    [Fact]
    public void A_mask_hides_what_lies_outside_it_from_the_pointer_and_a_transparent_pixel_lets_it_pass()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var back = UiRig.NewButton("back", rig.Root, 0, 0, 400, 400);
        back.OnClick.AddListener(() => clicks.Add("back"));
        var viewport = UiRig.Box("viewport", rig.Root, 0, 0, 100, 100);
        viewport.GameObject.AddComponent<RectMask>();
        // The position is relative to the viewport, so the button spans 50 to 250 on screen, of
        // which the mask leaves 50 to 100. The click at 150 is inside its rectangle but outside
        // the mask, and so goes to the back.
        var inside = UiRig.NewButton("inside", viewport, 50, 50, 200, 200);
        inside.OnClick.AddListener(() => clicks.Add("inside"));

        rig.Click(new Vector2(75, 75));
        rig.Click(new Vector2(150, 150));
        Assert.Equal(["inside", "back"], clicks);

        // A picture whose left half is transparent, with a hit threshold.
        var texture = new Texture2D(2, 1);
        texture.SetPixels([Color.Clear, Color.White]);
        var picture = UiRig.NewButton("picture", rig.Root, 300, 300, 100, 50);
        picture.OnClick.AddListener(() => clicks.Add("picture"));
        var image = picture.GetComponent<Image>()!;
        image.Texture = texture;
        // The two pixels stretch over 100 units, 50 for each. The click at x 320 meets alpha 0,
        // below 0.5, and passes to the back button; at x 380 alpha is 1 and the picture takes it.
        image.AlphaHitTestMinimumThreshold = 0.5f;
        rig.Click(new Vector2(320, 320));
        rig.Click(new Vector2(380, 320));
        Assert.Equal(["inside", "back", "back", "picture"], clicks);
    }

    /// <summary>
    /// Writes the events it gets into one list, in order of arrival. A press carries the pointer's
    /// id and a click its button, so tests can tell pointers and buttons apart; the other entries
    /// are bare names.
    /// </summary>
    private sealed class Recorder : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = [];
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
        public void OnPointerDown(PointerEventData e) => Events.Add($"down{e.PointerId}");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add($"click{e.Button}");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) => Events.Add("drag");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    [Fact]
    public void A_touch_gets_enter_down_up_click_and_exit_and_a_drag_past_the_density_scaled_threshold_cancels_the_click()
    {
        // 192 dpi doubles the base threshold of 10 pixels at 96 dpi.
        using var rig = new UiRig(dpi: 192);
        var rt = UiRig.Box("target", rig.Root, 100, 100, 300, 300);
        rt.GameObject.AddComponent<Image>();
        var recorder = rt.GameObject.AddComponent<Recorder>();
        Assert.Equal(20, rig.Events.DragThreshold);

        rig.Pointer(7, new Vector2(150, 150), down: true);
        rig.Frame();
        // Removing the pointer is how the touch is lifted. The object gets up, click and exit in
        // that order, all in the next frame.
        rig.Input.RemovePointer(7);
        rig.Frame();
        Assert.Equal(["enter", "down7", "up", "clickLeft", "exit"], recorder.Events);

        // A button inside a draggable area: once the drag starts the button's press is called off.
        var clicks = 0;
        // The button is a child of the recorder's object and takes the press itself, so the
        // recorder sees an enter but no down for this touch.
        var button = UiRig.NewButton("button", rt, 0, 0, 100, 100);
        button.OnClick.AddListener(() => clicks++);
        recorder.Events.Clear();
        rig.Pointer(8, new Vector2(150, 150), down: true);
        rig.Frame();
        rig.Pointer(8, new Vector2(165, 150), down: true);
        rig.Frame();
        // 165 is 15 pixels from the press, under the threshold of 20. 175 is 25 away and starts
        // the drag.
        Assert.DoesNotContain("begin", recorder.Events);
        rig.Pointer(8, new Vector2(175, 150), down: true);
        rig.Frame();
        rig.Input.RemovePointer(8);
        rig.Frame();
        // The finger is lifted at x 175, still over the button's 100 to 200, so it is the drag
        // that cancels the click and not the place of release.
        Assert.Equal(0, clicks);
        Assert.Equal(["enter", "begin", "drag", "end", "exit"], recorder.Events);

    }

    [Fact]
    public void Right_and_middle_clicks_reach_the_graphic_with_their_button_even_within_one_frame_and_hover_stays_the_lefts()
    {
        using var rig = new UiRig();
        var rt = UiRig.Box("target", rig.Root, 100, 100, 300, 300);
        rt.GameObject.AddComponent<Image>();
        var recorder = rt.GameObject.AddComponent<Recorder>();
        // The mouse position is set in input coordinates, so the screen point is converted first,
        // which takes the screen height.
        var at = RectTransformUtility.ScreenPointToInput(new Vector2(150, 150), rig.Device.Runtime.Facts.ScreenHeight);
        rig.Input.SetMousePosition(at);
        rig.Frame();
        Assert.Equal(["enter"], recorder.Events);

        recorder.Events.Clear();
        rig.Input.SetMouseButton(MouseButton.Right, true);
        // Press and release both come before the frame, so the button is already up when the frame
        // runs. The whole down, up and click must still arrive.
        rig.Input.SetMouseButton(MouseButton.Right, false);
        rig.Frame();
        rig.Input.SetMouseButton(MouseButton.Middle, true);
        rig.Frame();
        rig.Input.SetMouseButton(MouseButton.Middle, false);
        rig.Frame();
        Assert.Equal(["down0", "up", "clickRight", "down0", "up", "clickMiddle"], recorder.Events);

        // A right press outside, released over the target, is no click.
        recorder.Events.Clear();
        rig.Input.SetMousePosition(new Vector2(5, 5));
        rig.Input.SetMouseButton(MouseButton.Right, true);
        rig.Frame();
        rig.Input.SetMousePosition(at);
        rig.Input.SetMouseButton(MouseButton.Right, false);
        rig.Frame();
        // The press began outside, so the target hears of neither press nor release. It gets just
        // the exit and enter from the pointer's own movement.
        Assert.Equal(["exit", "enter"], recorder.Events);
    }
}
