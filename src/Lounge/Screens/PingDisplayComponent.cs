/*
 * Shows round-trip times delivered by events, either from the network's time manager or from one
 * player's mobile behaviour. Both sources end in OnClientRoundTripTimeChanged, which passes the
 * value through SetRoundTripTime to SetPingDisplayValue, where it becomes a coloured bar fill or a
 * coloured text. Update runs a periodic health check that draws MissingPing when no report came
 * since the previous check. The _configured flag gates the drawing, so a source must be bound
 * before values appear.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Framework.Extensions;
using Lounge.Party.Players;
using Lounge.Platform.Networking;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Typography;
namespace Lounge.Screens;

/// <summary>
/// How fast one connection answers, as a coloured bar or a coloured number of milliseconds: this device's own
/// connection, or the round-trip time a phone reports to the host. A connection that stops reporting shows bad.
/// </summary>
public sealed class PingDisplayComponent : Behaviour
{
    public const string NoTimeManagerError = "[PingDisplayComponent.Start] Could not find the network time manager.";
    /// <summary>
    /// Has to stay above _badPingBarThreshold, since a silent connection gets its bad colour
    /// through the ordinary threshold comparison.
    /// </summary>
    public const double MissingPing = 999;

    internal bool _useLocalClient;
    internal GameObject? _pingIcon;
    internal Image? _pingFillImage;
    internal Text? _pingText;
    internal Color _goodPingBarColor = Palette.Success;
    internal Color _normalPingBarColor = Palette.Warning;
    internal float _normalPingBarThreshold = 60;
    internal Color _badPingBarColor = Palette.Danger;
    internal float _badPingBarThreshold = 120;
    internal bool _displayPingAsText;
    internal bool _checkPingHealth = true;
    internal float _pingHealthRefreshDelay = 2;

    private TimeManager? _timeManager;
    private bool _configured;
    private double _lastPing = -1;
    private bool _pingHealthRefreshed;
    private double _nextPingHealthRefreshTime;
    private PlayerData? _remoteClientData;
    private MobilePlayerBehaviour? _remoteBehaviour;

    public bool Configured => _configured;

    public double LastPing => _lastPing;

    /// <summary>The value shown now (−1 before any).</summary>
    public double ShownPing { get; private set; } = -1;

    protected override void Start()
    {
        // A remote player may be bound before Start runs, so the flag is derived from that binding
        // instead of simply being cleared.
        _configured = _remoteBehaviour is not null;
        _timeManager = NetworkManager.Current?.TimeManager;
        if (_timeManager is null)
        {
            Log.Error(NoTimeManagerError);
            return;
        }
        if (_useLocalClient) ConfigureLocalClient();
        SetPingDisplayValue(-1);
    }

    protected override void OnDestroy()
    {
        if (_useLocalClient) DestroyLocalClient();
        DestroyRemoteClient();
        _configured = false;
    }

    protected override void Update()
    {
        if (!_checkPingHealth || Time.UnscaledTime < _nextPingHealthRefreshTime) return;
        _nextPingHealthRefreshTime = Time.UnscaledTime + _pingHealthRefreshDelay;
        RefreshClientPingHealth();
    }

    public void ConfigureLocalClient()
    {
        if (_timeManager is not null) _timeManager.OnRoundTripTimeUpdated += OnClientRoundTripTimeChanged;
        _configured = true;
    }

    public void DestroyLocalClient()
    {
        if (_timeManager is not null) _timeManager.OnRoundTripTimeUpdated -= OnClientRoundTripTimeChanged;
        _configured = false;
    }

    public void ConfigureRemoteClient(PlayerData player)
    {
        _remoteClientData = player;
        if (!player.IsMobile || player.PlayerBehaviour is not MobilePlayerBehaviour mobile) return;
        _remoteBehaviour = mobile;
        mobile.OnRoundTripTimeChanged += OnClientRoundTripTimeChanged;
        // Keeps a later Start from subscribing to this device's own times as well, which would mix
        // two connections in one display.
        _useLocalClient = false;
        _configured = true;
        SetPingDisplayType(_displayPingAsText);
    }

    public void DestroyRemoteClient()
    {
        if (_remoteBehaviour is not null && IsAlive(_remoteBehaviour)) _remoteBehaviour.OnRoundTripTimeChanged -= OnClientRoundTripTimeChanged;
        _remoteBehaviour = null;
        _remoteClientData = null;
        _configured = false;
        // With _configured already false, this hides both the icon and the text and draws no
        // value.
        SetPingDisplayType(_displayPingAsText);
    }

    public void OnClientRoundTripTimeChanged(long roundTripTime)
    {
        if (_configured) SetRoundTripTime(roundTripTime);
    }

    /// <summary>The networking library has no fixed network tick, so nothing is deducted for ticks.</summary>
    public void SetRoundTripTime(long roundTripTime)
    {
        // A reported 0 is shown as 1.
        var ping = Math.Max(1, roundTripTime);
        // Holds reported times only; MissingPing goes straight to the display and leaves LastPing
        // alone.
        _lastPing = ping;
        SetPingDisplayValue(ping);
        _pingHealthRefreshed = true;
    }

    public void SetPingDisplayValue(double ping)
    {
        if (!_configured) return;
        ShownPing = ping;
        // The thresholds are exclusive: with the defaults, 60 is still good with a full bar, 61 to
        // 120 is normal with a 0.6 fill, and 121 is bad with 0.3.
        var (color, fill) = ping > _badPingBarThreshold ? (_badPingBarColor, 0.3f)
            : ping > _normalPingBarThreshold ? (_normalPingBarColor, 0.6f)
            : (_goodPingBarColor, 1f);
        if (_displayPingAsText)
        {
            if (_pingText is not null) _pingText.Content = $"<color=#{color.ColorToHex()}>{ping.ToString(System.Globalization.CultureInfo.InvariantCulture)}</color> ms";
            return;
        }
        if (_pingFillImage is null) return;
        _pingFillImage.Color = color;
        _pingFillImage.FillAmount = fill;
    }

    public void SetPingDisplayType(bool displayAsText)
    {
        _displayPingAsText = displayAsText;
        _pingIcon?.SetActive(_configured && !displayAsText);
        _pingText?.GameObject.SetActive(_configured && displayAsText);
        SetPingDisplayValue(_lastPing);
    }

    public void RefreshClientPingHealth()
    {
        // Each report raises the flag and each check lowers it. With the default delay of 2
        // seconds, a report just after one check satisfies the next, and the bad value appears at
        // the check after that, so silence shows after roughly 2 to 4 seconds.
        if (_configured && !_pingHealthRefreshed) SetPingDisplayValue(MissingPing);
        _pingHealthRefreshed = false;
    }

    public void OnClick_PingAreaPressed() => SetPingDisplayType(!_displayPingAsText);
}
