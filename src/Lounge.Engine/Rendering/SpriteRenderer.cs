using Lounge.Engine.UI;

namespace Lounge.Engine.Rendering;

/// <summary>
/// A sprite placed in the scene with a tint colour. Timelines show and hide sprites through the colour's alpha;
/// this engine keeps the sprite and colour for whatever draws the scene.
/// </summary>
public sealed class SpriteRenderer : Behaviour
{
    public Sprite? Sprite { get; set; }

    /// <summary>Colour channels 0..1 (r, g, b, a); white by default.</summary>
    public System.Numerics.Vector4 Color { get; set; } = System.Numerics.Vector4.One;
}
