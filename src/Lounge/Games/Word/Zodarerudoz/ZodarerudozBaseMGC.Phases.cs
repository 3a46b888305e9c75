using System.Collections;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Party.Players;
using Lounge.Party.MiniGame.Payloads;
using Lounge.Games.Word.Zodarerudoz.Payloads;

namespace Lounge.Games.Word.Zodarerudoz;

public abstract partial class ZodarerudozBaseMGC
{
    /// <summary>Seconds a bot narrator waits before it lets the guessing begin.</summary>
    public const float BotNarrationSeconds = 3f;

    /// <summary>Records the phase, acts on it, runs the bots' step and raises the phase event.</summary>
    public void SetGamePhase(ZodarerudozGamePhase phase)
    {
        var previous = _zodarerudozGamePhase;
        _zodarerudozGamePhase = phase;
        switch (phase)
        {
            case ZodarerudozGamePhase.None:
                UpdateScreenInAllClients((int)ZodarerudozEventsEnum.SetClientGamePhase, new ClientPhasePayload(ZodarerudozGamePhase.None));
                break;
            case ZodarerudozGamePhase.Neutral:
                _activeNarratorPlayer = null;
                _activeNarratorClueCard.IsActive = false;
                _waitingNarratorConfirmation = false;
                _playerGuesses.Clear();
                _roundDecided = false;
                var next = GetNextNarratorPlayer();
                foreach (var player in PlayersData.Values)
                    if (!ReferenceEquals(player, next))
                        UpdateScreenOnClient((int)ZodarerudozEventsEnum.SetClientGamePhase, player, new ClientPhasePayload(ZodarerudozGamePhase.Neutral));
                if (!TrySetNarratorPlayer(next)) FinishRound();
                break;
            case ZodarerudozGamePhase.Narration:
                foreach (var player in PlayersData.Values)
                    if (!ReferenceEquals(player, _activeNarratorPlayer))
                        UpdateScreenOnClient((int)ZodarerudozEventsEnum.SetClientAsGuesser, player, null);
                break;
            case ZodarerudozGamePhase.Guess:
                if (previous == ZodarerudozGamePhase.Narration && _activeNarratorClueCard.IsActive && _activeNarratorPlayer is not null)
                {
                    UpdateScreenInAllClients((int)ZodarerudozEventsEnum.SetClientGamePhase, new ClientPhasePayload(ZodarerudozGamePhase.Guess));
                    RecordRoundGuessers();
                    OnGuessingStarted();
                }
                else if (!ContinueAfterRefusedGuessStart) return;
                break;
        }
        UpdateBotsPhase(phase);
        RaiseGamePhaseChanged(_zodarerudozGamePhase);
    }

    /// <summary>Whether a start of guessing that did not start still runs the bots' step and the phase event.</summary>
    protected abstract bool ContinueAfterRefusedGuessStart { get; }

    /// <summary>Guessing has started: the mode's voters and timers.</summary>
    protected abstract void OnGuessingStarted();

    protected abstract void RaiseGamePhaseChanged(ZodarerudozGamePhase phase);

    protected abstract void RaisePlayerGuessed(PlayerData player, short row, short column);

    /// <summary>After an accepted pick and after a departure: the mode's check of the picks.</summary>
    protected abstract void CheckPlayerGuesses();

    /// <summary>The next narrator: the lowest connection id of the table that has not narrated in this cycle.</summary>
    public PlayerData? GetNextNarratorPlayer() =>
        ChooseNextNarratorId(PlayersData.Keys, _narratorHistory) is { } id && PlayersData.TryGetValue(id, out var player) ? player : null;

    /// <summary>
    /// The lowest id not in the history, appended to it; when every id is there the cycle starts again from an
    /// empty history. Ids of players who left stay in the history until it is emptied. None for no ids.
    /// </summary>
    public static int? ChooseNextNarratorId(IEnumerable<int> tableIds, List<int> history)
    {
        for (var attempt = 0; attempt < 2; attempt++)
        {
            int? best = null;
            var any = false;
            foreach (var id in tableIds)
            {
                any = true;
                if (!history.Contains(id) && (best is null || id < best)) best = id;
            }
            if (!any) return null;
            if (best is { } found)
            {
                history.Add(found);
                return found;
            }
            history.Clear();
        }
        return null;
    }

    /// <summary>Gives the player a card drawn from the deck; a bot confirms at once, a phone is told its cell.</summary>
    public bool TrySetNarratorPlayer(PlayerData? player)
    {
        if (_zodarerudozGamePhase != ZodarerudozGamePhase.Neutral || _availableClueCards.Count == 0 || player is null) return false;
        var card = _availableClueCards[DeviceRuntime.CurrentOrThrow.Random.Next(_availableClueCards.Count)];
        card.IsActive = false;
        _activeNarratorPlayer = player;
        _activeNarratorClueCard = card;
        _waitingNarratorConfirmation = true;
        var cell = new CoordinatePayload(card.RowIndex, card.ColumnIndex);
        if (player.IsBot) HandleClientGameEvent(player, (int)ZodarerudozEventsEnum.ClientConfirmedNarratorStatus, ScreenDataPayloadExtensions.ToJson(cell));
        else UpdateScreenOnClient((int)ZodarerudozEventsEnum.SetClientAsNarrator, player, cell);
        return true;
    }

    public override void HandleClientGameEvent(PlayerData player, int eventKind, string? payload)
    {
        if (player is null) return;
        switch ((ZodarerudozEventsEnum)eventKind)
        {
            case ZodarerudozEventsEnum.ClientConfirmedNarratorStatus:
                if (!TryReadCell(player, eventKind, payload, out var confirmed)) return;
                OnNarratorConfirmation(player, eventKind, confirmed);
                break;
            case ZodarerudozEventsEnum.ClientGuessCoordinate:
                if (!TryReadCell(player, eventKind, payload, out var pick)) return;
                SetPlayerGuess(player, pick.RowIndex, pick.ColumnIndex);
                break;
            case ZodarerudozEventsEnum.ClientNarratorStartGuessing:
                if (!ReferenceEquals(player, _activeNarratorPlayer)) Log.Info(NotNarratorLog, ClassName, eventKind, player.ConnectionId);
                else if (_zodarerudozGamePhase != ZodarerudozGamePhase.Narration) Log.Info(NotNowLog, ClassName, eventKind, player.ConnectionId, _zodarerudozGamePhase);
                else SetGamePhase(ZodarerudozGamePhase.Guess);
                break;
        }
    }

    private bool TryReadCell(PlayerData player, int eventKind, string? payload, out CoordinatePayload cell)
    {
        if (!payload.FromJson(out cell))
        {
            OutsideInput.Refused(LogLevel.Info, BadPayloadLog, ClassName, eventKind, player.ConnectionId);
            return false;
        }
        var n = GridSize;
        if (cell.RowIndex < 0 || cell.RowIndex >= n || cell.ColumnIndex < 0 || cell.ColumnIndex >= n)
        {
            OutsideInput.Refused(LogLevel.Info, OutsideGridLog, ClassName, eventKind, player.ConnectionId, "(" + cell.RowIndex + ", " + cell.ColumnIndex + ")", n);
            return false;
        }
        return true;
    }

    private void OnNarratorConfirmation(PlayerData sender, int eventKind, CoordinatePayload cell)
    {
        if (!_waitingNarratorConfirmation) return;
        // Only the narrator's own phone confirms, once: another phone, or a repeat, must not take the round away.
        if (!ReferenceEquals(sender, _activeNarratorPlayer))
        {
            Log.Info(NotNarratorLog, ClassName, eventKind, sender.ConnectionId);
            return;
        }
        if (_activeNarratorClueCard.IsActive)
        {
            Log.Info(NotNowLog, ClassName, eventKind, sender.ConnectionId, _zodarerudozGamePhase);
            return;
        }
        if (ConfirmNarratorPlayer(sender, cell.RowIndex, cell.ColumnIndex)) SetGamePhase(ZodarerudozGamePhase.Narration);
        else SetGamePhase(ZodarerudozGamePhase.Neutral);
    }

    /// <summary>Takes the narrator's card out of the deck; true when the sender confirmed the cell it was given.</summary>
    public bool ConfirmNarratorPlayer(PlayerData sender, short row, short column)
    {
        _availableClueCards.Remove(_activeNarratorClueCard);
        if (!ReferenceEquals(sender, _activeNarratorPlayer) || _activeNarratorClueCard.IsActive || _activeNarratorClueCard != new ClueCard(row, column)) return false;
        _activeNarratorClueCard.IsActive = true;
        return true;
    }

    /// <summary>A guesser's pick in the guessing phase: a new or changed cell raises the pick event and the check.</summary>
    public void SetPlayerGuess(PlayerData player, short row, short column)
    {
        if (_zodarerudozGamePhase != ZodarerudozGamePhase.Guess || _activeNarratorPlayer is null || ReferenceEquals(player, _activeNarratorPlayer))
        {
            Log.Info(PickRefusedLog, ClassName, player.ConnectionId);
            return;
        }
        var card = new ClueCard(row, column);
        if (_playerGuesses.TryGetValue(player.ConnectionId, out var old) && old == card) return;
        _playerGuesses[player.ConnectionId] = card;
        RaisePlayerGuessed(player, row, column);
        CheckPlayerGuesses();
    }

    /// <summary>The bots' part of a phase: picks in the guessing phase, a bot narrator's start of guessing.</summary>
    protected void UpdateBotsPhase(ZodarerudozGamePhase phase)
    {
        if (_botPlayers.Count == 0) return;
        switch (phase)
        {
            case ZodarerudozGamePhase.Guess:
                StartBotPicks();
                break;
            case ZodarerudozGamePhase.Narration:
                if (_activeNarratorPlayer is { IsBot: true } narrator)
                    StartRoutine(AfterSeconds(BotNarrationSeconds, narrator, (int)ZodarerudozEventsEnum.ClientNarratorStartGuessing, null));
                break;
        }
    }

    /// <summary>Starts each bot's pick routine for the guessing phase.</summary>
    protected abstract void StartBotPicks();

    /// <summary>A random cell: the narrator's card on a draw of 1, any cell of the grid on 0.</summary>
    protected CoordinatePayload DrawBotPick()
    {
        var random = DeviceRuntime.CurrentOrThrow.Random;
        if (random.Next(2) == 1) return new CoordinatePayload(_activeNarratorClueCard.RowIndex, _activeNarratorClueCard.ColumnIndex);
        return new CoordinatePayload((short)random.Next(GridSize), (short)random.Next(GridSize));
    }

    protected void StartBotPick(PlayerData bot, CoordinatePayload pick) =>
        StartRoutine(AfterSeconds(DeviceRuntime.CurrentOrThrow.Random.Next(1, 10), bot, (int)ZodarerudozEventsEnum.ClientGuessCoordinate, ScreenDataPayloadExtensions.ToJson(pick)));

    private IEnumerator AfterSeconds(float seconds, PlayerData bot, int eventKind, string? payload)
    {
        yield return new WaitForSeconds(seconds);
        if (PlayersData.TryGetValue(bot.ConnectionId, out var current) && ReferenceEquals(current, bot)) HandleClientGameEvent(bot, eventKind, payload);
    }
}
