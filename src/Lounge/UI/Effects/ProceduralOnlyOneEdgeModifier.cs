using Lounge.Engine.Rendering;
using Lounge.Engine.UI;

namespace Lounge.UI.Effects;

/// <summary>The one-edge modifier of a procedural rounded image: the two corners of one side rounded by one radius, the others square.</summary>
public sealed class ProceduralOnlyOneEdgeModifier : UIBehaviour
{
    public enum ProceduralImageEdge { Top, Bottom, Left, Right }

    private float _radius;
    private ProceduralImageEdge _side;

    public ProceduralImageEdge Side { get => _side; set { _side = value; Apply(); } }

    public float Radius { get => _radius; set { _radius = value; Apply(); } }

    private void Apply()
    {
        if (GetComponent<Image>() is not { } image) return;
        var r = _radius;
        image.CornerRadii = _side switch
        {
            ProceduralImageEdge.Top => new CornerRadii(r, r, 0, 0),
            ProceduralImageEdge.Bottom => new CornerRadii(0, 0, r, r),
            ProceduralImageEdge.Left => new CornerRadii(r, 0, 0, r),
            _ => new CornerRadii(0, r, r, 0),
        };
    }
}
