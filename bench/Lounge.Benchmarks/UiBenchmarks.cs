/*
 * Measures layout and idle frames on a screen that is built the same way on two devices, one
 * without a renderer and one with a null renderer. Setup creates both on a shared manual clock,
 * builds the screen inside each and runs a few frames to settle it. The rebuild benchmark then
 * forces layout from the headless device's column, while the frame benchmarks only advance the
 * clock and step one device, leaving the elements untouched.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Events;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;

namespace Lounge.Benchmarks;

/// <summary>
/// A screen of 500 UI elements (50 rows of a label, a button and seven icons, stacked by layout groups):
/// a full layout rebuild, and a device frame while nothing changes, headless and with the null renderer.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private DeviceRuntime _headless = null!;
    private DeviceRuntime _drawn = null!;
    private ManualClock _clock = null!;
    private RectTransform _root = null!;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        _headless = NewDevice("headless", null);
        _drawn = NewDevice("drawn", new NullRenderer(1920, 1080));
        // Only the headless device's column is kept, as the rebuild benchmark runs on that device
        // alone.
        _root = _headless.Run(() => BuildScreen());
        _drawn.Run(() => BuildScreen());
        // Pending layout from the build is worked off here, so that the idle benchmarks don't time
        // it.
        for (var i = 0; i < 3; i++) Frame();
    }

    /// <summary>
    /// Both devices get the same seed and a 1920 by 1080 screen, equal to the null renderer's size,
    /// so that the renderer is the one difference between them.
    /// </summary>
    private DeviceRuntime NewDevice(string name, IRenderer? renderer) =>
        new(new DeviceOptions
        {
            Name = name,
            Clock = _clock,
            Seed = 1,
            Renderer = renderer,
            Facts = new DeviceFacts { ScreenWidth = 1920, ScreenHeight = 1080, Dpi = 96 },
        });

    /// <summary>Builds the screen; returns the column that holds the rows.</summary>
    private static RectTransform BuildScreen()
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        new GameObject("events").AddComponent<EventSystem>();
        var column = new GameObject("column").AddComponent<RectTransform>();
        column.SetParent(canvas.Transform);
        column.Stretch();
        var v = column.GameObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new RectOffset(20, 20, 20, 20);
        v.Spacing = 4;
        // Each row counts ten elements: the row itself, a label, a button and seven icons. 50 rows
        // make the 500 in the benchmark names, with the canvas and column not counted; change
        // these loops and the names no longer fit.
        for (var row = 0; row < 50; row++)
        {
            var r = Child("row" + row, column);
            var h = r.GameObject.AddComponent<HorizontalLayoutGroup>();
            h.Spacing = 8;
            // Without forced expansion the button and icons can keep the preferred widths of 120
            // and 20 set below.
            h.ChildForceExpandWidth = false;
            var label = Child("label", r).GameObject.AddComponent<Text>();
            label.Content = $"Row {row}: <b>setting</b>";
            label.FontSize = 16;
            var button = Child("button", r);
            button.GameObject.AddComponent<Image>();
            button.GameObject.AddComponent<Button>();
            button.GameObject.AddComponent<LayoutElement>().PreferredWidth = 120;
            for (var i = 0; i < 7; i++)
            {
                var icon = Child("icon" + i, r);
                icon.GameObject.AddComponent<Image>();
                icon.GameObject.AddComponent<LayoutElement>().PreferredWidth = 20;
            }
        }
        return column;
    }

    /// <summary>
    /// Makes a 10 by 10 element under the parent. It creates engine objects, so it has to run
    /// inside a device's Run, as BuildScreen does.
    /// </summary>
    private static RectTransform Child(string name, Transform parent)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent);
        rt.SizeDelta = new Vector2(10, 10);
        return rt;
    }

    private void Frame()
    {
        _clock.Advance(1.0 / 60);
        _headless.Step();
        _drawn.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _headless.Dispose();
        _drawn.Dispose();
    }

    [Benchmark]
    public void FullLayoutRebuild500()
    {
        // The rebuild touches engine objects outside a Step, so the device is entered first and
        // left again when the scope is disposed.
        using var scope = _headless.Enter();
        LayoutRebuilder.ForceRebuildLayoutImmediate(_root);
    }

    [Benchmark]
    public void IdleFrame500Headless()
    {
        _clock.Advance(1.0 / 60);
        _headless.Step();
    }

    [Benchmark]
    public void IdleFrame500NullRenderer()
    {
        _clock.Advance(1.0 / 60);
        _drawn.Step();
    }
}
