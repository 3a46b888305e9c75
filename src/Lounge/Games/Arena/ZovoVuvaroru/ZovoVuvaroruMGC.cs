using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Cameras;
using Lounge.Engine.Logging;
using Lounge.Engine.Rendering;
using Lounge.Framework.Core;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Payloads;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.Players;

namespace Lounge.Games.Arena.ZovoVuvaroru;

/// <summary>
/// ZovoVuvaroru's host controller: a co-operative arena where every player's avatar fires on its own at the nearest
/// enemy while endless waves close in from outside the camera's view. A round starts the waves (one frame after its
/// start) and lasts the configured time or until every avatar is down; each kill scores for the player whose shot
/// made it, and the rounds of the configuration follow with the best scorer as the winner.
/// </summary>
public sealed partial class ZovoVuvaroruMGC : BaseMiniGameController
{
    public const string SpawnFailedError = "[ZovoVuvaroruMGC.InitializeConnectedPlayer] Could not spawn scene player";
    public const string LeakingListenerWarning = "[ZovoVuvaroruMGC.OnPlayerInputActionChanged] PlayerSceneObject not found, possible leaking action listener!";
    public const float TargetWeight = 1f, TargetRadius = 3f;

    public enum ZovoVuvaroruGameState
    {
        None = 0,
        SafeArea = 1,
        WaveActive = 2,
        WaveFinished = 3,
        GameFinished = 4,
    }

    internal ZovoVuvaroruScenePlayer? _zovoVuvaroruScenePlayerBlueprint;
    internal SceneCamera? _mainCamera;
    internal CameraTargetGroup? _cameraTargetGroup;
    internal EnemyWaveController? _waves;
    internal float _playersBoundRadius = 10f;

    private readonly OrderedDictionary<PlayerData, ZovoVuvaroruScenePlayer?> _scenePlayers = [];
    private readonly List<ZovoVuvaroruScenePlayer?> _avatars = [];
    private ZovoVuvaroruGameState _currentGameState;
    private ScenePlayersController? _subscribedScenePlayers;
    private NetworkPlayersController? _subscribedPlayers;
    private Action<PlayerData, ScenePlayerBehaviour?>? _onScenePlayerChanged;
    private Action<PlayerData, PlayerDataType>? _onPlayerDataChanged;
    private Action<int>? _onWaveEnded;
    private Action<ZovoVuvaroruEnemy>? _onEnemyKilled;

    public static ZovoVuvaroruMGC? Current => DoesInstanceExist() as ZovoVuvaroruMGC;

    public IReadOnlyDictionary<PlayerData, ZovoVuvaroruScenePlayer?> ScenePlayers => _scenePlayers;
    public ZovoVuvaroruGameState CurrentGameState => _currentGameState;

    /// <summary>The avatars of <see cref="ScenePlayers"/> in its order, for walks that allocate nothing.</summary>
    public IReadOnlyList<ZovoVuvaroruScenePlayer?> Avatars => _avatars;
    public EnemyWaveController? Waves => _waves;
    public SceneCamera? MainCamera => _mainCamera;
    public CameraTargetGroup? CameraTargetGroup => _cameraTargetGroup;
    public float PlayersBoundRadius => _playersBoundRadius;
    public ZovoVuvaroruConfiguration? ZovoVuvaroruConfiguration => GameConfiguration as ZovoVuvaroruConfiguration;

    /// <summary>Seconds of game time a round's waves run.</summary>
    public float RoundSeconds => ZovoVuvaroruConfiguration?.RoundTimeInSeconds ?? 90;

    /// <summary>Seconds of game time since the current round started.</summary>
    public float RoundElapsed => Now - _roundStartTime;

    protected override void Start()
    {
        base.Start();
        if (!IsRegisteredInstance || !GameObject.ActiveInHierarchy) return;
        var scenePlayers = ScenePlayersController.Instance;
        if (scenePlayers is not null)
        {
            scenePlayers.SetScenePlayerBlueprint(_zovoVuvaroruScenePlayerBlueprint);
            scenePlayers.ConfigureSceneSpawnPoints();
        }
        if (IsAlive(_waves))
        {
            _waves.MainCamera = _mainCamera;
            _onWaveEnded = OnWaveEnded;
            _onEnemyKilled = OnEnemyKilled;
            _waves.OnWaveEnded += _onWaveEnded;
            _waves.OnEnemyKilled += _onEnemyKilled;
        }
        if (scenePlayers is not null) ConfigureAllScenePlayers(scenePlayers.ScenePlayers);
        _onScenePlayerChanged = (player, avatar) => ConfigureScenePlayer(player, avatar as ZovoVuvaroruScenePlayer);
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
        if (IsAlive(_waves))
        {
            _waves.OnWaveEnded -= _onWaveEnded;
            _waves.OnEnemyKilled -= _onEnemyKilled;
        }
        _subscribedScenePlayers = null;
        _subscribedPlayers = null;
    }

    public override void OnGameMessageHighPriority(GameMessage message)
    {
        base.OnGameMessageHighPriority(message);
        switch ((GameMessageKind)message.GetMessageKind())
        {
            case GameMessageKind.GameIntro:
                if (ScenePlayersController.DoesInstanceExist() is { } scenePlayers)
                {
                    scenePlayers.ResetAllSpawnedScenePlayers();
                    ConfigureAllScenePlayers(scenePlayers.ScenePlayers);
                }
                break;
            case GameMessageKind.RoundStart:
                foreach (var avatar in _scenePlayers.Values)
                    if (IsAlive(avatar)) avatar.ResetScenePlayer();
                SetGameState(ZovoVuvaroruGameState.SafeArea);
                break;
            case GameMessageKind.RoundFinish:
                // Without a round count the game is endless: round 0 starts again. With one, the framework has
                // queued the next round or the game's finish already.
                if (GameConfiguration is not { UseRoundCount: true } && _currentGameState != ZovoVuvaroruGameState.GameFinished) StartRound(0);
                break;
            case GameMessageKind.GameFinish:
                SetGameState(ZovoVuvaroruGameState.GameFinished);
                break;
        }
    }

    protected override void Update()
    {
        base.Update();
        switch (_currentGameState)
        {
            case ZovoVuvaroruGameState.SafeArea:
                _waves?.StartNextWave();
                SetGameState(ZovoVuvaroruGameState.WaveActive);
                break;
            case ZovoVuvaroruGameState.WaveActive when RoundIsOver():
                if (IsAlive(_waves)) _waves.EndWaves();
                else SetGameState(ZovoVuvaroruGameState.WaveFinished);
                break;
        }
    }

    /// <summary>The round's time is up, or no avatar is left standing.</summary>
    public bool RoundIsOver()
    {
        if (RoundElapsed >= RoundSeconds) return true;
        foreach (var avatar in _scenePlayers.Values)
            if (IsAlive(avatar) && !avatar.IsIncapacitated && !avatar.IsDead) return false;
        return true;
    }

    private void OnWaveEnded(int wave)
    {
        if (_currentGameState == ZovoVuvaroruGameState.WaveActive) SetGameState(ZovoVuvaroruGameState.WaveFinished);
    }

    /// <summary>
    /// Enters a state. WaveFinished ends the round once (control is taken back until the next round's waves), and
    /// WaveActive gives every avatar control, each phone its controller.
    /// </summary>
    public void SetGameState(ZovoVuvaroruGameState state)
    {
        switch (state)
        {
            case ZovoVuvaroruGameState.WaveFinished:
                if (_currentGameState != ZovoVuvaroruGameState.WaveActive) return;
                _currentGameState = state;
                _waves?.StopWaves();
                SetControl(false);
                FinishRound();
                return;
            case ZovoVuvaroruGameState.WaveActive:
                SetControl(true);
                break;
            case ZovoVuvaroruGameState.GameFinished:
                _waves?.StopWaves();
                SetControl(false);
                break;
        }
        _currentGameState = state;
    }

    /// <summary>Gives or takes every avatar's control; the phones in control open their controller or close it.</summary>
    private void SetControl(bool allow)
    {
        foreach (var (player, avatar) in _scenePlayers)
        {
            if (!IsAlive(avatar)) continue;
            avatar.MiniGameAllowsControl = allow;
            if (allow) OpenController(player);
            else if (PlayersData.ContainsKey(player.ConnectionId)) CloseScreenOnClient(player);
        }
    }

    /// <summary>Opens the player's phone controller, with the upgrade buttons when an upgrade is on offer.</summary>
    private void OpenController(PlayerData player)
    {
        if (!PlayersData.ContainsKey(player.ConnectionId)) return;
        var offered = HasUpgradeOffer(player);
        OpenScreenOnClient(UpgradeScreenId, player, new ZovoVuvaroruScreenSetupConfig(offered, null));
        if (offered) UpdateScreenOnClient((int)ZovoVuvaroruEventsEnum.SetUpgradeChoiceAvailable, player, new ScreenDataBooleanPayload(true));
    }

    /// <summary>The player whose shot made a kill scores a point.</summary>
    private void OnEnemyKilled(ZovoVuvaroruEnemy enemy)
    {
        if (enemy.LastHitBy is not { } player || !PlayersData.ContainsKey(player.ConnectionId)) return;
        player.AddRoundScore(1);
        OnPlayerKill(player);
    }

    /// <summary>By score, highest first; equal scores keep the table's order.</summary>
    public override List<PlayerData> GetPlayersOrderedByRank() => [.. PlayersData.Values.OrderByDescending(p => p.Score)];

    /// <summary>The standing avatar nearest a point; the first in the map on equal distances.</summary>
    public ZovoVuvaroruScenePlayer? GetClosestAlivePlayer(Vector3 position)
    {
        ZovoVuvaroruScenePlayer? best = null;
        var shortest = float.PositiveInfinity;
        foreach (var avatar in _scenePlayers.Values)
        {
            if (!IsAlive(avatar) || avatar.IsIncapacitated || avatar.IsDead || avatar.CharacterController is not { } body || !IsAlive(body)) continue;
            var distance = Vector3.Distance(position, body.Transform.Position);
            if (distance < shortest)
            {
                shortest = distance;
                best = avatar;
            }
        }
        return best;
    }
}
