using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;

namespace Lounge.UI.Effects;

/// <summary>The outline of the graphic on its object: how far (x, y) and in which colour its four copies sit behind it.</summary>
public sealed class UiOutline : UIBehaviour, IGraphicOutline
{
    public Vector2 EffectDistance { get; set; } = new(1, -1);
    public Color EffectColor { get; set; } = new(0, 0, 0, 128);
}
