using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Framework.Preferences;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Services.Backend;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Services.Ads;

/// <summary>
/// The host's advertisement rule: after a game's winner every phone player is asked for an interstitial; a phone
/// that is asked counts as watching (not ready to play, its connection tolerating 90 s of silence) until it
/// reports back. The host's store and the configuration decide whether phones are asked at all.
/// </summary>
public sealed class ServerAdsController : SingletonBehaviour<ServerAdsController>
{
    public const string EnableAdsOnDrmFreePlatformKey = "enable_ads_on_drmfree";

    /// <summary>Seconds a phone may watch (and stay silent) before it counts as overdue; also its connection's time-out.</summary>
    public const float WatchAdsConnectionTimeoutOverride = 90f;

    public const string EnableAdsOnDrmFreeLog = "[ServerAdsController.ApplyRemoteSettings] Enable Ads on DRM Free host: {0}";

    private readonly Dictionary<int, float> _userWatchingAdTimeout = [];
    private readonly List<PlayerData> _askScratch = [];
    private MessageController? _queue;
    private ZelkRemoteSettingsController? _front;

    /// <summary>The remote key "enable_ads_on_drmfree".</summary>
    internal bool _enableAdsOnDrmFreeHost;

    /// <summary>Set by the builder before the controller wakes; else loaded from <see cref="AdsConfiguration.AssetKey"/>.</summary>
    internal AdsConfiguration? _configuration;

    /// <summary>The deployment's <c>AdsEnabled</c> setting shared with the device's advertisements.</summary>
    public bool AdsEnabled { get; set; }

    public AdsConfiguration Configuration => _configuration ??= AssetLoader.Load<AdsConfiguration>(AdsConfiguration.AssetKey) ?? new AdsConfiguration();

    /// <summary>A phone's watching state changed (connection id, watching, time-out).</summary>
    public event Action<int, bool, float>? OnUserWatchingAdStatusChanged;

    protected override void Awake()
    {
        base.Awake();
        AdsEnabled = Configuration.AdsEnabled;
    }

    protected override void Start()
    {
        base.Start();
        _queue = MessageController.DoesInstanceExist();
        if (_queue is not null) _queue.OnGameMessage += OnGameMessage;
        _front = ZelkRemoteSettingsController.DoesInstanceExist();
        if (_front is null) return;
        _front.EvtRemoteSettingsFetch += OnRemoteSettingsFetch;
        if (_front.IsInitialized()) ApplyRemoteSettings();
    }

    protected override void OnDestroy()
    {
        if (_queue is not null && IsAlive(_queue)) _queue.OnGameMessage -= OnGameMessage;
        if (_front is not null && IsAlive(_front)) _front.EvtRemoteSettingsFetch -= OnRemoteSettingsFetch;
        base.OnDestroy();
    }

    /// <summary>DrmFree: the remote key; the configuration's other no-advertisement stores: false; every other store: <see cref="AdsEnabled"/>.</summary>
    public bool CanShowAdsToClients() => CanShowAdsToClients(GameConfigController.CurrentStore);

    internal bool CanShowAdsToClients(Store store) =>
        store == Store.DrmFree ? _enableAdsOnDrmFreeHost
        : !Configuration.IsNoAdsStore(store) && AdsEnabled;

    public bool IsUserWatchingAd(int connectionId, out float timeout)
    {
        if (_userWatchingAdTimeout.TryGetValue(connectionId, out timeout)) return true;
        timeout = -1f;
        return false;
    }

    /// <summary>Asks every phone player, in the registry's order, to show an interstitial.</summary>
    public void TryShowAdsToAllPlayers()
    {
        if (NetworkPlayersController.DoesInstanceExist() is not { } registry) return;
        _askScratch.Clear();
        foreach (var player in registry.PlayersData.Values)
            if (player.IsMobile) _askScratch.Add(player);
        foreach (var player in _askScratch) player.PlayerBehaviour?.ShowInterstitialAdOnClient();
        _askScratch.Clear();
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

    private void OnGameMessage(GameMessage message)
    {
        if (message.GetMessageKind() == (int)GameMessageKind.PlayerWon) TryShowAdsToAllPlayers();
    }

    private void OnRemoteSettingsFetch(ZelkRemoteSettingsController front) => ApplyRemoteSettings();

    private void ApplyRemoteSettings()
    {
        if (ZelkRemoteSettingsController.DoesInstanceExist() is not { } front) return;
        front.TryGetRemoteSetting(EnableAdsOnDrmFreePlatformKey, false, out bool enable);
        if (enable == _enableAdsOnDrmFreeHost) return;
        Log.Info(EnableAdsOnDrmFreeLog, enable);
        _enableAdsOnDrmFreeHost = enable;
    }
}
