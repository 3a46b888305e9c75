using Lounge.Engine.UI;

namespace Lounge.UI.Effects;

/// <summary>The interface canvases' particle component, as far as its size goes: the scale its particles are drawn at.</summary>
public sealed class UiParticleSystem : UIBehaviour
{
    public float Scale { get; set; } = 1;
}
