/*
 * Opens, fills and closes the ranking window in answer to game messages. HandleGameMessage leads
 * to OpenScreen, which may lock the current message, shows the screen and scales the window open;
 * the hold then starts and releases the lock when it ends. Rows are a fixed pool, refilled from
 * the controller's rank order on each show and freed on hide. Each lock taken must be paired with
 * a release, so opening, hiding and the hold's end all go through ReleaseHold.
 */
using System.Collections;
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Tweens;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Screens.Host.InGame;

/// <summary>
/// The ranking window: the players in rank order after each round and at the game's end (or only at the end),
/// holding the queue for its opening and a fixed read time when it opens after a round; it closes at the next
/// round-start transition.
/// </summary>
public partial class RankingScreen : BaseServerGameScreen
{
    public const string NoAvailableRowError = "[RankingScreen.AddPlayerRanking] Could not retrieve an available player ranking list item";
    public const float WindowTweenTime = 0.25f;

    /// <summary>How long the open window holds the queue before it lets the game go on.</summary>
    public const float HoldSeconds = 4f;

    internal RankingListItemUI[] _rankingListItems = [];
    internal Transform? _windowTransform;
    internal bool _showOnlyOnGameFinished;
    internal bool _showScoreInCrowns;

    /// <summary>
    /// The rank the next added player gets; back to 1 whenever the rows are cleared.
    /// </summary>
    private int _playerOrderBuffer = 1;
    private readonly Vector3 _windowClosedScale = new(1f, 0f, 1f);
    /// <summary>
    /// Set only while this screen holds a lock on that message; StartHold also reads it to tell
    /// whether a hold is wanted.
    /// </summary>
    private GameMessage? _lockedMessage;
    private Routine? _holdRoutine;

    public int PlayerOrderBuffer => _playerOrderBuffer;

    public override void HandleGameMessage(GameMessage message)
    {
        if (message is null) return;
        var kind = (GameMessageKind)message.GetMessageKind();
        if (kind == GameMessageKind.RoundStartTransition) CloseScreen();
        else if (_showOnlyOnGameFinished && kind == GameMessageKind.GameFinish) OpenScreen(false);
        else if (!_showOnlyOnGameFinished && kind is GameMessageKind.RoundFinishTransition or GameMessageKind.GameFinish) OpenScreen(true);
    }

    public override void HandleScreenShow() => RefreshAllPlayerRankings();

    public override void HandleScreenHide()
    {
        ReleaseHold();
        ClearAllPlayerRankings();
    }

    public void OpenScreen(bool lockCurrentMessage)
    {
        // Frees a message still held from an earlier opening before the field is overwritten, or
        // that one would stay locked.
        ReleaseHold();
        if (lockCurrentMessage && MessageController.DoesInstanceExist()?.CurrentMessage is { } current)
        {
            _lockedMessage = current;
            current.AddLock(this);
        }
        if (IsAlive(_windowTransform))
        {
            // A closing tween still running would end in HideScreen and hide the window just
            // opened.
            _windowTransform.DOKill();
            _windowTransform.LocalScale = _windowClosedScale;
        }
        ShowScreen();
        // The hold counts from the end of the opening, so the queue waits 0.25 + 4 = 4.25 s in
        // all.
        if (IsAlive(_windowTransform)) _windowTransform.DOScale(Vector3.One, WindowTweenTime).SetEase(Ease.OutExpo).OnComplete(StartHold);
        else StartHold();
    }

    public void CloseScreen()
    {
        if (!IsAlive(_windowTransform))
        {
            HideScreen();
            return;
        }
        _windowTransform.DOKill();
        // Hiding waits for the tween because HandleScreenHide clears the rows, which would
        // otherwise vanish before the window has closed.
        _windowTransform.DOScale(_windowClosedScale, WindowTweenTime).OnComplete(HideScreen);
    }

    public void RefreshAllPlayerRankings()
    {
        // Rows still configured count as taken, so they are freed first; with no game or no
        // players the list stays empty.
        ClearAllPlayerRankings();
        var players = BaseMiniGameController.DoesInstanceExist()?.GetPlayersOrderedByRank();
        if (players is null || players.Count == 0) return;
        foreach (var player in players) AddPlayerRanking(player);
    }

    public void ClearAllPlayerRankings()
    {
        foreach (var row in _rankingListItems)
        {
            if (!IsAlive(row)) continue;
            row.ClearPlayerInfo();
            row.GameObject.SetActive(false);
        }
        _playerOrderBuffer = 1;
    }

    public void AddPlayerRanking(PlayerData player)
    {
        // Build makes eight rows, so a ninth player is logged and left out, without using up a
        // rank number.
        if (GetAvailableRankingListItem() is not { } row)
        {
            Log.Error(NoAvailableRowError);
            return;
        }
        row.ConfigurePlayerInfo(player, _playerOrderBuffer++, _showScoreInCrowns);
        row.GameObject.SetActive(true);
    }

    public RankingListItemUI? GetAvailableRankingListItem()
    {
        foreach (var row in _rankingListItems)
            if (IsAlive(row) && !row.IsConfigured) return row;
        return null;
    }

    private void StartHold()
    {
        if (_lockedMessage is null) return;
        _holdRoutine = StartRoutine(Hold());
    }

    private IEnumerator Hold()
    {
        yield return new WaitForSeconds(HoldSeconds);
        // Cleared first so that ReleaseHold does not stop the routine it is being called from.
        _holdRoutine = null;
        ReleaseHold();
    }

    private void ReleaseHold()
    {
        if (_holdRoutine is not null) StopRoutine(_holdRoutine);
        _holdRoutine = null;
        _lockedMessage?.ReleaseLock(this);
        _lockedMessage = null;
    }
}
