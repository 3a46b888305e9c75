/*
 * Maps a number to the scene-wide ambient light by blending two colours. Start applies the default
 * value, and later values come through SetFloatPlayableValue, which skips those that are nearly
 * unchanged.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;

namespace Lounge.Timelines.NumberPlayables.FloatPlayableReceivers;

/// <summary>Blends the scene's ambient light between two colours (the value clamped to 0..1).</summary>
public sealed class AmbientLightningFloatPlayableReceiver : Behaviour, IFloatPlayableReceiver
{
    internal float _currentValue;
    internal float _defaultValue;
    internal Vector4 _color1 = Vector4.Zero;
    internal Vector4 _color2 = Vector4.One;
    internal float _editorPreviewValue;
    internal bool _previewInEditMode;
    private bool _initialized;

    public void Configure(Vector4 color1, Vector4 color2, float defaultValue)
    {
        _color1 = color1;
        _color2 = color2;
        _defaultValue = defaultValue;
    }

    public void SetFloatPlayableValue(float value)
    {
        // The flag lets the first call through even when its value equals the field's initial 0,
        // so the light is set at least once.
        if (_initialized && FloatTolerance.Approximately(value, _currentValue)) return;
        // Stored unclamped: 1.5 is returned as 1.5, although the light stops at the second colour.
        _currentValue = value;
        RenderSettings.AmbientLight = _color1 + (_color2 - _color1) * Math.Clamp(value, 0f, 1f);
        _initialized = true;
    }

    public float GetFloatPlayableValue() => _currentValue;

    /// <summary>Content-editor action: the scene's current ambient colour becomes the first colour.</summary>
    public void CopyAmbientToColor1() => _color1 = RenderSettings.AmbientLight;

    public void CopyAmbientToColor2() => _color2 = RenderSettings.AmbientLight;

    /// <summary>
    /// Replaces a value that was set before Start ran.
    /// </summary>
    protected override void Start() => SetFloatPlayableValue(_defaultValue);
}
