using System.Numerics;
using Lounge.Engine.Input;
using Lounge.Engine.UI;
using Lounge.TestSupport;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Events;

namespace Lounge.Engine.Tests.UI;

/// <summary>
/// A headless device with a screen-space canvas and an event system, entered for the whole test so that objects can
/// be built and read directly. Pointer helpers take UI screen points (pixels, y up).
/// </summary>
internal sealed class UiRig : IDisposable
{
    private readonly DeviceRuntime.Scope _scope;

    public UiRig(int width = 1920, int height = 1080, float dpi = 96, int seed = 1)
    {
        Harness = new DeviceHarness(seed);
        Device = Harness.AddDevice("ui", configure: b => b.Screen(width, height, dpi));
        _scope = Device.Runtime.Enter();
        Canvas = NewCanvas("Canvas");
        Events = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public DeviceHarness Harness { get; }
    public TestDevice Device { get; }
    public Canvas Canvas { get; }
    public EventSystem Events { get; }
    public InputState Input => Device.Runtime.Input;
    public RectTransform Root => Canvas.RectTransform;

    public static Canvas NewCanvas(string name, int sortingOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A rectangle under a parent with anchors, pivot, position and size.</summary>
    public static RectTransform Node(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent);
        rt.Pivot = pivot;
        rt.Set(anchorMin, anchorMax, position, size);
        return rt;
    }

    /// <summary>A rectangle placed by its lower-left corner in the parent's lower-left-anchored space.</summary>
    public static RectTransform Box(string name, Transform parent, float x, float y, float width, float height) =>
        Node(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height));

    /// <summary>A child that only takes part in its parent's layout.</summary>
    public static RectTransform Child(string name, Transform parent)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent);
        return rt;
    }

    public static Button NewButton(string name, Transform parent, float x, float y, float width, float height)
    {
        var rt = Box(name, parent, x, y, width, height);
        rt.GameObject.AddComponent<Image>();
        return rt.GameObject.AddComponent<Button>();
    }

    public void Frame(int frames = 1) => Harness.RunFrames(frames);

    public void Pointer(int id, Vector2 screenPoint, bool down) =>
        Input.SetPointer(id, RectTransformUtility.ScreenPointToInput(screenPoint, Device.Runtime.Facts.ScreenHeight), down);

    /// <summary>Presses and releases the mouse at a point, one frame each.</summary>
    public void Click(Vector2 screenPoint)
    {
        Pointer(InputState.MousePointerId, screenPoint, down: true);
        Frame();
        Pointer(InputState.MousePointerId, screenPoint, down: false);
        Frame();
    }

    public static Vector2 Center(RectTransform rt) => rt.GetWorldRect().Center;

    /// <summary>Checks a rectangle to a hundredth of a unit, naming what it is in the failure.</summary>
    public static void AssertRect(Rect expected, Rect actual, string what)
    {
        const float tolerance = 0.01f;
        var ok = MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance
            && MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance;
        Assert.True(ok, $"{what}: expected {expected}, got {actual}");
    }

    /// <summary>Checks a rectangle's screen rectangle (pixels, y up).</summary>
    public static void AssertRect(Rect expected, RectTransform rt) => AssertRect(expected, rt.GetWorldRect(), rt.Name);

    /// <summary>Holds a key down for one frame and lets it go in the next.</summary>
    public void Press(Key key)
    {
        Input.SetKey(key, true);
        Frame();
        Input.SetKey(key, false);
        Frame();
    }

    public void Type(string text)
    {
        Input.TypeText(text);
        Frame();
    }

    public void Dispose()
    {
        _scope.Dispose();
        Harness.Dispose();
    }
}
