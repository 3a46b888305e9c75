using System.Numerics;

namespace Lounge.Engine.Rendering;

/// <summary>The scene-wide lighting settings of the current device.</summary>
public static class RenderSettings
{
    private static readonly DeviceLocal<Vector4> s_ambientLight = new(() => new Vector4(0.2f, 0.2f, 0.2f, 1f));
    private static readonly DeviceLocal<float> s_ambientIntensity = new(() => 1.5f);

    /// <summary>The ambient light colour, channels 0..1 (r, g, b, a).</summary>
    public static Vector4 AmbientLight
    {
        get => s_ambientLight.Value;
        set => s_ambientLight.Value = value;
    }

    /// <summary>How strongly the ambient light fills the 3D scene's shadowed sides.</summary>
    public static float AmbientIntensity
    {
        get => s_ambientIntensity.Value;
        set => s_ambientIntensity.Value = value;
    }
}
