using System.Globalization;
using Lounge.Engine;
using Lounge.Engine.UI.Typography;
using Lounge.Party.MiniGame.Messages;
using Lounge.Screens.Host.InGame;

namespace Lounge.Games.Arena.ZovoVuvaroru;

/// <summary>
/// The host's overlay while a round runs: the enemies killed so far (all rounds) and the round's running time as
/// minutes and seconds. It shows on a round's start and hides on every other message.
/// </summary>
public sealed partial class ZovoVuvaroruRoundScreen : BaseServerGameScreen
{
    internal Text? _killCountText;
    internal Text? _roundTimeText;

    private readonly Action<int> _onKillCountChanged;
    private EnemyWaveController? _subscribedWaves;
    private double _roundStartTime;
    private int _shownSeconds = -1;

    public ZovoVuvaroruRoundScreen() => _onKillCountChanged = SetKillCount;

    public string KillCountText => _killCountText?.Content ?? "";
    public string RoundTimeText => _roundTimeText?.Content ?? "";

    public override void HandleGameMessage(GameMessage message)
    {
        if ((GameMessageKind)message.GetMessageKind() == GameMessageKind.RoundStart) ShowScreen();
        else if (_isScreenVisible) HideScreen();
    }

    public override void HandleScreenShow()
    {
        _roundStartTime = Time.ScaledTime;
        _shownSeconds = -1;
        if (_subscribedWaves is null && EnemyWaveController.Current is { } waves)
        {
            _subscribedWaves = waves;
            waves.OnEnemyKillCountChanged += _onKillCountChanged;
            SetKillCount(waves.EnemiesKilled);
        }
    }

    public override void HandleScreenHide()
    {
        if (_subscribedWaves is { } waves && IsAlive(waves)) waves.OnEnemyKillCountChanged -= _onKillCountChanged;
        _subscribedWaves = null;
    }

    protected override void Update()
    {
        var seconds = (int)Math.Max(0, Time.ScaledTime - _roundStartTime);
        if (seconds == _shownSeconds || !IsAlive(_roundTimeText)) return;
        _shownSeconds = seconds;
        _roundTimeText.Content = FormatRoundTime(seconds);
    }

    /// <summary>Minutes and seconds of the time, each two digits; whole hours are dropped.</summary>
    public static string FormatRoundTime(double seconds)
    {
        var whole = (long)Math.Max(0, seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", whole / 60 % 60, whole % 60);
    }

    private void SetKillCount(int kills)
    {
        if (IsAlive(_killCountText)) _killCountText.Content = kills.ToString(CultureInfo.InvariantCulture);
    }
}
