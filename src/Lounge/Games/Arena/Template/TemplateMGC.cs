using Lounge.Engine.Logging;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.MiniGame.Payloads;
using Lounge.Party.Players;

namespace Lounge.Games.Arena.Template;

/// <summary>
/// The smallest complete game on the host: every player may get a walking avatar, every phone a test button that is
/// usable while a round runs; the first tap of a round scores a point and finishes the round.
/// </summary>
public sealed class TemplateMGC : BaseMiniGameController
{
    public const string SpawnFailedError = "[TemplateMGC.InitializeConnectedPlayer] Could not spawn scene player";
    public const string NoAvatarWarning = "[TemplateMiniGameController.OnPlayerInputActionChanged] PlayerSceneObject not found, possible leaking action listener!";
    public const string PayloadLog = "[TemplateMiniGameController.HandleClientGameEvent] Got payload from client {0}: {1}";
    public const string LateTapLog = "[TemplateMiniGameController.HandleClientGameEvent] Dropped the tap of client {0}: round {1} is not being played or is finishing.";
    public const string RepeatedFinishRoundWarning = "[TemplateMGC.FinishRound] Round {0} is finishing already.";
    public const string RepeatedFinishGameWarning = "[TemplateMGC.FinishGame] The game is finishing already.";
    public const string SetupTestValue = "Template test!";

    internal bool _useScenePlayers = true;
    internal TemplateScenePlayer? _templateScenePlayerBlueprint;

    private IReadOnlyDictionary<int, ScenePlayerBehaviour>? _scenePlayers;
    private int _finishedRound = -1;
    private bool _gameFinishing;

    public override (int First, int Last) GameEventIdRange => ((int)TemplateEventsEnum.TestButtonClicked, (int)TemplateEventsEnum.TestButtonClicked);

    public bool UseScenePlayers => _useScenePlayers;

    /// <summary>A round is worth one point.</summary>
    public override int RoundMaxScore => 1;

    public override int RoundPlayersScoredCount
    {
        get
        {
            var scored = 0;
            foreach (var player in PlayersData.Values)
                if (player.RoundScoreDelta > 0) scored++;
            return scored;
        }
    }

    /// <summary>The avatars by connection id (the scene players controller's own map), when avatars are used.</summary>
    public IReadOnlyDictionary<int, ScenePlayerBehaviour>? ScenePlayers => _scenePlayers;

    /// <summary>True from the round's first scoring tap (or any finish) to the next round's start.</summary>
    public bool RoundFinishing => _finishedRound == _currentRoundIndex;

    protected override void Start()
    {
        base.Start();
        if (!IsRegisteredInstance || !_useScenePlayers || ScenePlayersController.DoesInstanceExist() is not { } scene) return;
        scene.SetScenePlayerBlueprint(_templateScenePlayerBlueprint);
        scene.ConfigureSceneSpawnPoints();
        _scenePlayers = scene.ScenePlayersByConnectionId;
    }

    public override void InitializeConnectedPlayer(PlayerData player)
    {
        base.InitializeConnectedPlayer(player);
        if (_useScenePlayers)
        {
            var avatar = ScenePlayersController.DoesInstanceExist()?.SpawnScenePlayer(player);
            if (avatar is null)
            {
                Log.Error(SpawnFailedError);
                return;
            }
            avatar.SetPlayerData(player);
            avatar.GameObject.SetActive(true);
        }
        if (_clientScreenConfig is { } screen) OpenScreenOnClient(screen.ScreenId, player, new TemplateScreenSetupConfig(false, SetupTestValue));
    }

    public override void DestroyConnectedPlayer(PlayerData? player)
    {
        base.DestroyConnectedPlayer(player);
        if (!_useScenePlayers || player is null || ScenePlayersController.DoesInstanceExist() is not { } scene) return;
        if (scene.ScenePlayers.ContainsKey(player)) scene.DespawnScenePlayer(player);
    }

    public override void OnGameMessageHighPriority(GameMessage message)
    {
        base.OnGameMessageHighPriority(message);
        switch ((GameMessageKind)message.GetMessageKind())
        {
            case GameMessageKind.RoundStartTransition:
                // The leader's phone shows its pad from the setup on: every round brings the phones back to the button.
                if (_clientScreenConfig is { } screen) OpenScreenInAllClients(screen.ScreenId, new TemplateScreenSetupConfig(false, SetupTestValue));
                if (!_useScenePlayers) break;
                ScenePlayersController.DoesInstanceExist()?.ResetAllSpawnedScenePlayers();
                if (_scenePlayers is not null)
                    foreach (var avatar in _scenePlayers.Values)
                        if (avatar is TemplateScenePlayer walker && IsAlive(walker)) walker.ResetScenePlayer();
                break;
            case GameMessageKind.RoundStart:
                UpdateScreenInAllClients((int)TemplateEventsEnum.SetTestButtonAvailableStatus, new ScreenDataBooleanPayload(true));
                break;
            case GameMessageKind.RoundFinishTransition:
                UpdateScreenInAllClients((int)TemplateEventsEnum.SetTestButtonAvailableStatus, new ScreenDataBooleanPayload(false));
                break;
        }
    }

    public override void OnPlayerInputActionChanged(int connectionId, VirtualInputAction flags)
    {
        base.OnPlayerInputActionChanged(connectionId, flags);
        if (!_useScenePlayers || _scenePlayers is null) return;
        if (_scenePlayers.TryGetValue(connectionId, out var avatar) && IsAlive(avatar)) avatar.HandlePlayerInput(flags);
        else Log.Warning(NoAvatarWarning);
    }

    /// <summary>
    /// The first tap of a running round scores one point and finishes the round; a tap outside a round, or after the
    /// round's first (two phones in one frame), is dropped.
    /// </summary>
    public override void HandleClientGameEvent(PlayerData player, int eventKind, string? payload)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (eventKind != (int)TemplateEventsEnum.TestButtonClicked || !payload.FromJson(out TestEvent _)) return;
        Log.Info(PayloadLog, player.ConnectionId, LogText.Quote(payload));
        if (State != MiniGameState.InGame || RoundFinishing)
        {
            Log.Info(LateTapLog, player.ConnectionId, _currentRoundIndex);
            return;
        }
        player.AddRoundScore(1);
        FinishRound();
    }

    /// <summary>Once per round: a second call in the same round queues nothing.</summary>
    public override void FinishRound()
    {
        if (RoundFinishing)
        {
            Log.Warning(RepeatedFinishRoundWarning, _currentRoundIndex);
            return;
        }
        _finishedRound = _currentRoundIndex;
        base.FinishRound();
    }

    /// <summary>Once per game.</summary>
    public override void FinishGame()
    {
        if (_gameFinishing)
        {
            Log.Warning(RepeatedFinishGameWarning);
            return;
        }
        _gameFinishing = true;
        base.FinishGame();
    }

    /// <summary>Highest score first; equal scores in table order.</summary>
    public override List<PlayerData> GetPlayersOrderedByRank() => [.. PlayersData.Values.OrderByDescending(static p => p.Score)];
}
