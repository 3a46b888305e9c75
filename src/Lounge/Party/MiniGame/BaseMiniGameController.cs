using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Engine.Logging;
using Lounge.Framework.Audio;
using Lounge.Framework.Core;
using Lounge.Net;
using Lounge.Party.Configuration;
using Lounge.Party.Content;
using Lounge.Party.Players;
using Lounge.UI.Screens;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Party.MiniGame;

/// <summary>
/// The host side of one mini-game, base of every game's host controller: one ordered stream of game messages
/// (initialising, setup, intro, per round a start transition and start, a finish transition and finish, the
/// winner, the finish transition and finish, then leave or restart), the game's table of players, the start
/// checks, the phones' screens, the phones' game events and the pause menu. Games supply the handling of a
/// phone's event and the ranking, and override the steps they need, calling the base first.
/// </summary>
public abstract partial class BaseMiniGameController : SingletonBehaviour<BaseMiniGameController>
{
    public const string MissingActivityWarning = "[{0}.Start] Missing ActivityController instance! Active Scene: {1}. This might be normal if running the scene by itself on Editor.";
    public const string MissingConfigurationWarning = "[{0}.Start] Missing GameConfiguration. Active Scene: {1}. Getting from ActivityController";
    public const string AnalyticsError = "Error while tracking mini game analytics event: {0}";

    /// <summary>The game's phone screen; its id is what the phones reopen after a pause (set by the scene's builder).</summary>
    internal ZelkScreenConfiguration? _clientScreenConfig;

    /// <summary>The game's catalogue asset; replaced at start by the activity being played (set by the scene's builder).</summary>
    internal MiniGameConfigurationSO? _gameConfigurationSO;

    /// <summary>The game's dialogs (set by the scene's builder).</summary>
    internal MiniGameFeedbackInvoker? _feedbackInvoker;

    private readonly GameMessageDelegate _onGameMessageHighPriority;
    private MiniGameConfiguration? _gameConfiguration;
    private int _state;
    private bool _started;
    private MessageController? _subscribedQueue;

    protected GameResultType _roundResultType;
    protected GameResultType _gameResultType;
    protected float _miniGameStartTime;
    protected float _roundStartTime;
    protected int _currentRoundIndex;
    protected bool _inTransition;

    protected BaseMiniGameController()
    {
        _onGameMessageHighPriority = m => OnGameMessageHighPriority(m);
        _onPlayerJoin = p => OnPlayerJoin(p);
        _onPlayerLeave = p => OnPlayerLeave(p);
        _onPlayerInputActionChanged = (id, flags) => OnPlayerInputActionChanged(id, flags);
        _onReceivedGameEventFromClient = OnReceivedGameEventFromClient;
        _onMenuInputAction = a => OnMenuInputAction(a);
    }

    /// <summary>True while the pause menu is open.</summary>
    public bool IsPaused { get; protected set; }

    /// <summary>The players taking part, by connection id, in the order they were added.</summary>
    public OrderedDictionary<int, PlayerData> PlayersData { get; } = [];

    public MiniGameConfiguration? GameConfiguration => _gameConfiguration;

    public MiniGameConfigurationSO? GameConfigurationSO => _gameConfigurationSO;

    public MiniGameFeedbackInvoker? FeedbackInvoker => _feedbackInvoker;

    public ZelkScreenConfiguration? ClientScreenConfig => _clientScreenConfig;

    public MiniGameState State => (MiniGameState)_state;

    public bool InTransition => _inTransition;

    public GameResultType RoundResultType
    {
        get => _roundResultType;
        set => _roundResultType = value;
    }

    public GameResultType GameResultType
    {
        get => _gameResultType;
        set => _gameResultType = value;
    }

    public int CurrentRoundIndex
    {
        get => _currentRoundIndex;
        set => _currentRoundIndex = value;
    }

    public float MiniGameStartTime => _miniGameStartTime;

    public float RoundStartTime => _roundStartTime;

    public int GetCurrentRoundIndex() => _currentRoundIndex;

    /// <summary>The highest score of the current round (read by the host's ranking items).</summary>
    public virtual int RoundMaxScore => 0;

    /// <summary>How many players scored in the current round (read by the host's round-finish overlay).</summary>
    public virtual int RoundPlayersScoredCount => 0;

    /// <summary>The game's handling of a phone's game event; the base has checked the sender and, for a pause, the payload.</summary>
    public abstract void HandleClientGameEvent(PlayerData player, int eventKind, string? payload);

    /// <summary>A new list of the players, best first; the game decides ties.</summary>
    public abstract List<PlayerData> GetPlayersOrderedByRank();

    /// <summary>Called whenever a player's pressed buttons change.</summary>
    public virtual void OnPlayerInputActionChanged(int connectionId, VirtualInputAction flags) { }

    public virtual void SetGameState(int state)
    {
        _inTransition = false;
        _state = state;
    }

    public void SetGameState(MiniGameState state) => SetGameState((int)state);

    public int GetRoundCount() => _gameConfiguration?.RoundCount ?? 0;

    public string GetCurrentRoundFormatted(bool ignoreTotalCount) => ignoreTotalCount
        ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "Round {0}", _currentRoundIndex + 1)
        : string.Format(System.Globalization.CultureInfo.InvariantCulture, "Round {0} / {1}", _currentRoundIndex + 1, GetRoundCount());

    protected string ClassName => GetType().Name;

    protected static float Now => (float)Time.ScaledTime;

    private static string ActiveSceneName => DeviceRuntime.Current?.Scenes.ActiveScene.Name ?? "";

    protected override void Start()
    {
        base.Start();
        if (!IsRegisteredInstance) return;
        if (_gameConfigurationSO is not null) _gameConfiguration = _gameConfigurationSO.GetConfiguration();
        if (!TakeActivityConfiguration()) Log.Warning(MissingActivityWarning, ClassName, ActiveSceneName);
        if (_gameConfiguration is null)
        {
            Log.Warning(MissingConfigurationWarning, ClassName, ActiveSceneName);
            TakeActivityConfiguration();
            GameObject.SetActive(false);
            return;
        }
        PlayGameMusic();
        _started = true;
        _subscribedQueue = MessageController.Instance;
        if (_subscribedQueue is not null) _subscribedQueue.OnMessageHighPriority += _onGameMessageHighPriority;
        _subscribedRegistry = NetworkPlayersController.Instance;
        if (_subscribedRegistry is not null)
        {
            _subscribedRegistry.OnPlayerJoin += _onPlayerJoin;
            _subscribedRegistry.OnPlayerLeave += _onPlayerLeave;
        }
        _subscribedQueue?.AddMessage(new GameInitializingMsg(_gameConfiguration), false);
        _subscribedNetwork = ZNetNetworkController.Instance;
        _subscribedNetwork?.AddListener_ClientToServerBroadcast(_onReceivedGameEventFromClient);
        _subscribedInput = ServerInputController.DoesInstanceExist();
        if (_subscribedInput is not null) _subscribedInput.OnMenuInputAction += _onMenuInputAction;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopPendingPause();
        ClosePauseMenu();
        DestroyAllConnectedPlayers();
        if (!_started) return;
        _started = false;
        if (_subscribedQueue is { } queue && IsAlive(queue)) queue.OnMessageHighPriority -= _onGameMessageHighPriority;
        if (_subscribedRegistry is { } registry && IsAlive(registry))
        {
            registry.OnPlayerJoin -= _onPlayerJoin;
            registry.OnPlayerLeave -= _onPlayerLeave;
        }
        if (_subscribedNetwork is { } network && IsAlive(network)) network.RemoveListener_ClientToServerBroadcast(_onReceivedGameEventFromClient);
        if (_subscribedInput is { } input && IsAlive(input)) input.OnMenuInputAction -= _onMenuInputAction;
        _subscribedQueue = null;
        _subscribedRegistry = null;
        _subscribedNetwork = null;
        _subscribedInput = null;
    }

    // True when an activity controller exists; its current activity (when a mini-game) becomes the game's asset.
    private bool TakeActivityConfiguration()
    {
        if (ActivityController.DoesInstanceExist() is not { } activities) return false;
        _gameConfigurationSO = activities.ActivityConfigurationSO as MiniGameConfigurationSO;
        _gameConfiguration = _gameConfigurationSO?.GetConfiguration();
        return true;
    }

    private void PlayGameMusic()
    {
        if (AudioController.DoesInstanceExist() is not { } audio) return;
        if (_gameConfigurationSO?.Music is { } music && music.RuntimeKeyIsValid() && AddressableAssetsController.DoesInstanceExist() is { } loader)
            loader.TryLoadAsset<AudioClip>(music.AssetGUID, (clip, _) => { if (IsAlive(audio)) audio.ChangeBackgroundMusic(clip); });
        else audio.StopMusic(null);
    }

    /// <summary>The controller's listener on the host queue: the base's effect of each kind, then analytics.</summary>
    public virtual void OnGameMessageHighPriority(GameMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var kind = (GameMessageKind)message.GetMessageKind();
        int? winner = null;
        switch (kind)
        {
            case GameMessageKind.GameInitializing:
                if (NetworkPlayersController.DoesInstanceExist() is { } registry)
                    foreach (var player in registry.PlayersData.Values) InitializeConnectedPlayer(player);
                _inTransition = true;
                MessageController.Instance?.AddMessage(new GameSetupMsg(_gameConfiguration, [.. PlayersData.Values]), false);
                break;
            case GameMessageKind.GameSetup:
                OpenLeaderMobileController();
                SetGameState(MiniGameState.GameSetup);
                break;
            case GameMessageKind.GameIntro:
                _miniGameStartTime = Now;
                _inTransition = true;
                break;
            case GameMessageKind.RoundStartTransition:
                _inTransition = true;
                _currentRoundIndex = ((RoundStartTransitionMsg)message).CurrentRound;
                foreach (var player in PlayersData.Values) player.RoundScoreDelta = 0;
                break;
            case GameMessageKind.RoundStart:
                _roundStartTime = Now;
                SetGameState(MiniGameState.InGame);
                break;
            case GameMessageKind.RoundFinishTransition:
            case GameMessageKind.GameFinishTransition:
                _inTransition = true;
                break;
            case GameMessageKind.RoundFinish:
                SetGameState(MiniGameState.RoundFinished);
                break;
            case GameMessageKind.GameFinish:
                OpenLeaderMobileController();
                SetGameState(MiniGameState.GameFinished);
                break;
            case GameMessageKind.ServerLeaveGame:
                LeaveGame();
                SetGameState(MiniGameState.GameExiting);
                break;
            case GameMessageKind.ServerRestartGame:
                RestartGame();
                SetGameState(MiniGameState.GameExiting);
                break;
            case GameMessageKind.PlayerWon:
                _gameResultType = GameResultType.Win;
                winner = ((GameWinnerMsg)message).PlayerData?.ConnectionId;
                break;
        }
        try
        {
            TrackAnalyticsEvent(kind, winner);
        }
        catch (Exception e)
        {
            Log.Error(AnalyticsError, e);
        }
    }

    /// <summary>The leader's Back, or the host's Escape, opens the pause menu.</summary>
    public virtual void OnMenuInputAction(MenuInputAction action)
    {
        if (action == MenuInputAction.Back) OnBackPressed();
    }
}
