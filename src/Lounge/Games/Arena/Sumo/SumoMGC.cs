using Lounge.Engine;
using Lounge.Engine.Cameras;
using Lounge.Engine.Logging;
using Lounge.Engine.Rendering;
using Lounge.Games.Arena.Sumo.PowerUps;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.Players;
using Lounge.Party.Utils;
using Lounge.Services.Analytics;

namespace Lounge.Games.Arena.Sumo;

/// <summary>
/// Sumo's host controller: rounds of balls pushing each other off a round arena. A round ends when at most one ball
/// is left on it or its time runs out; the survivor scores a round win, and rounds follow until a player reaches
/// the winning score. Phones send no game events: their sticks and buttons reach the balls as player input.
/// </summary>
public sealed partial class SumoMGC : BaseMiniGameController
{
    public const string RemainingPlayersLog = "[BaseActionMGC] Remaining Active Players: {0}";
    public const string LeakingListenerWarning = "[SumoMGC.OnPlayerInputActionChanged] PlayerSceneObject not found, possible leaking action listener!";
    public const string SpawnFailedError = "[SumoMGC.InitializeConnectedPlayer] Could not spawn scene player";

    /// <summary>The round's countdown before the balls may move, in seconds of game time.</summary>
    public const float CountdownSeconds = 3f;

    /// <summary>A ball lower than this has fallen away and is hidden.</summary>
    public const float FallenHeight = -50f;

    public const int OverviewCamera = 0, RoundCamera = 1, WinnerCamera = 2, DefeatCamera = 3;

    public const string TimeLimitParameter = "mg_setup_time_limit";

    /// <summary>The state of the current round.</summary>
    public enum ActionRoundState
    {
        None = 0,
        Setup = 1,
        Countdown = 2,
        Match = 3,
        EndOfMatch = 4,
        GameFinish = 5,
    }

    internal SumoScenePlayer? _sumoSceneObjectBlueprint;
    internal CameraTargetGroup? _cameraTargetGroup;
    internal VirtualCamera[] _virtualCameras = [];
    internal SceneCamera? _mainCamera;
    internal Material? _arenaGroundMaterial;
    internal float _arenaRadius = 10f;

    private readonly OrderedDictionary<PlayerData, SumoScenePlayer?> _scenePlayers = [];
    private ActionRoundState _currentActionRoundState;
    private SumoConfiguration? _sumoConfiguration;
    private Transform? _lastDefeatedPlayer;
    private ScenePlayersController? _subscribedScenePlayers;
    private NetworkPlayersController? _subscribedPlayers;
    private Action<PlayerData, ScenePlayerBehaviour?>? _onScenePlayerChanged;
    private Action<PlayerData, PlayerDataType>? _onPlayerDataChanged;

    /// <summary>The running Sumo controller of this device, if any.</summary>
    public static SumoMGC? Current => DoesInstanceExist() as SumoMGC;

    /// <summary>Sumo's configuration; none when the running configuration is of another game.</summary>
    public SumoConfiguration? SumoConfiguration => _sumoConfiguration;

    public ActionRoundState CurrentActionRoundState => _currentActionRoundState;

    public SceneCamera? MainCamera => _mainCamera;

    public float ArenaRadius => _arenaRadius;

    public CameraTargetGroup? CameraTargetGroup => _cameraTargetGroup;

    public IReadOnlyList<VirtualCamera> VirtualCameras => _virtualCameras;

    /// <summary>The ball the defeat camera follows: the first child of the ball defeated last.</summary>
    public Transform? LastDefeatedPlayer => _lastDefeatedPlayer;

    /// <summary>The players of the match with their balls, in the order they joined it.</summary>
    public IReadOnlyDictionary<PlayerData, SumoScenePlayer?> ScenePlayersMap => _scenePlayers;

    /// <summary>The balls of the match (a ball may be gone).</summary>
    public OrderedDictionary<PlayerData, SumoScenePlayer?>.ValueCollection ScenePlayers => _scenePlayers.Values;

    /// <summary>A new list of the match's players still in the round, in the match's order.</summary>
    public List<PlayerData> PlayersNotDefeated
    {
        get
        {
            var list = new List<PlayerData>(_scenePlayers.Count);
            foreach (var player in _scenePlayers.Keys)
                if (!player.IsDefeated) list.Add(player);
            return list;
        }
    }

    protected override void Start()
    {
        base.Start();
        if (!IsRegisteredInstance || !GameObject.ActiveInHierarchy) return;
        SwitchToCamera(OverviewCamera);
        var scenePlayers = ScenePlayersController.Instance;
        if (scenePlayers is not null)
        {
            scenePlayers.ConfigureSceneSpawnPoints();
            scenePlayers.SetScenePlayerBlueprint(_sumoSceneObjectBlueprint);
        }
        InitializeGameConfiguration();
        if (scenePlayers is not null) ConfigureAllSumoScenePlayers(scenePlayers.ScenePlayers);
        _onScenePlayerChanged = OnScenePlayerChanged;
        _onPlayerDataChanged = OnPlayerDataChanged;
        if (scenePlayers is not null)
        {
            _subscribedScenePlayers = scenePlayers;
            scenePlayers.OnScenePlayerChanged += _onScenePlayerChanged;
        }
        if (NetworkPlayersController.Instance is { } players)
        {
            _subscribedPlayers = players;
            players.OnPlayerDataChanged += _onPlayerDataChanged;
        }
        ResetArenaGroundShader();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_subscribedScenePlayers is { } scenePlayers && IsAlive(scenePlayers))
        {
            scenePlayers.ClearScenePlayers();
            scenePlayers.OnScenePlayerChanged -= _onScenePlayerChanged;
        }
        if (_subscribedPlayers is { } players && IsAlive(players)) players.OnPlayerDataChanged -= _onPlayerDataChanged;
        _subscribedScenePlayers = null;
        _subscribedPlayers = null;
        // A scene left during slow motion must not leave the next one slowed.
        Time.TimeScale = 1f;
    }

    private void InitializeGameConfiguration() => _sumoConfiguration = GameConfiguration as SumoConfiguration;

    /// <summary>Phones send Sumo no game events.</summary>
    public override void HandleClientGameEvent(PlayerData player, int eventKind, string? payload) { }

    /// <summary>By round wins, highest first; equal scores keep the table's order.</summary>
    public override List<PlayerData> GetPlayersOrderedByRank() => [.. PlayersData.Values.OrderByDescending(p => p.Score)];

    /// <summary>Enables the camera and disables every other one.</summary>
    public void SwitchToCamera(int index)
    {
        for (var i = 0; i < _virtualCameras.Length; i++)
            if (IsAlive(_virtualCameras[i])) _virtualCameras[i].Enabled = i == index;
    }

    /// <summary>The enabled virtual camera, or -1.</summary>
    public int LiveCameraIndex
    {
        get
        {
            for (var i = 0; i < _virtualCameras.Length; i++)
                if (IsAlive(_virtualCameras[i]) && _virtualCameras[i].Enabled) return i;
            return -1;
        }
    }

    public override void TrackAnalyticsEvent(GameMessageKind kind, int? connectionId = null)
    {
        if (AnalyticsController.DoesInstanceExist() is { } analytics && _sumoConfiguration is { } config)
        {
            switch (kind)
            {
                case GameMessageKind.GameIntro:
                    analytics.AddAnalyticsParameter(MaxRoundsParameter, config.MaxScore);
                    analytics.AddAnalyticsParameter(TimeLimitParameter, config.RoundTimeInSeconds);
                    break;
                case GameMessageKind.RoundStartTransition:
                case GameMessageKind.RoundFinishTransition:
                    analytics.AddAnalyticsParameter(CurrentRoundParameter, _currentRoundIndex + 1);
                    analytics.AddAnalyticsParameter(MaxRoundsParameter, config.MaxScore);
                    break;
            }
        }
        base.TrackAnalyticsEvent(kind, connectionId);
    }
}
