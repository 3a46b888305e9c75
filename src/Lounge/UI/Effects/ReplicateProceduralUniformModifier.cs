using Lounge.Engine.UI;
using Lounge.Framework.Extensions;

namespace Lounge.UI.Effects;

/// <summary>Keeps the corner radius of the image on its object equal to another image's, copied once per frame when they differ.</summary>
public sealed class ReplicateProceduralUniformModifier : UIBehaviour
{
    internal ProceduralUniformModifier? _uniformModifier;
    internal ProceduralUniformModifier? _otherUniformModifier;

    protected override void Update()
    {
        _uniformModifier ??= GetComponent<ProceduralUniformModifier>();
        if (_uniformModifier is null || _otherUniformModifier is null) return;
        if (!_otherUniformModifier.Radius.Approximately(_uniformModifier.Radius)) _uniformModifier.Radius = _otherUniformModifier.Radius;
    }
}
