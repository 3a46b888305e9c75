using Lounge.Engine;
using Lounge.Framework.Build;
using Lounge.Framework.Core;
using Lounge.Framework.Routines;
using Lounge.Framework.Runtime;
using Lounge.Framework.Content;
using Lounge.Framework.States;
using Lounge.Platform.Content;
using Lounge.Services.Analytics;
using Lounge.Tests.Framework.Content;
using Lounge.Tests.Services;
using Lounge.TestSupport;
using Lounge.UI.Dialogs;
using Lounge.UI.Overlays;
using Lounge.UI.Screens;
namespace Lounge.Tests.Framework.States;

/// <summary>
/// One device with its own content catalogue and the controllers scene loading needs: the routine host, the
/// download queue, analytics (recorded), the resource loader with a splash scene, the frame-rate monitor, the
/// screen controller with its overlays and dialog, and optionally a game controller with a machine.
/// </summary>
internal sealed class SceneRig : IDisposable
{
    public const string BrokenScene = "Broken";

    /// <param name="dataFolder">The device's data folder; a rig made later on the same folder is the app's next run.</param>
    /// <param name="contentFolder">Where the catalogue and the content location are written (default: in the harness folder).</param>
    public SceneRig(int seed, Action<ContentFixture> content, Func<ZelkStateMachine>? machine = null, bool screens = true,
        string? dataFolder = null, string? contentFolder = null)
    {
        Harness = new DeviceHarness(seed);
        Device = Harness.AddDevice("d", new Lounge.Engine.DeviceFacts { PersistentDataPath = dataFolder ?? "" });
        Content = new ContentFixture(contentFolder ?? Path.Combine(Harness.RootFolder, "content")).LocalScene("Splash");
        content(Content);
        Content.SetUp(Device, controllers: false);
        Device.Run(() =>
        {
            Device.Runtime.Scenes.Register(BrokenScene, _ => throw new InvalidOperationException("the scene's builder broke"));
            var root = new GameObject("controllers");
            root.SetActive(false);
            Add<RoutineHelper>(root);
            Add<DownloadController>(root);
            Service = DataAsset.Create<RecordingAnalyticsService>();
            var analytics = Add<AnalyticsController>(root);
            analytics._defaultAnalyticsServices = [Service];
            analytics._buildSettings = DataAsset.Create<ZelkBuildSettings>();
            Loader = Add<ZelkResourceLoader>(root);
            Loader._splashScene = new AssetReference("Splash");
            Add<FrameRateMonitorController>(root);
            if (screens) Screens = ScreenControllerScene.Build(root.Transform);
            if (machine is not null)
            {
                Machine = machine();
                Add<GameController>(root).gameStateMachine = Machine;
            }
            root.SetActive(true);
        });
    }

    public DeviceHarness Harness { get; }
    public TestDevice Device { get; }
    public ContentFixture Content { get; }
    public RecordingAnalyticsService Service { get; private set; } = null!;
    public ZelkResourceLoader Loader { get; private set; } = null!;
    public ZelkScreenController? Screens { get; private set; }
    public ZelkStateMachine? Machine { get; private set; }

    public LoadingFeedbackWidget? Long => Device.Run(() => Screens?.GetLoadingFeedback(LoadingFeedbackWidget.LoadingFeedbackKind.Long));

    public string ActiveScene => Device.Runtime.Scenes.ActiveScene.Name;

    public IEnumerable<string> EventNames => Service.Events.Select(e => e.Name).Where(n => n.StartsWith("resource_", StringComparison.Ordinal));

    /// <summary>Runs until the condition holds, noting each frame's loading contexts of the long overlay.</summary>
    public List<string> RunUntil(Func<bool> condition, string what, int maxFrames = 1200)
    {
        var seen = new List<string>();
        LoadingFeedbackWidget? widget = null;
        Harness.RunUntilOrFail(() =>
        {
            // The overlays register when they start, in the first frame.
            if (widget is null && Device.Runtime.Time.FrameCount > 0) widget = Long;
            if (widget is not null)
                foreach (var context in widget.ActiveLoadingContexts)
                    if (seen.Count == 0 || seen[^1] != context) seen.Add(context);
            return condition();
        }, what, maxFrames);
        return seen;
    }

    public static ZelkState State(string name, string? scene)
    {
        var state = DataAsset.Create<ZelkState>(name + "_asset");
        state.stateName = name;
        if (scene is not null) state.sceneAsset = new AssetReference(scene);
        return state;
    }

    public static ZelkStateMachine NewMachine(params ZelkState[] states)
    {
        var machine = DataAsset.Create<ZelkStateMachine>("machine");
        machine.states = [.. states];
        machine.InitialState = states.Length > 0 ? states[0] : null;
        return machine;
    }

    /// <summary>The open load-error dialog, or none.</summary>
    public CustomDialogModalScreen? Dialog => Device.Run(() => Screens?.GetModalWindow<CustomDialogModalScreen>() as CustomDialogModalScreen);

    private static T Add<T>(GameObject root) where T : SingletonBehaviour<T>, new()
    {
        var child = new GameObject(typeof(T).Name);
        child.Transform.SetParent(root.Transform);
        var controller = child.AddComponent<T>();
        controller.dontDestroyOnLoad = true;
        return controller;
    }

    public void Dispose() => Harness.Dispose();
}
