using Lounge.Engine;
using Lounge.Engine.UI;

namespace Lounge.Screens.Logos;

/// <summary>Shows the logo that fits the build's store on its image.</summary>
public sealed class KumbaraLogoPicker : Behaviour
{
    internal KumbaraLogosAsset? _logosAsset;
    internal RawImage? _image;

    protected override void Start()
    {
        if (_logosAsset is null || _image is null) return;
        _image.Texture = _logosAsset.GetLogo();
    }
}
