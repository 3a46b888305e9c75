using Lounge.Engine.Rendering;
using Lounge.Engine.UI;

namespace Lounge.UI.Effects;

/// <summary>
/// The shape a ripple is cut to: the rectangle of its object and the corner radii of the image there (square without
/// one). While disabled it cuts nothing and the ripple it serves is not drawn.
/// </summary>
public sealed class RippleMask : UIBehaviour
{
    /// <summary>The corner radii in the object's local units.</summary>
    public CornerRadii Radii => GetComponent<Image>()?.CornerRadii ?? default;
}
