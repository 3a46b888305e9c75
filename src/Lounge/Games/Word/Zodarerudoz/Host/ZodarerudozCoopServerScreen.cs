using System.Globalization;
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Games.Word.Common;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Framework.Localization;
using Lounge.Engine.UI.Typography;

namespace Lounge.Games.Word.Zodarerudoz.Host;

/// <summary>
/// The host's Coop game screen: the grid with every pick shown at once, the status panel, and a countdown marker on
/// the agreed cell; it holds the message queue while a result shows.
/// </summary>
public sealed partial class ZodarerudozCoopServerScreen : ZodarerudozServerScreen
{
    internal RectTransform? _consensusTimerGroup;
    internal Image? _consensusTimerImageFill;
    internal GameObject? _teamTallyGroup;
    internal Text? _teamTallyText;

    private Tween? _fillTween;

    public bool ConsensusMarkerShown => _consensusTimerGroup is { GameObject.ActiveSelf: true };

    public float ConsensusFill => _consensusTimerImageFill?.FillAmount ?? 0;

    protected override void Subscribe(EventLinks links)
    {
        links.Link<Action<ZodarerudozGamePhase>>(h => ZodarerudozCoopMGC.OnGamePhaseChanged += h, h => ZodarerudozCoopMGC.OnGamePhaseChanged -= h, OnGamePhaseChanged);
        links.Link<Action<PlayerData, short, short>>(h => ZodarerudozCoopMGC.OnPlayerGuessed += h, h => ZodarerudozCoopMGC.OnPlayerGuessed -= h, OnPlayerGuessed);
        links.Link<Action<bool, short, short>>(h => ZodarerudozCoopMGC.OnRoundResult += h, h => ZodarerudozCoopMGC.OnRoundResult -= h, OnRoundResult);
        links.Link<Action<bool, ClueCard>>(h => ZodarerudozCoopMGC.OnGuessConsensusTimerChanged += h, h => ZodarerudozCoopMGC.OnGuessConsensusTimerChanged -= h, OnGuessConsensusTimerChanged);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _fillTween?.Kill();
    }

    protected override void ResetUIGroups()
    {
        base.ResetUIGroups();
        _consensusTimerGroup?.GameObject.SetActive(false);
        _teamTallyGroup?.SetActive(false);
    }

    private void OnGamePhaseChanged(ZodarerudozGamePhase phase) =>
        ShowPhase(phase, BaseMiniGameController.DoesInstanceExist() is ZodarerudozCoopMGC game ? game.ActiveNarratorPlayer : null);

    // Every pick shows on the shared screen at once.
    private void OnPlayerGuessed(PlayerData player, short row, short column) => _zodarerudozGridUI?.SetPlayerGuess(player, row, column, asInactive: false);

    private void OnGuessConsensusTimerChanged(bool started, ClueCard agreed)
    {
        if (_consensusTimerGroup is null) return;
        _consensusTimerGroup.GameObject.SetActive(started);
        if (_zodarerudozGridUI?.GetGridCellUI(agreed.RowIndex, agreed.ColumnIndex) is { } cell)
        {
            _consensusTimerGroup.SetParent(cell.Transform, false);
            _consensusTimerGroup.Stretch();
            // The fill draws under the cell's pick icons, which stay visible above it.
            if (cell.PlayersGuessIconsContainer is { } icons && _consensusTimerGroup.GetSiblingIndex() > icons.GetSiblingIndex())
                _consensusTimerGroup.SetSiblingIndex(icons.GetSiblingIndex());
        }
        _fillTween?.Kill();
        if (_consensusTimerImageFill is null) return;
        if (started)
        {
            var seconds = BaseMiniGameController.DoesInstanceExist() is ZodarerudozCoopMGC game ? game.GuessConsensusTime : 5f;
            _consensusTimerImageFill.FillAmount = 0;
            _fillTween = _consensusTimerImageFill.DOFillAmount(1f, seconds).SetEase(Ease.Linear);
        }
        else _consensusTimerImageFill.FillAmount = 1;
    }

    private void OnRoundResult(bool rightGuess, short row, short column)
    {
        ResetUIGroups();
        ShowResult(rightGuess ? _rightGuessesText : _wrongGuessesText, rightGuess, row, column);
        ShowTeamTally(rightGuess);
        // The lock is taken now, before the queue's next pass can reach the round's finish the controller queues.
        var current = MessageController.DoesInstanceExist()?.CurrentMessage;
        current?.AddLock(this);
        StartRoutine(HoldResult(() => current?.ReleaseLock(this)));
    }

    /// <summary>The team's record so far, in place of standings: nobody scores in this mode.</summary>
    private void ShowTeamTally(bool rightGuess)
    {
        if (_teamTallyText is null || BaseMiniGameController.DoesInstanceExist() is not ZodarerudozCoopMGC game) return;
        // The controller counts a won round only after raising its result.
        var won = game.RightGuessesCount + (rightGuess ? 1 : 0);
        var format = LocalizationController.DoesInstanceExist()?.GetTranslation(TeamTallyTerm) ?? "{0} / {1}";
        _teamTallyText.Content = string.Format(CultureInfo.InvariantCulture, format, won, game.CurrentRoundIndex + 1);
        _teamTallyGroup?.SetActive(true);
    }
}
