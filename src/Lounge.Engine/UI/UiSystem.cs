using Lounge.Engine.Logging;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI.Events;
using Lounge.Engine.UI.Typography;

namespace Lounge.Engine.UI;

/// <summary>
/// The UI toolkit's per-device part, made when a device first uses UI. Before Update it fits root canvases to the
/// screen and runs the current event system; before drawing it applies end-of-frame selections, rebuilds dirty
/// layouts (headless too) and steps colour fades; its draw pass draws the canvases.
/// </summary>
public sealed partial class UiSystem
{
    /// <summary>Draw order of the UI pass: after the 3D and 2D scene passes.</summary>
    public const int DrawOrder = 1000;

    private static readonly DeviceLocal<UiSystem?> Instance = new();

    private readonly DeviceRuntime _runtime;
    private readonly List<Canvas> _canvases = [];
    private readonly List<EventSystem> _eventSystems = [];
    private readonly List<Graphic> _fading = [];
    private ITextMeasurer? _measurerOverride;
    private RendererTextMeasurer? _rendererMeasurer;
    private bool _hasPendingSelection;
    private GameObject? _pendingSelection;

    private UiSystem(DeviceRuntime runtime)
    {
        _runtime = runtime;
        runtime.AddFrameHook(FramePhase.BeforeUpdate, BeforeUpdate);
        runtime.AddFrameHook(FramePhase.BeforeDraw, BeforeDraw);
        runtime.AddDrawPass(new Pass(this));
    }

    /// <summary>The current device's UI system.</summary>
    public static UiSystem Current => For(DeviceRuntime.CurrentOrThrow);

    public static UiSystem For(DeviceRuntime runtime)
    {
        ref var system = ref Instance.For(runtime);
        return system ??= new UiSystem(runtime);
    }

    /// <summary>
    /// Measures text for layout: the renderer's fonts when the device has a renderer, else fixed proportions (advance
    /// 0.5 × size per character, line height 1.0 × size). Setting it overrides both.
    /// </summary>
    public ITextMeasurer TextMeasurer
    {
        get
        {
            if (_measurerOverride is not null) return _measurerOverride;
            var renderer = _runtime.Renderer;
            if (renderer is null) return FixedTextMeasurer.Instance;
            if (_rendererMeasurer is null || !ReferenceEquals(_rendererMeasurer.Renderer, renderer)) _rendererMeasurer = new RendererTextMeasurer(renderer);
            return _rendererMeasurer;
        }
        set => _measurerOverride = value;
    }

    /// <summary>The renderer's default font, or null on a device without one.</summary>
    internal IFont? DefaultFont => _runtime.Renderer?.DefaultFont;

    internal IReadOnlyList<EventSystem> EventSystems => _eventSystems;

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    internal void AddEventSystem(EventSystem system)
    {
        if (!_eventSystems.Contains(system)) _eventSystems.Add(system);
    }

    internal void RemoveEventSystem(EventSystem system) => _eventSystems.Remove(system);

    internal void MakeCurrent(EventSystem system)
    {
        _eventSystems.Remove(system);
        _eventSystems.Insert(0, system);
    }

    internal void StartFade(Graphic graphic)
    {
        if (!_fading.Contains(graphic)) _fading.Add(graphic);
    }

    /// <summary>The selection asked for at the end of this frame, when one is.</summary>
    internal bool TryGetPendingSelection(out GameObject? target)
    {
        target = _hasPendingSelection ? _pendingSelection : null;
        return _hasPendingSelection;
    }

    internal void SetSelectionAtEndOfFrame(GameObject? target)
    {
        _hasPendingSelection = true;
        _pendingSelection = target;
    }

    private void BeforeUpdate()
    {
        RefreshCanvases();
        if (_eventSystems.Count == 0) return;
        try
        {
            _eventSystems[0].Process();
        }
        catch (Exception e)
        {
            Log.Exception($"[EventSystem.Process] {e.Message}", e);
        }
    }

    private void BeforeDraw()
    {
        if (_hasPendingSelection)
        {
            _hasPendingSelection = false;
            var target = _pendingSelection;
            _pendingSelection = null;
            if (_eventSystems.Count > 0) _eventSystems[0].SetSelectedGameObject(target == null ? null : target);
        }
        RefreshCanvases();
        RunLayout();
        StepFades();
    }

    private void RefreshCanvases()
    {
        for (var i = 0; i < _canvases.Count; i++) _canvases[i].RefreshRoot();
    }

    private void StepFades()
    {
        for (var i = _fading.Count - 1; i >= 0; i--)
        {
            var g = _fading[i];
            if (g.IsDestroyed || !g.StepFade(_runtime.Time)) _fading.RemoveAt(i);
        }
    }

    private sealed class Pass(UiSystem system) : IDrawPass, IDrawPassChanges
    {
        public int DrawOrder => UiSystem.DrawOrder;

        public bool HasChanges => system.RecordChanges();

        public void Draw(IRenderer renderer) => system.DrawRecorded(renderer);
    }
}
