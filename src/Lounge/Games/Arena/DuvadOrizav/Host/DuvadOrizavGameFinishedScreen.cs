/*
 * Shows the end of a game in two steps by switching two CanvasGroups, a score panel and a ranking
 * panel. Start subscribes to the controller's static score event and hides both panels; the event
 * later fills the two score texts. A showing goes through ShowTotalScoreScreen, which resets to
 * the score panel, and the continue button then leads to ShowRankingScreen. Both steps share the
 * _showingRankingScreen flag, which blocks a repeated continue and picks the button to select.
 * Both also call RefreshRanking, so the rows follow the players' order at that moment.
 */
using System.Globalization;
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Framework.Runtime;
using Lounge.Engine.UI.Typography;
using Lounge.Party.MiniGame;
using Lounge.Screens.Host.InGame;
using Lounge.UI.Layout;

namespace Lounge.Games.Arena.DuvadOrizav.Host;

/// <summary>
/// The game-finished overlay: the crew's total score and the high score first; its continue button fades over to the
/// players' ranking by score (one way). Leave and restart stay along the bottom as in every game.
/// </summary>
public sealed partial class DuvadOrizavGameFinishedScreen : GameFinishedScreen
{
#pragma warning disable IDE1006 // names the design gives
    internal CanvasGroup? _totalScoreGroup;
    internal CanvasGroup? _rankingGroup;
    internal Text? _totalScoreText;
    internal Text? _highScoreText;
    internal float _rankingScreenFadeDuration = 1f;
    internal List<RankingListItemUI> _rankingListItems = [];
    internal GameObject? _continueButton;
    internal GameObject? _restartButton;
#pragma warning restore IDE1006

    [CloneIgnore] private bool _showingRankingScreen;
    /// <summary>
    /// Held so that OnDestroy removes the same delegate Start added; it stays null when Start never
    /// ran, and then there is nothing to remove.
    /// </summary>
    [CloneIgnore] private DuvadOrizavMGC.GameScoreSetHandler? _onGameScoreSet;

    public bool ShowingRankingScreen => _showingRankingScreen;

    protected override void Start()
    {
        base.Start();
        _onGameScoreSet = OnGameScoreSet;
        DuvadOrizavMGC.OnGameScoreSet += _onGameScoreSet;
        Hide(_totalScoreGroup);
        Hide(_rankingGroup);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_onGameScoreSet is not null) DuvadOrizavMGC.OnGameScoreSet -= _onGameScoreSet;
    }

    /// <summary>The crew's total and the high score, as whole numbers grouped as the current culture groups them.</summary>
    internal void OnGameScoreSet(int totalScore, int highScore)
    {
        if (IsAlive(_totalScoreText)) _totalScoreText.Content = totalScore.ToString("N0", CultureInfo.CurrentCulture);
        if (IsAlive(_highScoreText)) _highScoreText.Content = highScore.ToString("N0", CultureInfo.CurrentCulture);
    }

    public override void HandleScreenShow()
    {
        base.HandleScreenShow();
        ShowTotalScoreScreen();
    }

    public override void HandleScreenHide() => base.HandleScreenHide();

    public override void SetSelectedObjectOnScreenShow()
    {
        _objectToSelectOnScreenShow = _showingRankingScreen ? _restartButton : _continueButton;
        base.SetSelectedObjectOnScreenShow();
    }

    /// <summary>Bound to the total-score panel's continue button.</summary>
    public void OnButton_TotalScoreContinue()
    {
        if (_showingRankingScreen) return;
        ShowRankingScreen();
    }

    internal void ShowTotalScoreScreen()
    {
        _showingRankingScreen = false;
        if (IsAlive(_totalScoreGroup))
        {
            _totalScoreGroup.Alpha = 1f;
            _totalScoreGroup.Interactable = true;
            _totalScoreGroup.BlocksRaycasts = true;
        }
        Hide(_rankingGroup);
        RefreshRanking();
    }

    internal void ShowRankingScreen()
    {
        // Set before the fades begin, so a second press on continue while the panels are still
        // crossing returns early instead of restarting them.
        _showingRankingScreen = true;
        RefreshRanking();
        if (IsAlive(_totalScoreGroup)) _totalScoreGroup.DOFadeAndSetInteractable(false, _rankingScreenFadeDuration);
        if (IsAlive(_rankingGroup)) _rankingGroup.DOFadeAndSetInteractable(true, _rankingScreenFadeDuration);
        // The continue button's panel is fading out and losing its interactivity, so the selection
        // moves on to restart.
        if (IsAlive(_restartButton)) EventSystemController.DoesInstanceExist()?.SetSelectedObjectOnFrameEnd(_restartButton);
    }

    // The framework's ranking: players by descending score, ties in the player table's order.
    private void RefreshRanking()
    {
        // Rows are emptied and switched off first, so those beyond the current player count keep
        // no old entries, and without a controller the list stays blank.
        foreach (var row in _rankingListItems)
        {
            if (!IsAlive(row)) continue;
            row.ClearPlayerInfo();
            row.GameObject.SetActive(false);
        }
        var players = BaseMiniGameController.DoesInstanceExist()?.GetPlayersOrderedByRank();
        if (players is null) return;
        var rank = 1;
        foreach (var player in players)
        {
            // Players beyond the prepared rows are left out: with 4 rows and 6 players, the last
            // two are not shown.
            if (rank > _rankingListItems.Count) break;
            var row = _rankingListItems[rank - 1];
            if (!IsAlive(row)) continue;
            row.ConfigurePlayerInfo(player, rank++, false);
            row.GameObject.SetActive(true);
        }
    }

    private static void Hide(CanvasGroup? group)
    {
        if (!IsAlive(group)) return;
        // A fade still running on this group would overwrite the alpha set below, so it is stopped
        // first.
        group.DOKill();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
    }
}
