/*
 * Turns the round's events into feedback beside the host's cards. Start subscribes to the
 * controller's events; new round cards reset the slot counter, each right answer fills the next
 * item and advances it, and a wrong answer flashes in a slot that the counter has not reached.
 * Closing the gate freezes the columns and sends the items off. The counter is shared state, so
 * its reset at the start of a round is what lets the items be reused.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Engine.UI.Layout;

namespace Lounge.Games.Word.Zariz;

/// <summary>
/// Beside the host's cards: one item per right answer in answer order, with rank and points, and a short mark per
/// wrong answer in a free slot; when the gate closes the right answers leave one after another.
/// </summary>
public sealed partial class ZarizAnswersOverlay : Behaviour
{
    public const string CorrectItemError = "[ZarizAnswersOverlay.SetupCorrectAnswerItemUI] Could not setup correct answer item UI: {0}";
    public const string WrongItemError = "[ZarizServerGameScreen.OnWrongAnswer] Could not show wrong answer feedback: {0}";

    internal List<ZarizCorrectAnswerItemUI> _playerCardItemsUi = [];
    internal List<ZarizWrongAnswerItemUI> _wrongAnswerItems = [];
    internal VerticalLayoutGroup? _leftColumn;
    internal VerticalLayoutGroup? _rightColumn;

    // The next free right-answer slot, shared by every overlay of the device.
    private static readonly DeviceLocal<int> s_correctAnswerIndex = new();

    /// <summary>
    /// The delegates are kept in fields so that OnDestroy removes the same instances that Start
    /// added; a lambda written afresh at removal would match nothing.
    /// </summary>
    private readonly SendRoundCardsDelegate _onSetupRoundCards;
    private readonly CorrectAnswerDelegate _onCorrectAnswer;
    private readonly WrongAnswerReceivedDelegate _onWrongAnswer;
    private readonly Action _onGateClosed;
    private bool _subscribed;

    public ZarizAnswersOverlay()
    {
        _onSetupRoundCards = _ => OnSetupRoundCards();
        _onCorrectAnswer = SetupCorrectAnswerItemUI;
        _onWrongAnswer = OnWrongAnswer;
        _onGateClosed = OnGateClosed;
    }

    public static int CorrectAnswerIndex => s_correctAnswerIndex.Value;

    protected override void Start()
    {
        ZarizMGC.EvtSetupRoundCards += _onSetupRoundCards;
        ZarizMGC.EvtCorrectAnswer += _onCorrectAnswer;
        ZarizMGC.EvtWrongAnswerReceived += _onWrongAnswer;
        ZarizMGC.OnGateClosed += _onGateClosed;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        // Without a completed Start there is nothing to remove, and the removal is also skipped
        // when no controller instance exists.
        if (!_subscribed || BaseMiniGameController.DoesInstanceExist() is null) return;
        ZarizMGC.EvtSetupRoundCards -= _onSetupRoundCards;
        ZarizMGC.EvtCorrectAnswer -= _onCorrectAnswer;
        ZarizMGC.EvtWrongAnswerReceived -= _onWrongAnswer;
        ZarizMGC.OnGateClosed -= _onGateClosed;
    }

    private void OnSetupRoundCards()
    {
        s_correctAnswerIndex.Value = 0;
        // OnGateClosed switched the layouts off, so they must be on again before this round's
        // items are placed.
        SetColumns(true);
    }

    private void SetupCorrectAnswerItemUI(PlayerData player, double answerTime, int points, bool perfectPoints)
    {
        var index = s_correctAnswerIndex.Value;
        try
        {
            // With eight items, a ninth right answer has index 8 and is logged instead of shown;
            // the counter then stays at 8.
            if (index >= _playerCardItemsUi.Count) throw new ArgumentOutOfRangeException(nameof(player), $"slot {index} of {_playerCardItemsUi.Count}");
            _playerCardItemsUi[index].SetupItem(player, points, index + 1, perfectPoints);
            // Advanced only after SetupItem returns, so an item whose setup throws does not use up
            // its slot. The rank shown is the index plus one.
            s_correctAnswerIndex.Value = index + 1;
        }
        catch (ArgumentOutOfRangeException e)
        {
            Log.Error(CorrectItemError, e.Message);
        }
    }

    private void OnWrongAnswer(PlayerData player)
    {
        var first = s_correctAnswerIndex.Value;
        try
        {
            if (first >= _wrongAnswerItems.Count) throw new ArgumentOutOfRangeException(nameof(player), $"no free slot after {first}");
            var random = DeviceRuntime.Current?.Random ?? Random.Shared;
            // The upper bound is exclusive: after three right answers the draw is from slots 3 to
            // 7, clear of the filled ones. Two wrong answers may draw the same slot.
            _wrongAnswerItems[random.Next(first, _wrongAnswerItems.Count)].ShowErrorFeedback(player);
        }
        catch (ArgumentOutOfRangeException e)
        {
            Log.Error(WrongItemError, e.Message);
        }
    }

    private void OnGateClosed()
    {
        // The layouts stop first, so that they no longer dictate the items' positions while these
        // leave.
        SetColumns(false);
        foreach (var item in _playerCardItemsUi) item.StartEndTransition();
    }

    private void SetColumns(bool enabled)
    {
        if (IsAlive(_leftColumn)) _leftColumn.Enabled = enabled;
        if (IsAlive(_rightColumn)) _rightColumn.Enabled = enabled;
    }
}
