using System.Collections;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Localization;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Services.Analytics;
using Lounge.Party.MiniGame.Messages;
using Lounge.Games.Word.Zodarerudoz.Payloads;

namespace Lounge.Games.Word.Zodarerudoz;

/// <summary>
/// The flow both modes share on the host: the word grid and its deck of clue cards, the narrator rotation, the
/// hand-out and confirmation of a card, the start of guessing, the picks, the bots and the departures. Each mode
/// adds how a round is decided.
/// </summary>
public abstract partial class ZodarerudozBaseMGC : BaseMiniGameController
{
    public const string WordsTerm = "ZODARERUDOZ/WORDS";
    public const string ShortWordListError = "[{0}.ConfigureWordGrid] The word list holds {1} words; a {2} by {2} grid needs {3}. The game has no cards.";
    public const string BadPayloadLog = "[{0}.HandleClientGameEvent] Dropped event {1} of player {2}: its payload does not parse.";
    public const string OutsideGridLog = "[{0}.HandleClientGameEvent] Dropped event {1} of player {2}: cell {3} is outside the {4} by {4} grid.";
    public const string NotNarratorLog = "[{0}.HandleClientGameEvent] Dropped event {1} of player {2}: the player is not the narrator.";
    public const string NotNowLog = "[{0}.HandleClientGameEvent] Dropped event {1} of player {2}: not expected in phase {3}.";
    public const string DifficultyParameter = "mg_setup_difficulty";
    public const string PickRefusedLog = "[{0}.SetPlayerGuess] Dropped the pick of player {1}: the player may not pick now.";

    /// <summary>The localised term of the word list (scene content).</summary>
    internal string _wordsTerm = WordsTerm;

    protected readonly List<PlayerData> _botPlayers = [];
    protected ZodarerudozGamePhase _zodarerudozGamePhase;
    protected string[] _allWords = [];
    protected readonly List<short> _rowWordIds = [];
    protected readonly List<short> _columnWordIds = [];
    protected readonly List<ClueCard> _availableClueCards = [];
    protected PlayerData? _activeNarratorPlayer;
    protected ClueCard _activeNarratorClueCard;
    protected bool _waitingNarratorConfirmation;
    protected readonly OrderedDictionary<int, ClueCard> _playerGuesses = [];
    protected readonly List<int> _narratorHistory = [];

    // The guessers when the guessing started: a player who joins mid-round has no screen until the next round.
    private readonly HashSet<int> _roundGuesserIds = [];
    protected int _rightGuessesCount;

    // Set by the final vote, cleared by the next narrator choice: departures while a result shows leave the round alone.
    protected bool _roundDecided;
    private bool _gameStarted;
    private bool _gameFinishing;

    /// <summary>Rows and columns of the grid, from the mode's configuration.</summary>
    public abstract short GridSize { get; }

    public ZodarerudozGamePhase GamePhase => _zodarerudozGamePhase;

    public PlayerData? ActiveNarratorPlayer => _activeNarratorPlayer;

    public ClueCard ActiveNarratorClueCard => _activeNarratorClueCard;

    public IReadOnlyList<ClueCard> AvailableClueCards => _availableClueCards;

    public IReadOnlyList<short> RowWordIds => _rowWordIds;

    public IReadOnlyList<short> ColumnWordIds => _columnWordIds;

    public IReadOnlyList<int> NarratorHistory => _narratorHistory;

    /// <summary>The latest pick of each guesser, by connection id, in the order of first picks.</summary>
    public IReadOnlyDictionary<int, ClueCard> PlayerGuesses => _playerGuesses;

    public IReadOnlyList<PlayerData> BotPlayers => _botPlayers;

    public override (int First, int Last) GameEventIdRange =>
        ((int)ZodarerudozEventsEnum.ClientConfirmedNarratorStatus, (int)ZodarerudozEventsEnum.ClientNarratorStartGuessing);

    protected override void Start()
    {
        base.Start();
        if (GameConfiguration is null) return;
        InitializeGameConfiguration();
        ConfigureWordGrid();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ZodarerudozWordLibrary.Clear();
    }

    /// <summary>Takes the running configuration as the mode's own type.</summary>
    protected abstract void InitializeGameConfiguration();

    private string ScreenId => _clientScreenConfig?.ScreenId ?? "";

    private static string HostLanguage => LocalizationController.DoesInstanceExist()?.GetActiveLanguage() ?? "";

    protected ZodarerudozSetupScreenPayload SetupPayload(ZodarerudozGamePhase phase) => new(_rowWordIds, _columnWordIds, phase, HostLanguage);

    private void ConfigureWordGrid()
    {
        var localization = LocalizationController.DoesInstanceExist();
        _allWords = ZodarerudozUtils.SplitWords(localization?.GetTranslation(_wordsTerm));
        var n = GridSize;
        _rowWordIds.Clear();
        _columnWordIds.Clear();
        _availableClueCards.Clear();
        if (_allWords.Length < 2 * n)
        {
            // The draw needs 2n different words; with fewer the deck stays empty and the first round ends the game.
            Log.Error(ShortWordListError, ClassName, _allWords.Length, n, 2 * n);
            ZodarerudozWordLibrary.Configure(_allWords, _rowWordIds, _columnWordIds);
            return;
        }
        var random = DeviceRuntime.CurrentOrThrow.Random;
        var used = new HashSet<int>();
        short Draw()
        {
            int id;
            do id = random.Next(_allWords.Length);
            while (!used.Add(id));
            return (short)id;
        }
        for (short i = 0; i < n; i++)
        {
            _rowWordIds.Add(Draw());
            for (short j = 0; j < n; j++)
            {
                if (i == 0) _columnWordIds.Add(Draw());
                _availableClueCards.Add(new ClueCard(i, j));
            }
        }
        ZodarerudozWordLibrary.Configure(_allWords, _rowWordIds, _columnWordIds);
        OpenScreenInAllClients(ScreenId, SetupPayload(_zodarerudozGamePhase));
    }

    public override void OnGameMessageHighPriority(GameMessage message)
    {
        base.OnGameMessageHighPriority(message);
        switch ((GameMessageKind)message.GetMessageKind())
        {
            case GameMessageKind.GameIntro:
                _gameStarted = true;
                // The setup may have changed the grid's size since the draw at start.
                if (_rowWordIds.Count != GridSize) ConfigureWordGrid();
                break;
            case GameMessageKind.RoundStartTransition:
                if (_availableClueCards.Count > 0) OpenScreenInAllClients(ScreenId, SetupPayload(ZodarerudozGamePhase.None));
                else FinishGameOnce();
                break;
            case GameMessageKind.RoundStart:
                // A round queued behind the one that found the deck empty does not start.
                if (!_gameFinishing) SetGamePhase(ZodarerudozGamePhase.Neutral);
                break;
            case GameMessageKind.RoundFinishTransition:
                SetGamePhase(ZodarerudozGamePhase.None);
                break;
        }
    }

    // The game's intro carries the grid size as the setup's difficulty.
    public override void TrackAnalyticsEvent(GameMessageKind kind, int? connectionId = null)
    {
        if (kind == GameMessageKind.GameIntro) AnalyticsController.DoesInstanceExist()?.AddAnalyticsParameter(DifficultyParameter, (int)GridSize);
        base.TrackAnalyticsEvent(kind, connectionId);
    }

    private void FinishGameOnce()
    {
        if (_gameFinishing) return;
        _gameFinishing = true;
        FinishGame();
    }

    /// <summary>The players of the table by score, highest first; equal scores keep the table's order.</summary>
    public override List<PlayerData> GetPlayersOrderedByRank() => [.. PlayersData.Values.OrderByDescending(p => p.Score)];

    public override void InitializeConnectedPlayer(PlayerData player)
    {
        var known = PlayersData.ContainsKey(player.ConnectionId);
        base.InitializeConnectedPlayer(player);
        if (!known && player.IsBot && PlayersData.ContainsKey(player.ConnectionId)) _botPlayers.Add(player);
    }

    public override void DestroyConnectedPlayer(PlayerData? player)
    {
        base.DestroyConnectedPlayer(player);
        if (player is null) return;
        _botPlayers.Remove(player);
        // A leaver's pick would count as a guess of nobody: it goes with the player.
        _playerGuesses.Remove(player.ConnectionId);
        if (_gameStarted && PlayersData.Count < (GameConfiguration?.MinimumPlayers ?? 0)) FinishGameOnce();
        if (_roundDecided) return;
        if (ReferenceEquals(player, _activeNarratorPlayer))
        {
            TryReturnClueCardToAvailable();
            SetGamePhase(ZodarerudozGamePhase.Neutral);
        }
        CheckPlayerGuesses();
    }

    /// <summary>Records the round's guessers when the guessing starts: every player of the table but the narrator.</summary>
    protected void RecordRoundGuessers()
    {
        _roundGuesserIds.Clear();
        foreach (var id in PlayersData.Keys)
            if (id != _activeNarratorPlayer?.ConnectionId) _roundGuesserIds.Add(id);
    }

    /// <summary>
    /// How many picks decide the round: the round's guessers still in the game. A player who joined during the
    /// round cannot pick (its phone gets the screen at the next round) and so is not waited for.
    /// </summary>
    protected int RequiredGuesses()
    {
        var count = 0;
        foreach (var id in _roundGuesserIds)
            if (PlayersData.ContainsKey(id)) count++;
        return count;
    }

    private void TryReturnClueCardToAvailable()
    {
        if (!_availableClueCards.Contains(_activeNarratorClueCard)) _availableClueCards.Add(_activeNarratorClueCard);
    }
}
