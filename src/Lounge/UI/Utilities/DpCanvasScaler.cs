using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Framework.Extensions;

namespace Lounge.UI.Utilities;

/// <summary>
/// Sizes a root canvas in density-independent units (one unit per 1/160 inch): scale factor = screen density / 160,
/// reapplied after each frame's updates; back to 1 when disabled.
/// </summary>
public sealed class DpCanvasScaler : Behaviour
{
    public const float UnitsPerInch = 160;

    internal float _referencePixelsPerUnit = 100;
    internal float _fallbackScreenDpi = 96;
    internal float _defaultSpriteDpi = 96;
    private Canvas? _canvas;
    private float _lastScaleFactor = 1;
    private float _lastReferencePixelsPerUnit = 100;

    public float FallbackScreenDpi { get => _fallbackScreenDpi; set => _fallbackScreenDpi = value; }
    public float DefaultSpriteDpi { get => _defaultSpriteDpi; set => _defaultSpriteDpi = value; }

    /// <summary>The reference pixels per unit last applied (sprites drawn on the canvas read it).</summary>
    public float ReferencePixelsPerUnit => _lastReferencePixelsPerUnit;

    protected override void OnEnable()
    {
        base.OnEnable();
        _canvas = GetComponent<Canvas>();
        Apply();
    }

    protected override void LateUpdate() => Apply();

    protected override void OnDisable()
    {
        if (!GameController.IsApplicationQuitting && EngineObject.IsAlive(_canvas))
        {
            _canvas.ScaleFactor = 1;
            (_lastScaleFactor, _lastReferencePixelsPerUnit) = (1, 100);
        }
        base.OnDisable();
    }

    private void Apply()
    {
        if (!EngineObject.IsAlive(_canvas) || !_canvas.IsRootCanvas) return;
        var dpi = Screen.Dpi;
        if (dpi.Approximately(0)) dpi = _fallbackScreenDpi;
        var scale = dpi / UnitsPerInch;
        var reference = _referencePixelsPerUnit * UnitsPerInch / _defaultSpriteDpi;
        if (!scale.Approximately(_lastScaleFactor) || !scale.Approximately(_canvas.ScaleFactor))
        {
            _canvas.ScaleFactor = scale;
            _lastScaleFactor = scale;
        }
        if (!reference.Approximately(_lastReferencePixelsPerUnit)) _lastReferencePixelsPerUnit = reference;
    }
}
