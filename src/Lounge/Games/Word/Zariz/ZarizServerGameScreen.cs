/*
 * Runs the host's view of a round from two inputs. The controller's round-cards event reaches
 * SetupRoundCards, which resolves identifiers to cards and fills the card views, while
 * HandleGameMessage moves the gate, clock, round label and card fades with each phase of the game.
 * HandleScreenShow has to load the deck first, because identifiers are looked up in that list.
 * Scene references may be missing, and a step whose target is absent is skipped.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Framework.Extensions;
using Lounge.Party.MiniGame;
using Lounge.Screens.Host.InGame;
using Lounge.Engine.UI.Typography;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Games.Word.Zariz;

/// <summary>
/// The host's Zariz screen: the round's nine cards behind the gate, the round clock and the round label. It follows
/// the host queue (after the controller) and the controller's round cards.
/// </summary>
public sealed partial class ZarizServerGameScreen : BaseServerGameScreen
{
    internal CardsDeck? _cardsDeck;
    internal List<CardItemUI> _cards = [];
    internal ZarizGate? _gateAnimation;
    internal GameObject? _gameEndEffectsGroup;
    internal ZarizClockUI? _clockUI;
    internal Text? _currentRoundText;

    [CloneIgnore] private readonly List<ZarizCardSO> _allCards = [];
    [CloneIgnore] private readonly List<ZarizCardSO> _roundCards = [];
    /// <summary>
    /// Holds the very list handed to SetupRoundCards, not a copy, so a later change to that list by
    /// its owner shows through CardsIds.
    /// </summary>
    [CloneIgnore] private List<byte> _cardsIds = [];
    /// <summary>
    /// Made once in the constructor, so that Awake and OnDestroy add and remove the same delegate.
    /// </summary>
    private readonly SendRoundCardsDelegate _onSetupRoundCards;

    public ZarizServerGameScreen() => _onSetupRoundCards = SetupRoundCards;

    public IReadOnlyList<ZarizCardSO> AllCards => _allCards;

    public IReadOnlyList<ZarizCardSO> RoundCards => _roundCards;

    public IReadOnlyList<byte> CardsIds => _cardsIds;

    protected override void Awake()
    {
        base.Awake();
        ZarizMGC.EvtSetupRoundCards += _onSetupRoundCards;
    }

    protected override void Start()
    {
        base.Start();
        ShowScreen();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (BaseMiniGameController.DoesInstanceExist() is not null) ZarizMGC.EvtSetupRoundCards -= _onSetupRoundCards;
    }

    /// <summary>Every card of the deck becomes known to the screen (again at each showing).</summary>
    public override void HandleScreenShow()
    {
        if (_cardsDeck is not null) _allCards.AddRange(_cardsDeck.Cards);
    }

    public override void HandleScreenHide() { }

    /// <summary>The round's host cards, by identifier, laid out in a new random order.</summary>
    public void SetupRoundCards(List<byte> cardsIds)
    {
        _cardsIds = cardsIds;
        _roundCards.Clear();
        // An identifier with no match in the loaded cards adds nothing, so the round can hold
        // fewer cards than identifiers: 3 and 7 with only 3 loaded gives one card. An empty list
        // leaves the round without cards.
        foreach (var id in cardsIds)
            foreach (var card in _allCards)
                if (card.ID == id) _roundCards.Add(card);
        // Only the resolved cards are shuffled; the identifiers keep the order in which they
        // arrived. From here on, a card's index in this list is also the index of its view.
        _roundCards.Shuffle();
        // Stops at the shorter list. With nine views and eight cards, the ninth view is not set up
        // again and keeps what it had.
        for (var i = 0; i < _cards.Count && i < _roundCards.Count; i++) _cards[i].Setup(_roundCards[i]);
    }

    /// <summary>Each message of the host queue, after the controller's handling of it.</summary>
    public override void HandleGameMessage(GameMessage message)
    {
        // Kinds without a case change nothing on this screen.
        switch ((GameMessageKind)message.GetMessageKind())
        {
            case GameMessageKind.RoundStartTransition:
                _clockUI?.RevertClockAnimations();
                break;
            case GameMessageKind.RoundStart:
                if (IsAlive(_clockUI))
                {
                    var game = BaseMiniGameController.DoesInstanceExist();
                    // The round lasts 25 seconds when no controller exists or its configuration is
                    // not a Zariz one. The clock gets its length and the current scaled time
                    // before its animations start.
                    _clockUI.Configure((game?.GameConfiguration as ZarizGameConfiguration)?.RoundTimeInSeconds ?? 25, (float)Time.ScaledTime);
                    _clockUI.StartRoundClockAnimations();
                }
                foreach (var card in _cards) card.FadeCard(false, true);
                if (IsAlive(_gameEndEffectsGroup)) _gameEndEffectsGroup.SetActive(false);
                SetGate(true);
                // The index counts from zero and the label from one, so index 0 of 5 rounds is
                // formatted from 1 and 5. Without a controller the label is emptied.
                if (IsAlive(_currentRoundText))
                    _currentRoundText.Content = BaseMiniGameController.DoesInstanceExist() is { } running
                        ? RoundStartScreen.FormatRound(running.GetCurrentRoundIndex() + 1, running.GetRoundCount())
                        : "";
                break;
            case GameMessageKind.RoundFinishTransition:
                SetGate(false);
                _clockUI?.StopClockAnimations();
                if (IsAlive(_currentRoundText)) _currentRoundText.Content = "";
                // Both flags are the reverse of those passed at the round's start, which undoes
                // this fade for the next round.
                foreach (var card in _cards) card.FadeCard(true, false);
                break;
            case GameMessageKind.GameFinishTransition:
                // The gate, closed by the last round's finish, opens once more for the end effects
                // and closes again at GameFinish.
                SetGate(true);
                _clockUI?.DisableClock();
                if (IsAlive(_gameEndEffectsGroup)) _gameEndEffectsGroup.SetActive(true);
                break;
            case GameMessageKind.GameFinish:
                SetGate(false);
                break;
        }
    }

    private void SetGate(bool open)
    {
        if (IsAlive(_gateAnimation)) _gateAnimation.SetBool(ZarizGate.OpenParameter, open);
    }
}
