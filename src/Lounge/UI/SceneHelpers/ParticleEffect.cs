using Lounge.Engine;

namespace Lounge.UI.SceneHelpers;

/// <summary>A colour key of a gradient: a colour at a time 0..1.</summary>
public readonly record struct GradientColorKey(Color Color, float Time);

/// <summary>An alpha key of a gradient: an alpha 0..1 at a time 0..1.</summary>
public readonly record struct GradientAlphaKey(float Alpha, float Time);

/// <summary>A colour gradient given by keys.</summary>
public sealed class Gradient
{
    public GradientColorKey[] ColorKeys { get; private set; } = [];
    public GradientAlphaKey[] AlphaKeys { get; private set; } = [];

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ColorKeys = [.. colorKeys];
        AlphaKeys = [.. alphaKeys];
    }
}

/// <summary>
/// A scene particle effect's colour settings: the colour particles start with and, when it is a gradient, the colour
/// they take over their lifetime. Nothing draws particles yet; these are the values an emitter reads.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    public Color StartColor { get; set; } = Color.White;

    /// <summary>The colour over lifetime as a gradient, or null when it is a single colour.</summary>
    public Gradient? ColorOverLifetime { get; set; }
}
