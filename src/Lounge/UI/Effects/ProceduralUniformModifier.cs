using Lounge.Engine.Rendering;
using Lounge.Engine.UI;

namespace Lounge.UI.Effects;

/// <summary>The uniform-corner modifier of a procedural rounded image: one radius for the four corners of the image on its object.</summary>
public sealed class ProceduralUniformModifier : UIBehaviour
{
    private float _radius;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            if (GetComponent<Image>() is { } image) image.CornerRadii = CornerRadii.Uniform(value);
        }
    }
}
