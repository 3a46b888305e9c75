using Lounge.Engine;
using Lounge.Party.LiveOps;
using Lounge.Services.Links;

namespace Lounge.Framework.Core;

public static partial class SystemStartup
{
    /// <summary>The live operations of the party: invite links and deep links.</summary>
    private static void AddLiveOps(GameObject root)
    {
        Add<ADeepLinkController, KumbaraDeepLinkController>(root);
    }
}
