/*
 * Checks that work and input handed to a device between frames show up when it steps its next
 * frame. The tests feed the device's dispatcher or input state from outside, call harness.Frame()
 * and read the result. Input changes are gathered until the frame's poll, which turns them into
 * held state plus pressed and released flags that last for one frame.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.TestSupport;

namespace Lounge.Engine.Tests;

public sealed class DispatcherAndInputTests
{
    [Fact]
    public async Task Posted_work_runs_on_the_device_in_its_next_frame_never_inside_the_post()
    {
        using var harness = new DeviceHarness(seed: 60);
        var d = harness.AddDevice("d");
        var ran = new List<(string device, int frame)>();
        // Both values need a current device, so the record also proves that the dispatcher made
        // the device current, even for work posted from another thread.
        void Work() => ran.Add((DeviceRuntime.CurrentOrThrow.Name, Time.FrameCount));

        d.Run(() => d.Runtime.Dispatcher.Post(Work));
        Assert.Empty(ran);
        await Task.Run(() => d.Runtime.Dispatcher.Post(Work));
        // The inner post happens while frame 1 is working through its queue, so it has to wait:
        // frame 1 records the two direct posts and frame 2 the third. Running it at once would let
        // work that reposts itself hold up a frame for ever.
        d.Runtime.Dispatcher.Post(() => d.Runtime.Dispatcher.Post(Work));
        harness.Frame();
        Assert.Equal([("d", 1), ("d", 1)], ran);
        harness.Frame();
        Assert.Equal(3, ran.Count);
        Assert.Equal(("d", 2), ran[2]);
    }

    [Fact]
    public void Keys_report_down_pressed_and_released_per_frame_and_a_tap_between_polls_is_not_lost()
    {
        using var harness = new DeviceHarness(seed: 61);
        var d = harness.AddDevice("d");
        var input = d.Runtime.Input;

        input.SetKey(Key.Escape, true);
        harness.Frame();
        Assert.True(input.IsKeyDown(Key.Escape) && input.WasKeyPressed(Key.Escape) && !input.WasKeyReleased(Key.Escape));
        harness.Frame();
        Assert.True(input.IsKeyDown(Key.Escape) && !input.WasKeyPressed(Key.Escape));
        input.SetKey(Key.Escape, false);
        harness.Frame();
        Assert.True(!input.IsKeyDown(Key.Escape) && input.WasKeyReleased(Key.Escape));

        // Both changes land between two polls. The key ends up as it began, so comparing states
        // alone would miss the tap; the press has to be remembered.
        input.SetKey(Key.Enter, true);
        input.SetKey(Key.Enter, false);
        harness.Frame();
        Assert.True(input.WasKeyPressed(Key.Enter) && input.WasKeyReleased(Key.Enter) && !input.IsKeyDown(Key.Enter));
    }

    [Fact]
    public void Typed_text_pointers_and_gamepads_are_seen_at_the_next_poll()
    {
        using var harness = new DeviceHarness(seed: 62);
        var d = harness.AddDevice("d");
        var input = d.Runtime.Input;
        input.TypeText("çã");
        input.SetPointer(InputState.MousePointerId, new Vector2(10, 20), down: true);
        input.SetPointer(5, new Vector2(1, 1), down: true);
        var pad = input.GetGamepad(1);
        pad.SetConnected(true, "Pad");
        pad.SetButton(GamepadButton.South, true);
        // Axis values are clamped: this 2 is read back as 1 below.
        pad.SetAxis(GamepadAxis.LeftX, 2f);
        Assert.Equal("", input.TypedText);

        harness.Frame();
        Assert.Equal("çã", input.TypedText);
        Assert.Equal([0, 5], input.Pointers.Select(p => p.Id));
        Assert.True(input.GetPointer(0)!.WasPressed);
        Assert.True(pad.Connected && pad.WasButtonPressed(GamepadButton.South));
        Assert.Equal(1f, pad.GetAxis(GamepadAxis.LeftX));

        // The pointer goes from (10, 20) to (15, 20), hence the delta of (5, 0).
        input.SetPointer(0, new Vector2(15, 20), down: false);
        // A pointer removed while down is still listed for one frame as released, so its press
        // gets an end. It leaves the list a frame later, while the mouse pointer stays.
        input.RemovePointer(5);
        harness.Frame();
        Assert.Equal("", input.TypedText);
        Assert.Equal(new Vector2(5, 0), input.GetPointer(0)!.Delta);
        Assert.True(input.GetPointer(0)!.WasReleased);
        Assert.Contains(input.Pointers, p => p.Id == 5 && p.WasReleased);
        harness.Frame();
        Assert.Equal([0], input.Pointers.Select(p => p.Id));
    }

    [Fact]
    public void Every_mouse_button_reports_its_own_presses_and_the_left_one_is_the_mouse_pointers_press()
    {
        using var harness = new DeviceHarness(seed: 63);
        var input = harness.AddDevice("d").Runtime.Input;
        input.SetMousePosition(new Vector2(30, 40));
        input.SetMouseButton(MouseButton.Right, true);
        input.SetMouseButton(MouseButton.Right, false);
        input.SetMouseButton(MouseButton.Back, true);
        // The left button also presses the mouse pointer, at the position set above, without a
        // call to SetPointer.
        input.SetMouseButton(MouseButton.Left, true);
        harness.Frame();
        Assert.True(input.WasMouseButtonPressed(MouseButton.Right) && input.WasMouseButtonReleased(MouseButton.Right) && !input.IsMouseButtonDown(MouseButton.Right));
        Assert.True(input.IsMouseButtonDown(MouseButton.Back) && !input.IsMouseButtonDown(MouseButton.Middle));
        var mouse = input.GetPointer(InputState.MousePointerId)!;
        Assert.True(mouse.WasPressed && mouse.IsDown);
        Assert.Equal(new Vector2(30, 40), mouse.Position);

        // Held buttons stay down through idle frames, which show no press or release.
        harness.Frame();
        Assert.True(input.IsMouseButtonDown(MouseButton.Left) && input.IsMouseButtonDown(MouseButton.Back));
        Assert.False(input.WasMouseButtonPressed(MouseButton.Left) || input.WasMouseButtonPressed(MouseButton.Right) || input.WasMouseButtonReleased(MouseButton.Right));
        Assert.False(input.AnyKeyPressed);

        // The link works both ways: lifting the mouse pointer releases the left button. The
        // pointer object fetched two frames ago shows it too, so it is updated in place.
        input.SetPointer(InputState.MousePointerId, new Vector2(31, 40), down: false);
        harness.Frame();
        Assert.True(input.WasMouseButtonReleased(MouseButton.Left) && mouse.WasReleased && !mouse.IsDown);
    }
}
