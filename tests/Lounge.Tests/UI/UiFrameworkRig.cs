using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Framework.Build;
using Lounge.Framework.Core;
using Lounge.Services.Analytics;
using Lounge.Tests.Services;
using Lounge.TestSupport;
using Lounge.UI.Screens;
using Lounge.Engine.UI.Events;
namespace Lounge.Tests.UI;

/// <summary>
/// A headless device entered for the whole test, with the screen controller's scene built and awake, a data folder of
/// its own for configuration files, and a log of the screen events. Frames advance the harness clock.
/// </summary>
internal sealed class UiFrameworkRig : IDisposable
{
    private readonly DeviceRuntime.Scope _scope;

    public UiFrameworkRig(int width = 1920, int height = 1080, int seed = 40, Action? beforeBuild = null)
    {
        Harness = new DeviceHarness(seed);
        // A portrait window is a phone's.
        Device = Harness.AddDevice("ui", configure: b =>
        {
            b.Screen(width, height, 96);
            if (height > width) b.Facts.Kind = DeviceKind.Handheld;
        });
        _scope = Device.Runtime.Enter();
        DataFolder = Directory.CreateDirectory(Path.Combine(Harness.RootFolder, "data")).FullName;
        AssetLoader.DataFolder = DataFolder;
        ZelkScreen.EvtScreenEventTriggered += OnScreenEvent;
        beforeBuild?.Invoke();
        Controller = ScreenControllerScene.Build();
        Frame();
    }

    public DeviceHarness Harness { get; }
    public TestDevice Device { get; }
    public ZelkScreenController Controller { get; }
    public string DataFolder { get; }
    public List<(string Id, ZelkScreen.ScreenEventKind Kind)> ScreenEvents { get; } = [];
    public InputState Input => Device.Runtime.Input;
    public MemoryLogSink Log => Device.Log;
    public EventSystem Events => EventSystem.Current!;

    public void Frame(int frames = 1) => Harness.RunFrames(frames);

    /// <summary>Writes a configuration file under the rig's data folder ("screens/a" → data/screens/a.json).</summary>
    public void WriteAsset(string key, string json)
    {
        var path = Path.Combine(DataFolder, key + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>A modal of type T placed inactive under the always-on-top canvas and listed on the controller.</summary>
    public T AddModal<T>(string name, Action<T>? configure = null) where T : ZelkModalScreen, new()
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.GameObject.SetActive(false);
        rt.SetParent(Controller.AlwaysOnTopCanvas!.Transform);
        rt.Stretch();
        var modal = rt.GameObject.AddComponent<T>();
        configure?.Invoke(modal);
        Controller._modalScreens.Add(modal);
        return modal;
    }

    /// <summary>Presses and releases Escape, one frame each.</summary>
    public void PressEscape()
    {
        Input.SetKey(Key.Escape, true);
        Frame();
        Input.SetKey(Key.Escape, false);
        Frame();
    }

    /// <summary>Presses and releases the mouse at a UI screen point (pixels, y up), one frame each.</summary>
    public void Click(Vector2 screenPoint)
    {
        var point = RectTransformUtility.ScreenPointToInput(screenPoint, Device.Runtime.Facts.ScreenHeight);
        Input.SetPointer(InputState.MousePointerId, point, true);
        Frame();
        Input.SetPointer(InputState.MousePointerId, point, false);
        Frame();
    }

    public static Vector2 CenterOf(RectTransform rt) => rt.GetWorldRect().Center;

    /// <summary>An analytics controller whose one service records what reaches it; call before the scene wakes.</summary>
    public static RecordingAnalyticsService AddAnalytics()
    {
        var go = new GameObject("analytics");
        go.SetActive(false);
        var analytics = go.AddComponent<AnalyticsController>();
        var service = DataAsset.Create<RecordingAnalyticsService>("rec");
        analytics._defaultAnalyticsServices = [service];
        analytics._buildSettings = DataAsset.Create<ZelkBuildSettings>();
        go.SetActive(true);
        return service;
    }

    private void OnScreenEvent(ZelkScreen screen, ZelkScreen.ScreenEventKind kind) => ScreenEvents.Add((screen.GetScreenId(), kind));

    public void Dispose()
    {
        ZelkScreen.EvtScreenEventTriggered -= OnScreenEvent;
        _scope.Dispose();
        Harness.Dispose();
    }
}
