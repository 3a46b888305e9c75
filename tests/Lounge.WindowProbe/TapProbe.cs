/*
 * Counts mouse and keyboard input in two ways at once, so that they can be compared: clicks
 * delivered by the UI's event system to a ClickCounter, and presses read from the input state
 * after each step. Run builds the UI through Build, steps the runtime until Escape, the time limit
 * or the window's closing, then writes both sets of counts as JSON. An optional SlowFrame
 * component stretches each update.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.Raylib;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Events;
using Lounge.Engine.UI.Typography;

namespace Lounge.WindowProbe;

/// <summary>What the tap probe counted: button clicks through the UI, presses per mouse button and key, typed text.</summary>
public sealed record TapReport(bool ButtonHook, int Clicks, int RightClicks, int MiddleClicks, int LeftPresses, int RightPresses,
    int MiddlePresses, int KeyAPresses, string Typed, int Frames, double SlowestFrameMs);

/// <summary>
/// A window-filling UI button that counts its clicks (per mouse button) while the input state's presses are
/// counted too, until Escape is pressed. Given a number of milliseconds, every frame's update takes that long, so
/// that whole clicks and key taps fall between two frames.
/// </summary>
public static class TapProbe
{
    public const string Title = "Lounge tap probe", ReadyFile = "taps-ready", ReportFile = "taps.json";
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The report is written however the loop ends, but only Escape gives exit code 0; running out
    /// of time or closing the window gives 1.
    /// </summary>
    internal static int Run(string output, int slowMs)
    {
        var facts = new DeviceFacts { ScreenWidth = 300, ScreenHeight = 200 };
        using var window = new RaylibWindow(Title, facts);
        using var renderer = new RaylibRenderer();
        var runtime = new DeviceRuntime(new DeviceOptions { Facts = facts, Renderer = renderer, InputSource = new RaylibInput(window) });
        var counter = runtime.Run(() => Build(slowMs));
        var (left, right, middle, keyA) = (0, 0, 0, 0);
        var typed = new StringBuilder();
        var escape = false;
        var slowest = 0.0;
        var frames = 0;
        var clock = Stopwatch.StartNew();
        while (!escape && clock.Elapsed < Limit && !window.ShouldClose)
        {
            var start = clock.Elapsed;
            runtime.Step();
            // The empty ready file appears once five frames have run. Timing starts with the
            // sixth, which keeps the startup frames and this write out of the slowest figure.
            if (++frames == 5) File.WriteAllText(Path.Combine(output, ReadyFile), "");
            if (frames > 5) slowest = Math.Max(slowest, (clock.Elapsed - start).TotalMilliseconds);
            var input = runtime.Input;
            // Each counter grows by at most one per frame, and the state must be read exactly once
            // per step or presses would be missed or counted twice.
            left += input.WasMouseButtonPressed(MouseButton.Left) ? 1 : 0;
            right += input.WasMouseButtonPressed(MouseButton.Right) ? 1 : 0;
            middle += input.WasMouseButtonPressed(MouseButton.Middle) ? 1 : 0;
            keyA += input.WasKeyPressed(Key.A) ? 1 : 0;
            typed.Append(input.TypedText);
            // Read last, so input arriving in the same frame as Escape is still counted.
            escape = input.WasKeyPressed(Key.Escape);
        }
        // Indexes 0, 1 and 2 fill the report's Clicks, RightClicks and MiddleClicks, in the order
        // of the button values ClickCounter uses as indexes.
        var report = new TapReport(window.HasButtonHook, counter.Clicks[0], counter.Clicks[1], counter.Clicks[2], left, right, middle, keyA,
            typed.ToString(), frames, slowest);
        File.WriteAllText(Path.Combine(output, ReportFile), JsonSerializer.Serialize(report));
        runtime.Dispose();
        return escape ? 0 : 1;
    }

    internal static ClickCounter Build(int slowMs)
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var rt = new GameObject("Target").AddComponent<RectTransform>();
        rt.SetParent(canvas.RectTransform);
        // Anchors from zero to one with no extra size make the target cover the whole canvas, so a
        // click anywhere in the window lands on it.
        rt.Set(System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        rt.GameObject.AddComponent<Image>().Color = new Color(40, 90, 200);
        var counter = rt.GameObject.AddComponent<ClickCounter>();
        // Zero or a negative number adds no SlowFrame, and frames run at their normal pace.
        if (slowMs > 0) rt.GameObject.AddComponent<SlowFrame>().Milliseconds = slowMs;
        return counter;
    }

    internal sealed class ClickCounter : Behaviour, IPointerClickHandler
    {
        public int[] Clicks { get; } = new int[3];

        /// <summary>
        /// The button's numeric value is the index, so it must lie within the array's three slots.
        /// </summary>
        public void OnPointerClick(PointerEventData eventData) => Clicks[(int)eventData.Button]++;
    }

    private sealed class SlowFrame : Behaviour
    {
        public int Milliseconds { get; set; }

        /// <summary>
        /// Sleeping here blocks the thread that runs the step, so the whole frame lasts at least
        /// this long: with 200, input is read about five times a second at most.
        /// </summary>
        protected override void Update() => Thread.Sleep(Milliseconds);
    }
}
