using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;

namespace Lounge.UI.SceneHelpers;

/// <summary>Sets the scene's ambient light from its colour at start, and again after each frame's updates when the colour changed.</summary>
public sealed class AmbientLightControl : Behaviour
{
    internal Vector4 _ambientColor = new(0.2f, 0.2f, 0.2f, 1);
    private Vector4 _lastAmbientColor;

    /// <summary>Channels 0..1 and above (high dynamic range allowed).</summary>
    public Vector4 AmbientColor { get => _ambientColor; set => _ambientColor = value; }

    protected override void Start()
    {
        base.Start();
        UpdateAmbientLight();
    }

    protected override void LateUpdate()
    {
        if (_ambientColor != _lastAmbientColor) UpdateAmbientLight();
    }

    public void UpdateAmbientLight()
    {
        RenderSettings.AmbientLight = _ambientColor;
        _lastAmbientColor = _ambientColor;
    }
}
