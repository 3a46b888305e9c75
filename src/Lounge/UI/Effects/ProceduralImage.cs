using Lounge.Engine.UI;

namespace Lounge.UI.Effects;

/// <summary>The procedural rounded image's border: the width of the ring the image on its object draws around its edge.</summary>
public sealed class ProceduralImage : UIBehaviour
{
    private float _borderWidth;

    public float BorderWidth
    {
        get => _borderWidth;
        set
        {
            _borderWidth = value;
            if (GetComponent<Image>() is { } image) image.OutlineWidth = MathF.Max(0, value);
        }
    }
}
