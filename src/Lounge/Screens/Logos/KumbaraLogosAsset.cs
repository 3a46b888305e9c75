using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Services.Backend;

namespace Lounge.Screens.Logos;

/// <summary>The product's two logos: the lite one for the DRM-free build, the full one for every other store.</summary>
public sealed class KumbaraLogosAsset : DataAsset
{
    internal Texture2D? _liteLogo;
    internal Texture2D? _fullLogo;

    public Texture2D? GetLogo() => GameConfigController.CurrentStore == Store.DrmFree ? _liteLogo : _fullLogo;
}
