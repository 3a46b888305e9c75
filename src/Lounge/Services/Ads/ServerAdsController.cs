using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Party.Players;
using Lounge.Services.Backend;

namespace Lounge.Services.Ads;

/// <summary>The host's record of which phones are watching an advertisement, and whether phones are asked at all.</summary>
public sealed class ServerAdsController : SingletonBehaviour<ServerAdsController>
{
    /// <summary>Seconds a phone may watch (and stay silent) before it counts as overdue.</summary>
    public const float WatchAdsConnectionTimeoutOverride = 90f;

    private readonly Dictionary<int, float> _userWatchingAdTimeout = [];

    /// <summary>The remote key "enable_ads_on_drmfree".</summary>
    public bool _enableAdsOnDrmFreeHost;

    /// <summary>The "AdsEnabled" setting shared with the device's advertisements.</summary>
    public bool AdsEnabled;

    /// <summary>A phone's watching state changed (connection id, watching, time-out).</summary>
    public event Action<int, bool, float>? OnUserWatchingAdStatusChanged;

    /// <summary>Steam and SteamDemo: false; DrmFree: the remote key; every other store: <see cref="AdsEnabled"/>.</summary>
    public bool CanShowAdsToClients() => GameConfigController.CurrentStore switch
    {
        Store.Steam or Store.SteamDemo => false,
        Store.DrmFree => _enableAdsOnDrmFreeHost,
        _ => AdsEnabled,
    };

    public bool IsUserWatchingAd(int connectionId, out float timeout)
    {
        if (_userWatchingAdTimeout.TryGetValue(connectionId, out timeout)) return true;
        timeout = -1f;
        return false;
    }

    public void ChangeUserWatchingAdStatus(int connectionId, bool watchingAd)
    {
        var wasWatching = _userWatchingAdTimeout.TryGetValue(connectionId, out var timeout);
        var player = NetworkPlayersController.DoesInstanceExist()?.GetPlayer(connectionId);
        if (watchingAd && !wasWatching)
        {
            var now = (float)Time.UnscaledTime;
            timeout = now + WatchAdsConnectionTimeoutOverride;
            _userWatchingAdTimeout[connectionId] = timeout;
            if (player is not null)
            {
                player.AdStartTime = now;
                player.AdConnectionTimeout = timeout;
            }
        }
        else
        {
            _userWatchingAdTimeout.Remove(connectionId);
        }
        if (player is not null) player.IsWatchingAd = watchingAd;
        if (watchingAd != wasWatching) OnUserWatchingAdStatusChanged?.Invoke(connectionId, watchingAd, timeout);
    }
}
