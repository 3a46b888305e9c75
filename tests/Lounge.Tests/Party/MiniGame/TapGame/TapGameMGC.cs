using System.Numerics;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.MiniGame.Payloads;

namespace Lounge.Tests.Party.MiniGame.TapGame;

/// <summary>
/// A small mini-game on the host: each round opens the tap screen on every phone; a phone answers with a tap
/// worth some points; when every phone player has tapped (or the game is told to), the round finishes. The
/// players' avatars stand on the scene's spawn points and leave with their players.
/// </summary>
public sealed class TapGameMGC : BaseMiniGameController
{
    public const string TapScreen = "TapScreen";
    public const int TapEvent = 10000;
    public const int ReadyEvent = 10001;
    public const int RoundUpdate = 1;

    public ScenePlayerBehaviour? _avatarBlueprint;

    private bool _roundFinishing;

    /// <summary>What the game's event handler received: (connection id, event id, payload).</summary>
    public List<(int Player, int EventId, string? Payload)> Events { get; } = [];

    /// <summary>Phone players who tapped in the current round.</summary>
    public HashSet<int> Tapped { get; } = [];

    /// <summary>When set, a round ends as soon as every phone player has tapped.</summary>
    public bool FinishWhenAllTapped { get; set; } = true;

    /// <summary>The sum of the players' first sticks this frame (the per-frame step reads every player's input).</summary>
    public Vector2 InputSum { get; private set; }

    public override (int First, int Last) GameEventIdRange => (TapEvent, ReadyEvent);

    /// <summary>When cleared the game gives no round maximum (as the base controller).</summary>
    public bool ReportsRoundMaxScore { get; set; } = true;

    /// <summary>The most a tap can win.</summary>
    public override int RoundMaxScore => ReportsRoundMaxScore ? (GameConfiguration as TapGameConfiguration)?.MaxTapPoints ?? 10 : 0;

    public override int RoundPlayersScoredCount => PlayersData.Values.Count(p => p.RoundScoreDelta > 0);

    protected override void Start()
    {
        base.Start();
        if (ScenePlayersController.DoesInstanceExist() is not { } scene) return;
        scene.ConfigureSceneSpawnPoints();
        scene.SetScenePlayerBlueprint(_avatarBlueprint);
    }

    protected override void Update()
    {
        var sum = Vector2.Zero;
        foreach (var player in PlayersData.Values)
            if (player.PlayerBehaviour is { } behaviour) sum += behaviour.Analog1Input;
        InputSum = sum;
    }

    public override void HandleClientGameEvent(PlayerData player, int eventKind, string? payload)
    {
        Events.Add((player.ConnectionId, eventKind, payload));
        if (eventKind != TapEvent || State != MiniGameState.InGame || !payload.FromJson(out ScreenDataIntegerPayload tap)) return;
        if (!Tapped.Add(player.ConnectionId)) return;
        var max = (GameConfiguration as TapGameConfiguration)?.MaxTapPoints ?? 10;
        player.AddRoundScore(Math.Clamp(tap.Value, 0, max));
        if (FinishWhenAllTapped && AllPhonesTapped()) TryFinishRound();
    }

    // Once per round: a leave after the last tap must not finish the same round again.
    private void TryFinishRound()
    {
        if (_roundFinishing) return;
        _roundFinishing = true;
        FinishRound();
    }

    private bool AllPhonesTapped()
    {
        foreach (var player in PlayersData.Values)
            if (player.IsMobile && !player.IsBot && !Tapped.Contains(player.ConnectionId)) return false;
        return true;
    }

    /// <summary>Best score first; equal scores by player index.</summary>
    public override List<PlayerData> GetPlayersOrderedByRank() =>
        [.. PlayersData.Values.OrderByDescending(p => p.Score).ThenBy(p => p.PlayerIndex)];

    public override void OnGameMessageHighPriority(GameMessage message)
    {
        base.OnGameMessageHighPriority(message);
        switch ((GameMessageKind)message.GetMessageKind())
        {
            case GameMessageKind.GameInitializing:
                foreach (var player in PlayersData.Values) ScenePlayersController.DoesInstanceExist()?.SpawnScenePlayer(player)?.SetPlayerData(player);
                break;
            case GameMessageKind.RoundStart:
                Tapped.Clear();
                _roundFinishing = false;
                OpenScreenInAllClients(TapScreen, new ScreenDataIntegerPayload(((RoundStartMsg)message).RoundIndex));
                break;
            case GameMessageKind.RoundFinishTransition:
                UpdateScreenInAllClients(RoundUpdate, new ScreenDataBooleanPayload(true));
                break;
        }
    }

    public override void InitializeConnectedPlayer(PlayerData player)
    {
        var known = PlayersData.ContainsKey(player.ConnectionId);
        base.InitializeConnectedPlayer(player);
        // A player joining later gets an avatar at once; those of the start get theirs with the initialising message.
        if (!known && State != MiniGameState.NotInitialized) ScenePlayersController.DoesInstanceExist()?.SpawnScenePlayer(player)?.SetPlayerData(player);
    }

    public override void OnPlayerLeave(PlayerData player)
    {
        base.OnPlayerLeave(player);
        if (ScenePlayersController.DoesInstanceExist() is { } scene && scene.ScenePlayers.ContainsKey(player)) scene.DespawnScenePlayer(player);
        // The others play on; with nobody left the round, and so the game, ends.
        if (FinishWhenAllTapped && State == MiniGameState.InGame && AllPhonesTapped()) TryFinishRound();
    }
}
