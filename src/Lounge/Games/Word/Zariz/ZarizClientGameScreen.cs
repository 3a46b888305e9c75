/*
 * Runs a player's side of each round from the host's numbered messages. Setting the cards stores
 * the round, the shared card and the nine faces; showing them opens the gate and accepts taps, so
 * the set message has to come first. SendAnswer reports a tap and compares it with the stored
 * shared card: a wrong one starts a local cool-down, a right one waits for the host's points.
 * Hiding the cards shuts the gate with the round-over panel, and hiding the results clears the
 * feedback. One flag, set by a tap, keeps further taps out until the cool-down ends or new cards
 * are shown.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Framework.Localization;
using Lounge.Framework.Runtime;
using Lounge.Platform.Networking;
using Lounge.Screens.Phone;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;
using Lounge.Party.MiniGame.Payloads;
using Lounge.Party.MiniGame.Phone;

namespace Lounge.Games.Word.Zariz;

/// <summary>
/// Zariz on a phone: nine tappable cards behind a gate, driven by the host's updates (cards, show, hide, right
/// answer, hide results). A tap sends the card to the host; a wrong tap shows its cool-down at once, by itself.
/// </summary>
public sealed partial class ZarizClientGameScreen : BaseClientGameScreen
{
    public const string UpdateLog = "[ZarizClientGameScreen.UpdateScreen] Got message of type: {0}";
    public const string AbortError = "[ZarizClientGameScreen.UpdateScreen] Aborting: {0}";
    public const string ParseError = "[ZarizClientGameScreen.ParseServerSetCardsMessage] Could not parse server message: {0}";
    public const string TooManyCardsText = "[ZarizClientGameScreen.SetupRoundCards] Got more cards than available UI items to setup";
    public const string InvalidTypeText = "Invalid message type: {0}";
    public const string NoTimeSourceError = "[ZarizClientGameScreen.SetupScreen] The network time source is missing.";
    public const string SharedCardLog = "[ZarizClientGameScreen.SetupRoundCards] Round {0}: the shared card is at grid position {1}";
    public const string SentAnswerLog = "[ZarizClientGameScreen.SendAnswer] Round {0}: sent the card at grid position {1}";
    public const float FadeSeconds = 0.25f;

    internal CardsDeck? _cardsDeck;
    internal List<CardItemUI> _cardItems = [];
    internal CanvasGroup? _cardGridGroup;
    internal ZarizGate? _gateAnimation;
    internal CanvasGroup? _hintGroup;
    internal CanvasGroup? _roundOverGroup;
    internal CanvasGroup? _correctAnswerHeaderGroup;
    internal Text? _headerScoreText;
    internal List<HorizontalLayoutGroup> _rowLayouts = [];
    internal RectTransform? _correctAnswerCardTargetTransform;
    internal Transform? _displayTransform;
    internal CanvasGroup? _wrongAnswerHeaderGroup;
    internal string _coolDownTextTerm = "ZARIZ/COOLDOWN";
    internal Text? _coolDownHeaderText;
    internal CanvasGroup? _coolDownTimerGroup;
    internal Image? _coolDownTimerImage;
    internal int _wrongAnswerCoolDownTime = 3;
    /// <summary>
    /// Degrees per axis; only z is set, so the display tilts within the screen's plane.
    /// </summary>
    internal Vector3 _shakeRotation = new(0f, 0f, 10f);
    internal int _vibrato = 10;
    internal GameObject? _debugSendCorrectAnswerButton;

    [CloneIgnore] private TimeManager? _timeSource;
    [CloneIgnore] private int _currentRoundIndex;
    /// <summary>
    /// Sent by the host with the cards, which is what lets the phone judge a tap without waiting
    /// for a reply.
    /// </summary>
    [CloneIgnore] private byte _currentCorrectCardId;
    [CloneIgnore] private CardItemUI? _lastCardClicked;
    /// <summary>
    /// Set by SendAnswer and cleared by EndCoolDown or ShowCards. After a right answer no cool-down
    /// runs, so it stays set until the next cards are shown.
    /// </summary>
    [CloneIgnore] private bool _isWaitingResponseFromServer;
    /// <summary>
    /// Set when the host confirms a right answer and reset when the next cards are dealt;
    /// HideRoundResults reads it in between.
    /// </summary>
    [CloneIgnore] private bool _answerCorrectly;
    [CloneIgnore] private bool _bound;

    public int CurrentRoundIndex => _currentRoundIndex;

    public byte CurrentCorrectCardId => _currentCorrectCardId;

    public bool IsWaitingResponseFromServer => _isWaitingResponseFromServer;

    public bool AnswerCorrectly => _answerCorrectly;

    public CardItemUI? LastCardClicked => _lastCardClicked;

    protected override void Awake()
    {
        base.Awake();
        BindCards();
    }

    // The blueprint's copies carry no listeners: each card's button is bound here to its own item.
    private void BindCards()
    {
        // A second pass would add a second listener to each button, and one tap would then call
        // SendAnswer twice.
        if (_bound) return;
        _bound = true;
        foreach (var item in _cardItems)
        {
            if (!IsAlive(item) || !IsAlive(item._button)) continue;
            var card = item;
            item._button.OnClick.AddListener(() => SendAnswer(card));
        }
    }

    public override void SetupScreen(string? screenDataPayload)
    {
        if (IsScreenConfigured) return;
        IsScreenConfigured = true;
        _timeSource = NetworkManager.Current?.TimeManager;
        // Play continues without a time source; SendAnswer then reports 0 as the answer time.
        if (_timeSource is null) Log.Error(NoTimeSourceError);
        if (IsAlive(_debugSendCorrectAnswerButton)) _debugSendCorrectAnswerButton.SetActive(false);
    }

    public override void UpdateScreen(int updateMessageType, string? screenDataPayload)
    {
        // Casting an unknown number to an enum does not throw. Such a value is logged as its
        // number and reaches the default case, whose exception is caught below.
        var kind = (ZarizEventsEnum)updateMessageType;
        Log.Info(UpdateLog, Enum.IsDefined(kind) ? kind.ToString() : updateMessageType.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            switch (kind)
            {
                case ZarizEventsEnum.SetPlayerCards:
                    // A null result has already been logged by the parser, and the current cards
                    // then stay.
                    if (ParseServerSetCardsMessage(screenDataPayload) is { } cards) SetupRoundCards(cards);
                    break;
                case ZarizEventsEnum.ShowPlayerCards:
                    ShowCards();
                    break;
                case ZarizEventsEnum.HidePlayerCards:
                    SetGate(false);
                    SetGroup(_roundOverGroup, true);
                    SetGrid(false);
                    break;
                case ZarizEventsEnum.PlayerCorrectAnswer:
                    if (screenDataPayload.FromJson(out ScreenDataIntegerPayload points)) ShowCorrectAnswerFeedback(points.Value);
                    break;
                case ZarizEventsEnum.HideRoundResults:
                    HideRoundResults();
                    break;
                default:
                    throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture, InvalidTypeText, updateMessageType));
            }
        }
        catch (Exception e)
        {
            // Exceptions from the handlers end here, so one bad message is logged and the next can
            // still be handled. Steps completed before the exception are not undone.
            Log.Error(AbortError, e.Message);
        }
    }

    private static SetClientCardsEvent? ParseServerSetCardsMessage(string? payload)
    {
        // Both a failed parse and a missing identifier list give null, so SetupRoundCards can rely
        // on the array being there.
        if (!payload.FromJson(out SetClientCardsEvent cards) || cards.CardIds is null)
        {
            Log.Error(ParseError, cards.CardIds is null ? "no card identifiers" : "the payload does not parse");
            return null;
        }
        return cards;
    }

    private void SetupRoundCards(SetClientCardsEvent cards)
    {
        _answerCorrectly = false;
        _currentRoundIndex = cards.RoundIndex;
        _currentCorrectCardId = cards.CorrectCardId;
        // Fewer cards than items are accepted; the items beyond the list then keep the card they
        // had.
        if (cards.CardIds.Length > _cardItems.Count) throw new InvalidOperationException(TooManyCardsText);
        // Every identifier must name a card before any item changes, so a bad update leaves the grid as it was.
        var resolved = new ZarizCardSO[cards.CardIds.Length];
        for (var i = 0; i < resolved.Length; i++)
            resolved[i] = _cardsDeck?.GetCard(cards.CardIds[i]) ?? throw new InvalidOperationException("No card has identifier " + cards.CardIds[i] + ".");
        for (var i = 0; i < resolved.Length; i++) _cardItems[i].Setup(resolved[i]);
        // The position counts from 0 in reading order, and is -1 if the shared card is not among
        // the identifiers.
        Log.Info(SharedCardLog, cards.RoundIndex, Array.IndexOf(cards.CardIds, cards.CorrectCardId));
    }

    private void ShowCards()
    {
        // Undoes the fades that the previous round's result left on the cards.
        foreach (var item in _cardItems) item.FadeCard(false, true);
        if (IsAlive(_lastCardClicked))
        {
            // The card chosen last may still be jumping or growing to double size. Its tweens are
            // killed first, since a running one would overwrite the scale set next.
            _lastCardClicked.Transform.DOKill();
            _lastCardClicked.Transform.LocalScale = Vector3.One;
        }
        // ShowCorrectAnswerFeedback switched the rows off; switched on, they place the moved card
        // in its cell again.
        foreach (var row in _rowLayouts) row.Enabled = true;
        SetGate(true);
        SetGrid(true);
        _isWaitingResponseFromServer = false;
        HapticFeedbacksController.DoesInstanceExist()?.TriggerFeedback(HapticFeedbackType.ImpactMedium);
    }

    private void HideRoundResults()
    {
        SetGroup(_roundOverGroup, false);
        // The remaining steps clear the right-answer display, which exists only if this player
        // found the shared card.
        if (!_answerCorrectly) return;
        SetGate(false);
        _lastCardClicked?.FadeCard(true, true);
        SetGroup(_correctAnswerHeaderGroup, false);
    }

    /// <summary>Bound to each card's button: sends the card once; a wrong card starts the cool-down at once.</summary>
    public void SendAnswer(CardItemUI cardItemUI)
    {
        // Ignores a tap while an earlier one is pending, and also a null item or one that has not
        // been dealt a card.
        if (_isWaitingResponseFromServer || cardItemUI?.Card is not { } card) return;
        _lastCardClicked = cardItemUI;
        _isWaitingResponseFromServer = true;
        var now = _timeSource?.CurrentTickTime ?? 0d;
        Log.Info(SentAnswerLog, _currentRoundIndex, _cardItems.IndexOf(cardItemUI));
        // The round index travels with the card, so the answer names the round it was given in.
        // Without a controller nothing is sent, but the local feedback still follows.
        ClientMiniGameController.DoesInstanceExist()?.SendEventToServer((int)ZarizEventsEnum.CardSelected, new CardSelectedEvent(now, card.ID, _currentRoundIndex));
        // Example: if the shared card is 12, a tap on 7 starts the cool-down at once, while a tap
        // on 12 changes nothing until PlayerCorrectAnswer arrives.
        if (card.ID != _currentCorrectCardId) ShowWrongAnswerFeedback();
    }

    /// <summary>Not tappable while blocked.</summary>
    public void BlockScreen(bool block)
    {
        // Changes only whether the cards react; their visibility and the pending-answer flag stay
        // as they are.
        if (IsAlive(_cardGridGroup)) _cardGridGroup.Interactable = !block;
    }

    private void ShowCorrectAnswerFeedback(int points)
    {
        _answerCorrectly = true;
        SetGroup(_correctAnswerHeaderGroup, true);
        if (IsAlive(_headerScoreText)) _headerScoreText.Content = "+" + points.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Fades every card but the chosen one. The comparison by identifier also spares another
        // item that holds the same card.
        foreach (var item in _cardItems)
            if (!ReferenceEquals(item, _lastCardClicked) && item.Card?.ID != _lastCardClicked?.Card?.ID) item.FadeCard(true, false);
        // An active row layout could pull the chosen card back to its cell during the jump.
        foreach (var row in _rowLayouts) row.Enabled = false;
        if (IsAlive(_lastCardClicked))
        {
            var card = _lastCardClicked.Transform;
            // One hop of 1.5 s, while the scaling below takes 1 s, so the card reaches double size
            // before it lands. Without a target it grows in place.
            if (IsAlive(_correctAnswerCardTargetTransform))
                card.DOJump(_correctAnswerCardTargetTransform.Position, 15f, 1, 1.5f).SetEase(Ease.OutBack);
            card.DOScale(2f, 1f).SetEase(Ease.OutBack);
        }
        HapticFeedbacksController.DoesInstanceExist()?.TriggerFeedback(HapticFeedbackType.ImpactLight);
    }

    private void ShowWrongAnswerFeedback()
    {
        // Locks the whole grid for the penalty; EndCoolDown is the step that unlocks it.
        if (IsAlive(_cardGridGroup)) _cardGridGroup.Interactable = false;
        SetGroup(_wrongAnswerHeaderGroup, true);
        // Replace is used instead of string.Format, so a translation without the placeholder, or
        // with stray braces, cannot throw. With the default time, {0} becomes 3.
        if (IsAlive(_coolDownHeaderText))
            _coolDownHeaderText.Content = ZarizTerms.Translate(_coolDownTextTerm).Replace("{0}", _wrongAnswerCoolDownTime.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        if (IsAlive(_displayTransform)) _displayTransform.DOShakeRotation(1f, _shakeRotation, _vibrato, 5f, true);
        SetGroup(_coolDownTimerGroup, true);
        // The unlock normally hangs on the bar's completion. With no bar to animate it is called
        // directly, or the player would stay locked out until the next cards.
        if (!IsAlive(_coolDownTimerImage))
        {
            EndCoolDown();
            return;
        }
        // Stops a fill left from an earlier wrong tap, so that two tweens do not drive the same
        // bar.
        _coolDownTimerImage.DOKill();
        _coolDownTimerImage.FillAmount = 0f;
        // Linear, so the filled share equals the elapsed share: half full means 1.5 of 3 seconds
        // have passed.
        _coolDownTimerImage.DOFillAmount(1f, _wrongAnswerCoolDownTime).SetEase(Ease.Linear).OnComplete(EndCoolDown);
    }

    private void EndCoolDown()
    {
        // Restores interactability only. Whether the grid receives raycasts remains with SetGrid,
        // so a grid hidden during the cool-down is not brought back by this.
        if (IsAlive(_cardGridGroup)) _cardGridGroup.Interactable = true;
        SetGroup(_wrongAnswerHeaderGroup, false);
        SetGroup(_coolDownTimerGroup, false);
        _isWaitingResponseFromServer = false;
    }

    private void SetGate(bool open)
    {
        if (IsAlive(_gateAnimation)) _gateAnimation.SetBool(ZarizGate.OpenParameter, open);
        // The tap hint only while there are cards to tap.
        SetGroup(_hintGroup, open);
    }

    private void SetGrid(bool shown)
    {
        if (!IsAlive(_cardGridGroup)) return;
        _cardGridGroup.Alpha = shown ? 1f : 0f;
        _cardGridGroup.Interactable = shown;
        // Alpha alone would leave invisible cards catching touches, so raycasts follow the
        // visibility.
        _cardGridGroup.BlocksRaycasts = shown;
    }

    private static void SetGroup(CanvasGroup? group, bool shown)
    {
        if (!IsAlive(group)) return;
        group.Alpha = shown ? 1f : 0f;
        // Off even when shown: these groups only display something, and a visible one must not
        // take the taps meant for the cards.
        group.BlocksRaycasts = false;
    }
}
