using System.Numerics;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;

namespace Lounge.UI.Effects;

/// <summary>The free-corner modifier of a procedural rounded image: one radius per corner (x top left, y top right, z bottom right, w bottom left).</summary>
public sealed class ProceduralFreeModifier : UIBehaviour
{
    private Vector4 _radius;

    public Vector4 Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            if (GetComponent<Image>() is { } image) image.CornerRadii = new CornerRadii(value.X, value.Y, value.Z, value.W);
        }
    }
}
