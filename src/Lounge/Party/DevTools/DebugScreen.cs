using System.Globalization;
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Build;
using Lounge.Framework.Core;
using Lounge.Framework.Runtime;
using Lounge.Engine.UI.Typography;

namespace Lounge.Party.DevTools;

/// <summary>
/// The developers' overlay: the smoothed frame rate (with the dynamic-resolution figures when that controller runs)
/// and the build's version text, shown only in development builds, inside the content editor or when asked to.
/// </summary>
public sealed class DebugScreen : SingletonBehaviour<DebugScreen>
{
    public const float FPSLabelUpdateInterval = 0.25f;
    public const string DynamicResolutionFormat = "{0} ({1})\nCPU: {2:0.000}ms; GPU: {3:0.000}ms";

    /// <summary>A build compiled for development (the engine keeps no such flag).</summary>
#if DEBUG
    public const bool IsDevelopmentBuildDefault = true;
#else
    public const bool IsDevelopmentBuildDefault = false;
#endif

    internal bool _showOutsideEditor;
    internal Text? _fpsText;
    internal Text? _versionText;
    internal ZelkBuildSettings? _buildSettings;
    /// <summary>Tests set the build kind; otherwise it follows the compilation.</summary>
    internal bool? _isDevelopmentBuild;

    private double _nextFpsLabelUpdateTime;
    private int _lastFpsTextUpdateValue = -1;
    private FrameRateMonitorController? _frameRateMonitor;

    public bool ShowOutsideEditor { get => _showOutsideEditor; set => _showOutsideEditor = value; }
    public Text? FpsText { get => _fpsText; set => _fpsText = value; }
    public Text? VersionText { get => _versionText; set => _versionText = value; }
    public ZelkBuildSettings? BuildSettings { get => _buildSettings; set => _buildSettings = value; }

    private bool IsDevelopmentBuild => _isDevelopmentBuild ?? IsDevelopmentBuildDefault;

    /// <summary>The overlay in the top-left corner of a canvas: the frame rate large, the version text below it.</summary>
    public static DebugScreen Build(Transform canvas, ZelkBuildSettings? buildSettings, bool showOutsideEditor)
    {
        var root = new GameObject("DebugScreen");
        root.SetActive(false);
        var rt = root.AddComponent<RectTransform>();
        rt.SetParent(canvas);
        rt.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, -24), new Vector2(900, 200));
        rt.Pivot = new Vector2(0, 1);
        var screen = root.AddComponent<DebugScreen>();
        (screen._buildSettings, screen._showOutsideEditor) = (buildSettings, showOutsideEditor);
        screen._fpsText = Label("Fps", rt, new Vector2(0, 0), 40, 48);
        screen._versionText = Label("Version", rt, new Vector2(0, -56), 140, 22);
        root.SetActive(true);
        return screen;
    }

    private static Text Label(string name, RectTransform parent, Vector2 position, float height, float size)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent);
        rt.Set(new Vector2(0, 1), new Vector2(1, 1), position, new Vector2(0, height));
        rt.Pivot = new Vector2(0, 1);
        var text = rt.GameObject.AddComponent<Text>();
        (text.FontSize, text.Color, text.Alignment, text.RaycastTarget, text.RichText) = (size, Color.White, TextAnchor.UpperLeft, false, false);
        return text;
    }

    protected override void Start()
    {
        base.Start();
        EvaluateIfMustShow();
        if (EngineObject.IsAlive(_versionText) && _buildSettings is { } b)
            _versionText.Content = BuildInfoHelper.GetVersionFullText(b.LastBuildTime, b.RepositoryBranch, b.RepositoryChangeset, b.ScriptingBackend, b.BundlesVersion, b.OnlineVersion, "-");
    }

    public void EvaluateIfMustShow()
    {
        if (!Application.IsPlaying) return;
        GameObject.SetActive(IsDevelopmentBuild && (Application.IsEditor || _showOutsideEditor));
    }

    protected override void Update()
    {
        if (!EngineObject.IsAlive(_frameRateMonitor)) _frameRateMonitor = FrameRateMonitorController.DoesInstanceExist();
        if (_frameRateMonitor is null) return;
        var rate = _frameRateMonitor.SmoothedFrameRate;
        if (rate == _lastFpsTextUpdateValue) return;
        _lastFpsTextUpdateValue = rate;
        var now = Time.RealtimeSinceStartup;
        if (now < _nextFpsLabelUpdateTime) return;
        if (EngineObject.IsAlive(_fpsText))
        {
            var dynamic = DynamicResolutionController.DoesInstanceExist();
            _fpsText.Content = dynamic is not null && dynamic.GameObject.ActiveInHierarchy
                ? string.Format(CultureInfo.InvariantCulture, DynamicResolutionFormat, rate, dynamic.CalculatedFpsRate, dynamic.CpuFrameTime, dynamic.GpuFrameTime)
                : rate.ToString(CultureInfo.InvariantCulture);
        }
        _nextFpsLabelUpdateTime = now + FPSLabelUpdateInterval;
    }
}
