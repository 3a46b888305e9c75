using Lounge.Framework.Core;
namespace Lounge.Services.Backend;

/// <summary>The Steam client's store page; this system has no Steam client integration.</summary>
public sealed class SteamworksController : SingletonBehaviour<SteamworksController>
{
    /// <summary>Always false, so the host's wishlist button shows its own dialog instead.</summary>
    public bool OpenSteamStorePage() => false;
}
