using System.Diagnostics;
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;

namespace Lounge.WindowProbe;

/// <summary>Where the layout probe's parts were, in window pixels from the top left, and how its canvas was scaled.</summary>
public sealed record LayoutReport(int ScreenWidth, int ScreenHeight, float ScaleFactor, float CanvasWidth, float CanvasHeight,
    Rect Sibling, Rect Wrapper, Rect Item, Rect Cell);

/// <summary>
/// A canvas that turns its reference resolution with the window, holding groups nested through plain wrappers: a
/// column places a bar and a wrapper; in the wrapper a group keeps an item at its bottom; in the item, under another
/// wrapper, a row stretches a cell. Saves a screenshot and report of the very first frame, then, once the window
/// has been resized (by the test), of the first frame at the new size.
/// </summary>
public static class LayoutProbe
{
    public const string Title = "Lounge layout probe";
    public const string FirstFile = "layout-first.json", FirstShot = "layout-first.png", ResizedFile = "layout-resized.json", ResizedShot = "layout-resized.png";
    public const int Width = 800, Height = 450;
    public static readonly Vector2 Reference = new(1600, 900);
    public const float BarHeight = 200, ItemHeight = 160;
    public static readonly Color Background = new(10, 10, 10), BarColor = new(240, 120, 30), WrapperColor = new(40, 90, 200),
        ItemColor = new(30, 200, 90), CellColor = new(220, 40, 220);

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    internal static int Run(string output)
    {
        var facts = new DeviceFacts { ScreenWidth = Width, ScreenHeight = Height };
        using var probe = new ProbeWindow(output, Title, facts);
        var (window, runtime, screenshots) = (probe.Window, probe.Runtime, probe.Screenshots);
        runtime.ClearColor = Background;
        var scene = runtime.Run(() => new Scene());

        screenshots.Next = Path.Combine(output, FirstShot);
        runtime.Step();
        if (!ProbeFiles.SaveReport(output, FirstShot, FirstFile, scene.Report(facts))) return 1;

        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Limit && !window.ShouldClose)
        {
            // The input poll takes the new size: lay out and shoot that very frame.
            if (window.Width != Width || window.Height != Height) screenshots.Next = Path.Combine(output, ResizedShot);
            runtime.Step();
            if (!File.Exists(Path.Combine(output, ResizedShot))) continue;
            var saved = ProbeFiles.SaveReport(output, ResizedShot, ResizedFile, scene.Report(facts));
            runtime.Dispose();
            return saved ? 0 : 1;
        }
        runtime.Dispose();
        return 1;
    }

    private sealed class Scene
    {
        private readonly Canvas _canvas;
        private readonly RectTransform _bar, _wrapper, _item, _cell;

        public Scene()
        {
            _canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var scaler = _canvas.GameObject.AddComponent<CanvasScaler>();
            scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = Reference;
            scaler.FollowOrientation = true;
            var column = Stretched("Column", _canvas.RectTransform).GameObject.AddComponent<VerticalLayoutGroup>();
            column.ChildControlHeight = true;
            column.ChildForceExpandHeight = false;
            _bar = Element("Bar", column.RectTransform, BarColor, height: BarHeight);
            _wrapper = Element("Wrapper", column.RectTransform, WrapperColor, flexibleHeight: 1);
            var inner = Stretched("Inner", _wrapper).GameObject.AddComponent<VerticalLayoutGroup>();
            inner.ChildAlignment = TextAnchor.LowerLeft;
            inner.ChildControlHeight = true;
            inner.ChildForceExpandHeight = false;
            _item = Element("Item", inner.RectTransform, ItemColor, height: ItemHeight);
            var row = Stretched("Deeper", _item).GameObject.AddComponent<HorizontalLayoutGroup>();
            row.Padding = new RectOffset(20, 20, 20, 20);
            row.ChildControlWidth = true;
            _cell = Element("Cell", row.RectTransform, CellColor, width: 10);
        }

        public LayoutReport Report(DeviceFacts facts)
        {
            float h = facts.ScreenHeight;
            var size = _canvas.RectTransform.Rect.Size;
            return new LayoutReport(facts.ScreenWidth, facts.ScreenHeight, _canvas.ScaleFactor, size.X, size.Y,
                InWindow(_bar, h), InWindow(_wrapper, h), InWindow(_item, h), InWindow(_cell, h));
        }

        private static Rect InWindow(RectTransform rt, float screenHeight) => ProbeWindow.InWindow(rt, screenHeight);

        private static RectTransform Stretched(string name, RectTransform parent)
        {
            var rt = new GameObject(name).AddComponent<RectTransform>();
            rt.SetParent(parent);
            rt.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            return rt;
        }

        private static RectTransform Element(string name, RectTransform parent, Color color, float width = -1, float height = -1, float flexibleHeight = -1)
        {
            var rt = new GameObject(name).AddComponent<RectTransform>();
            rt.SetParent(parent);
            rt.GameObject.AddComponent<Image>().Color = color;
            var element = rt.GameObject.AddComponent<LayoutElement>();
            element.PreferredWidth = width;
            element.PreferredHeight = height;
            element.FlexibleHeight = flexibleHeight;
            if (width >= 0) element.FlexibleWidth = 1;
            return rt;
        }
    }
}
