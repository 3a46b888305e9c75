/*
 * Runs a phone's side of the game as a small state machine over two values, the player's role and
 * the phase. SetupScreen and UpdateScreen turn the host's messages into changes of these;
 * SetClientGamePhase then decides which view is visible and what it allows. In the other
 * direction, the views' events reach TrySendGuess and TryStartRound, which check role and phase
 * before they send anything. The words live in the static ZodarerudozWordLibrary, filled from the
 * setup payload and cleared when the screen is destroyed.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Localization;
using Lounge.Screens.Phone;
using Lounge.Party.MiniGame.Payloads;
using Lounge.Party.MiniGame.Phone;
using Lounge.Games.Word.Zodarerudoz.Payloads;

namespace Lounge.Games.Word.Zodarerudoz.Phone;

/// <summary>
/// A phone's game screen of either mode: the guesser view and the narrator view, shown by the player's role and the
/// phase the host sends; the player's confirmation, pick and start of guessing go to the host as game events.
/// </summary>
public abstract partial class ZodarerudozClientScreen : BaseClientGameScreen
{
    /// <summary>
    /// In these templates {0} is the class name, so that a log line tells which mode's screen wrote
    /// it.
    /// </summary>
    public const string TranslatingLog = "[{0}.ParseScreenSetupPayload] Translating words to {1} language";
    public const string NoTranslationError = "[{0}.ParseScreenSetupPayload] Could not translate words for grid, using current language as fallback";
    public const string PhaseLog = "[{0}.SetClientGamePhase] {1}";
    public const string GuessResultsLog = "[{0}.UpdateScreen] ServerSetGuessResults: {1}";
    public const string AbortingError = "[{0}.UpdateScreen] Aborting: {1}";

    internal ZodarerudozNarratorClientUI? _narratorClientUI;
    internal ZodarerudozGuesserClientUI? _guesserClientUI;
    internal string _wordsTerm = ZodarerudozBaseMGC.WordsTerm;

    private ZodarerudozGamePhase _zodarerudozGamePhase;
    /// <summary>
    /// The indices -1, -1 stand for no cell until the host first makes this player the narrator.
    /// </summary>
    private ClueCard _narratorClueCard = new(-1, -1);
    /// <summary>
    /// Changed by the role messages only; phase changes read it and leave it as it is.
    /// </summary>
    private bool _playerIsNarrator;

    public ZodarerudozGamePhase GamePhase => _zodarerudozGamePhase;

    public bool PlayerIsNarrator => _playerIsNarrator;

    public ClueCard NarratorClueCard => _narratorClueCard;

    public ZodarerudozNarratorClientUI? NarratorView => _narratorClientUI;

    public ZodarerudozGuesserClientUI? GuesserView => _guesserClientUI;

    /// <summary>The class name in the log texts.</summary>
    protected string ClassName => GetType().Name;

    /// <summary>Whether the views keep their visibility in the phases that do not name a role (the co-operative mode).</summary>
    protected abstract bool KeepsViewsOutsideRoles { get; }

    /// <summary>
    /// Reads the payload on each call but hooks up the views only once, since a second subscription
    /// would send each guess and each start twice.
    /// </summary>
    public override void SetupScreen(string? screenDataPayload)
    {
        ParseScreenSetupPayload(screenDataPayload);
        if (IsScreenConfigured) return;
        if (_guesserClientUI is not null) _guesserClientUI.OnSendGuess += TrySendGuess;
        if (_narratorClientUI is not null) _narratorClientUI.OnStartRound += TryStartRound;
        IsScreenConfigured = true;
    }

    public override void UpdateScreen(int updateMessageType, string? screenDataPayload)
    {
        // A message that fails, for example on a bad cell index, is logged and dropped, and the
        // screen goes on with the next one.
        try
        {
            switch ((ZodarerudozEventsEnum)updateMessageType)
            {
                case ZodarerudozEventsEnum.SetupClientScreen:
                    ParseScreenSetupPayload(screenDataPayload);
                    break;
                case ZodarerudozEventsEnum.SetClientGamePhase:
                    screenDataPayload.FromJson(out ClientPhasePayload phase);
                    SetClientGamePhase(phase.GamePhase);
                    break;
                case ZodarerudozEventsEnum.SetClientAsGuesser:
                    // The role is set before the phase, here and for the narrator, because
                    // SetClientGamePhase picks the view by the role.
                    SetPlayerAsGuesser();
                    SetClientGamePhase(ZodarerudozGamePhase.Narration);
                    break;
                case ZodarerudozEventsEnum.SetClientAsNarrator:
                    screenDataPayload.FromJson(out CoordinatePayload cell);
                    SetPlayerAsNarrator(cell);
                    SetClientGamePhase(ZodarerudozGamePhase.Narration);
                    break;
                case ZodarerudozEventsEnum.SetClientGuessResults:
                    screenDataPayload.FromJson(out ScreenDataBooleanPayload result);
                    // The result is only logged on the phone; role, phase and views stay as they
                    // are.
                    Log.Info(GuessResultsLog, ClassName, result.Value);
                    break;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(AbortingError, ClassName, e);
        }
    }

    private void ParseScreenSetupPayload(string? payload)
    {
        // An empty or unreadable payload leaves words, views and phase untouched.
        if (string.IsNullOrEmpty(payload) || !payload.FromJson(out ZodarerudozSetupScreenPayload setup)) return;
        var language = setup.ServerLanguage ?? "";
        Log.Info(TranslatingLog, ClassName, language);
        var localization = LocalizationController.DoesInstanceExist();
        var text = localization?.GetTranslation(_wordsTerm, language) ?? "";
        // For a term T and the language fr, both a blank text and "#T-fr#" count as missing. The
        // words then come from the phone's current language, or are empty when there is no
        // localisation controller.
        if (IsMissing(text, language))
        {
            Log.Error(NoTranslationError, ClassName);
            text = localization?.GetTranslation(_wordsTerm) ?? "";
        }
        // The library is filled before the guesser view is configured, as that call is handed no
        // words itself; the phase comes last and shows the finished view.
        ZodarerudozWordLibrary.Configure(ZodarerudozUtils.SplitWords(text), setup.RowWordIds, setup.ColumnWordIds);
        _guesserClientUI?.Configure();
        SetClientGamePhase(setup.GamePhase);
    }

    // The localisation front answers a term it lacks with its key between "#" marks.
    private bool IsMissing(string text, string language) =>
        string.IsNullOrWhiteSpace(text) || text == "#" + _wordsTerm + "-" + language + "#";

    /// <summary>
    /// Sets the role without showing anything; the caller follows with the narration phase, which
    /// switches the views.
    /// </summary>
    public void SetPlayerAsGuesser()
    {
        _guesserClientUI?.ResetScreen();
        _playerIsNarrator = false;
    }

    private void SetPlayerAsNarrator(CoordinatePayload cell)
    {
        // An index outside the identifiers throws here, before the role changes and the
        // confirmation goes out; UpdateScreen catches it and the phase stays too.
        _narratorClientUI?.Configure(ZodarerudozUtils.RowIdentifiers[cell.RowIndex], ZodarerudozUtils.ColumnIdentifiers[cell.ColumnIndex],
            ZodarerudozWordLibrary.GetRowWord(cell.RowIndex), ZodarerudozWordLibrary.GetColumnWord(cell.ColumnIndex));
        _narratorClueCard = new ClueCard(cell.RowIndex, cell.ColumnIndex);
        _playerIsNarrator = true;
        // Sends the same cell back, so the host learns which clue this narrator confirmed.
        ClientMiniGameController.DoesInstanceExist()?.SendEventToServer((int)ZodarerudozEventsEnum.ClientConfirmedNarratorStatus, cell);
    }

    private void SetClientGamePhase(ZodarerudozGamePhase phase)
    {
        Log.Info(PhaseLog, ClassName, phase);
        _zodarerudozGamePhase = phase;
        switch (phase)
        {
            case ZodarerudozGamePhase.None:
            case ZodarerudozGamePhase.Neutral:
                // The co-operative mode skips this, so the last round's view stays on screen; the
                // clue card is made inactive in both modes.
                if (!KeepsViewsOutsideRoles) ShowViews(false, false);
                _narratorClueCard.IsActive = false;
                break;
            case ZodarerudozGamePhase.Narration:
                // Both modes switch the views here, so this is where a new round's role becomes
                // visible.
                ShowViews(!_playerIsNarrator, _playerIsNarrator);
                _guesserClientUI?.SetWaitForNarratorPhase();
                // The start button works only for the narrator and only in this phase; the guess
                // phase disables it again.
                _narratorClientUI?.SetStartButtonEnabled(_playerIsNarrator);
                break;
            case ZodarerudozGamePhase.Guess:
                // Where views are kept, they are already right from the narration phase, so
                // nothing needs switching.
                if (!KeepsViewsOutsideRoles) ShowViews(!_playerIsNarrator, _playerIsNarrator);
                _guesserClientUI?.SetGuessPhase();
                _narratorClientUI?.SetStartButtonEnabled(false);
                break;
        }
    }

    /// <summary>
    /// Callers pass true for one view at most, so the two never show together.
    /// </summary>
    private void ShowViews(bool guesser, bool narrator)
    {
        _guesserClientUI?.SetScreenState(guesser);
        _narratorClientUI?.SetScreenState(narrator);
    }

    public void TrySendGuess(short row, short column)
    {
        // Drops a pick made by the narrator or outside the guess phase, such as a tap that comes
        // just after the phase has changed.
        if (_playerIsNarrator || _zodarerudozGamePhase != ZodarerudozGamePhase.Guess) return;
        ClientMiniGameController.DoesInstanceExist()?.SendEventToServer((int)ZodarerudozEventsEnum.ClientGuessCoordinate, new CoordinatePayload(row, column));
    }

    public void TryStartRound()
    {
        // The reverse check to TrySendGuess: only the narrator, and only during narration, can
        // start the guessing. The event needs no payload.
        if (!_playerIsNarrator || _zodarerudozGamePhase != ZodarerudozGamePhase.Narration) return;
        ClientMiniGameController.DoesInstanceExist()?.SendEventToServer((int)ZodarerudozEventsEnum.ClientNarratorStartGuessing, null);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The views may be destroyed before this screen, hence the check. Removing a handler that
        // SetupScreen never added does nothing.
        if (IsAlive(_guesserClientUI)) _guesserClientUI.OnSendGuess -= TrySendGuess;
        if (IsAlive(_narratorClientUI)) _narratorClientUI.OnStartRound -= TryStartRound;
        // The library is static and would otherwise keep this game's words after the screen is
        // gone.
        ZodarerudozWordLibrary.Clear();
    }
}
