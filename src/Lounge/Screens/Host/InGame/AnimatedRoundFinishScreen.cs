/*
 * Runs the results as a chain in which each step starts the next. ShowScreen calls
 * HandleScreenShow, which locks the current message and opens the panel; from there control passes
 * through WaitForPlayersScoreAnimation, StartRankingOrderingAnimation, OnOrderingMoveComplete,
 * WaitForScreenHideDelay and StartHideScreenAnimation, whose tween ends in HideScreen and the
 * release of the lock. The two waits share _routine, so starting one stops the other. The rows are
 * a fixed pool in which a row without a player is free, and join and leave events can change them
 * at other times.
 */
using System.Collections;
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Engine.Logging;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Framework.Audio;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Screens.Host.InGame;

/// <summary>
/// The animated round results: on the round-finish transition the panel opens with every player's previous total
/// and the points just won, counts the points into the totals, slides the rows into the new order and folds
/// away; it holds the queue on that message until it has folded away.
/// </summary>
public partial class AnimatedRoundFinishScreen : BaseServerGameScreen
{
    public const string NoAvailableRowError = "[AnimatedRoundFinishScreen.AddPlayerRankingItemUI] Could not retrieve an available player ranking list item";
    public const float PanelTweenTime = 0.5f;

    internal RectTransform? _roundRankingGroup;
    internal VerticalLayoutGroup? _verticalLayout;
    internal AnimatedPlayerRankingItemUI[] _rankingListItems = [];
    /// <summary>
    /// With these defaults an opened panel waits 2 s, counts, pauses 0.5 s, slides for 0.8 s, holds
    /// for 3 s and folds in 0.5 s: 6.8 s plus the count.
    /// </summary>
    internal float _scoreAnimationDelay = 2f;
    internal float _orderingAnimationDuration = 0.8f;
    internal float _orderingAnimationDelay = 0.5f;
    internal float _screenHideDelayDuration = 3f;
    internal AudioClip? _scoreAnimationSfx;

    private List<PlayerData> _roundPlayersOrdered = [];
    private int _playerOrderBuffer = 1;
    private WaitForSeconds? _scoreWait;
    private WaitForSeconds? _hideWait;
    private AudioSource? _scoreSfxSource;
    /// <summary>
    /// Kept so that the release goes to the very message that was locked, even if the queue's
    /// current message is a different one by then.
    /// </summary>
    private GameMessage? _lockedMessage;
    private Routine? _routine;
    private NetworkPlayersController? _registry;
    private readonly Action<PlayerData> _onPlayerJoin;
    private readonly Action<PlayerData> _onPlayerLeave;

    public AnimatedRoundFinishScreen()
    {
        _onPlayerJoin = OnPlayerJoin;
        _onPlayerLeave = OnPlayerLeave;
    }

    /// <summary>The players as last shown.</summary>
    public IReadOnlyList<PlayerData> RoundPlayersOrdered => _roundPlayersOrdered;

    /// <summary>The source of the counting sound of this showing, or none.</summary>
    public AudioSource? CountingSoundSource => _scoreSfxSource;

    /// <summary>The rank the next configured row gets.</summary>
    public int PlayerOrderBuffer => _playerOrderBuffer;

    protected override void Start()
    {
        base.Start();
        _scoreWait = new WaitForSeconds(_scoreAnimationDelay);
        _hideWait = new WaitForSeconds(_screenHideDelayDuration);
        // The instance is remembered so that OnDestroy unsubscribes from the same one; without a
        // controller the screen still works but does not follow joins and leaves.
        _registry = NetworkPlayersController.DoesInstanceExist();
        if (_registry is not null)
        {
            _registry.OnPlayerJoin += _onPlayerJoin;
            _registry.OnPlayerLeave += _onPlayerLeave;
        }
        // The panel starts folded, so the first opening tween grows it from zero width.
        SetPanelScaleX(0f);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_registry is { } registry && IsAlive(registry))
        {
            registry.OnPlayerJoin -= _onPlayerJoin;
            registry.OnPlayerLeave -= _onPlayerLeave;
        }
        _registry = null;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A disabled screen can no longer reach the step that ends the loop, so the counting sound
        // is told here to stop repeating.
        if (IsAlive(_scoreSfxSource) && _scoreSfxSource.Loop) _scoreSfxSource.Loop = false;
    }

    public override void HandleGameMessage(GameMessage message)
    {
        if (message is null) return;
        // Any other kind of message cuts a running showing short; a hidden screen ignores it.
        if ((GameMessageKind)message.GetMessageKind() == GameMessageKind.RoundFinishTransition) ShowScreen();
        else if (_isScreenVisible) HideScreen();
    }

    public override void HandleScreenShow()
    {
        if (MessageController.DoesInstanceExist()?.CurrentMessage is { } current)
        {
            // Showing again without a hide in between would otherwise leave the earlier message
            // locked, so the old lock goes before the new one is taken.
            _lockedMessage?.ReleaseLock(this);
            _lockedMessage = current;
            current.AddLock(this);
        }
        AudioController.DoesInstanceExist()?.PlayInterfaceSfx(InterfaceSoundKind.Next);
        StopRoutine();
        if (IsAlive(_roundRankingGroup))
        {
            var panel = _roundRankingGroup;
            panel.DOKill();
            SetPanelScaleX(0f);
            var scored = BaseMiniGameController.DoesInstanceExist()?.RoundPlayersScoredCount ?? 0;
            // The opening waits one second longer than the number of players who scored: 3 scorers
            // give a delay of 4, none or no controller gives 1. The count starts only after the
            // panel has fully opened.
            panel.DOScaleX(1f, PanelTweenTime).SetEase(Ease.OutBack).SetDelay(scored + 1).OnComplete(() => Run(WaitForPlayersScoreAnimation()));
        }
        else Run(WaitForPlayersScoreAnimation());
        // Filled at once with the previous totals, while the panel is still folded, so the rows
        // are ready before it opens and before the score wait ends.
        ConfigureRankingItemsUI(true);
    }

    public override void HandleScreenHide()
    {
        // The routine and the panel tween are stopped before the rows are cleared, so neither can
        // carry the sequence on over empty rows.
        StopRoutine();
        if (IsAlive(_roundRankingGroup))
        {
            _roundRankingGroup.DOKill();
            SetPanelScaleX(0f);
        }
        if (IsAlive(_scoreSfxSource)) _scoreSfxSource.Loop = false;
        _scoreSfxSource = null;
        // The ordering step switches the layout off; a showing cut short during the slide would
        // otherwise leave it off for the next one.
        if (IsAlive(_verticalLayout)) _verticalLayout.Enabled = true;
        _lockedMessage?.ReleaseLock(this);
        _lockedMessage = null;
        ClearRankingItemsUI();
    }

    public void ConfigureRankingItemsUI(bool useLastRoundOrder)
    {
        // Clearing first frees the rows and restarts the ranks at 1, which also drops a player who
        // joined while the screen was hidden.
        ClearRankingItemsUI();
        var players = BaseMiniGameController.DoesInstanceExist()?.GetPlayersOrderedByRank();
        if (players is null || players.Count == 0)
        {
            _roundPlayersOrdered = [];
            return;
        }
        // A stable sort: ties on the previous total keep the game's order.
        if (useLastRoundOrder) players = [.. players.OrderByDescending(p => p.Score - p.RoundScoreDelta)];
        // Each call takes the first free row, so list order becomes row order from the top. With
        // more players than rows, each extra one logs an error but still stays in
        // RoundPlayersOrdered.
        foreach (var player in players) AddPlayerRankingItemUI(player, useLastRoundOrder);
        _roundPlayersOrdered = players;
    }

    public void ClearRankingItemsUI()
    {
        _playerOrderBuffer = 1;
        foreach (var row in _rankingListItems)
            if (IsAlive(row)) row.ClearPlayerInfo();
    }

    public void AddPlayerRankingItemUI(PlayerData player, bool showLastRoundScore)
    {
        // The rank is taken only after a row is found, so a failed add does not use up a number.
        if (GetAvailableRankingListItem() is not { } row)
        {
            Log.Error(NoAvailableRowError);
            return;
        }
        row.ConfigurePlayerInfo(player, _playerOrderBuffer++, showLastRoundScore);
    }

    /// <summary>
    /// Only empties the row; the ranks below keep their numbers, unlike in OnPlayerLeave, which
    /// renumbers.
    /// </summary>
    public void RemovePlayerRankingItemUI(PlayerData player) => GetPlayerRankingItemUI(player)?.ClearPlayerInfo();

    public AnimatedPlayerRankingItemUI? GetPlayerRankingItemUI(PlayerData player)
    {
        foreach (var row in _rankingListItems)
            if (IsAlive(row) && ReferenceEquals(row.Player, player)) return row;
        return null;
    }

    public AnimatedPlayerRankingItemUI? GetAvailableRankingListItem()
    {
        foreach (var row in _rankingListItems)
            if (IsAlive(row) && !row.IsConfigured) return row;
        return null;
    }

    public IEnumerator WaitForPlayersScoreAnimation()
    {
        yield return _scoreWait ??= new WaitForSeconds(_scoreAnimationDelay);
        var longest = 0f;
        // The rows count in parallel, so the wait is the longest of them: 0.4, 1.2 and 0 give 1.2.
        // If all return 0, sound and wait are skipped.
        foreach (var row in _rankingListItems)
            if (IsAlive(row)) longest = MathF.Max(longest, row.StartPlayerScoreAnimation());
        if (longest > 0)
        {
            _scoreSfxSource = AudioController.DoesInstanceExist()?.PlaySfx(_scoreAnimationSfx, true, 1f, 1f, 0f);
            yield return new WaitForSeconds(longest);
            // The counting sound ends with its current pass.
            if (IsAlive(_scoreSfxSource)) _scoreSfxSource.Loop = false;
        }
        StartRankingOrderingAnimation();
    }

    public void StartRankingOrderingAnimation()
    {
        // An active layout would keep setting the rows' positions and work against the move
        // tweens.
        if (IsAlive(_verticalLayout)) _verticalLayout.Enabled = false;
        _roundPlayersOrdered = BaseMiniGameController.DoesInstanceExist()?.GetPlayersOrderedByRank() ?? [];
        var moved = false;
        for (var i = 0; i < _roundPlayersOrdered.Count && i < _rankingListItems.Length; i++)
        {
            if (GetPlayerRankingItemUI(_roundPlayersOrdered[i]) is not { } row || !IsAlive(_rankingListItems[i])) continue;
            row.StopPlayerScoreAnimation(_orderingAnimationDelay);
            // The target is the place of the row at the player's new index: whoever is now first
            // but sits in the third row moves to the first row's Y. The tweens are delayed, so all
            // targets are read before any row moves.
            var targetY = _rankingListItems[i].Transform.Position.Y;
            row.Transform.DOMoveY(targetY, _orderingAnimationDuration).SetDelay(_orderingAnimationDelay).OnComplete(OnOrderingMoveComplete);
            moved = true;
        }
        // Without a move no completion would ever fire, so the fold is started directly and the
        // queue does not stay locked.
        if (!moved) StartHideScreenAnimation();
    }

    public IEnumerator WaitForScreenHideDelay()
    {
        yield return _hideWait ??= new WaitForSeconds(_screenHideDelayDuration);
        StartHideScreenAnimation();
    }

    public void StartHideScreenAnimation()
    {
        AudioController.DoesInstanceExist()?.PlayInterfaceSfx(InterfaceSoundKind.Previous);
        if (!IsAlive(_roundRankingGroup))
        {
            HideScreen();
            return;
        }
        // Killing the earlier tween keeps an opening still in progress from completing and
        // starting the score count during the fold.
        _roundRankingGroup.DOKill();
        _roundRankingGroup.DOScaleX(0f, PanelTweenTime).SetEase(Ease.InBack).OnComplete(HideScreen);
    }

    public void OnPlayerJoin(PlayerData player)
    {
        // Shown with the current total rather than the previous one; if no row is free, the
        // renumbering changes nothing.
        AddPlayerRankingItemUI(player, false);
        RenumberRows();
    }

    public void OnPlayerLeave(PlayerData player)
    {
        if (GetPlayerRankingItemUI(player) is not { } row) return;
        row.ClearPlayerInfo();
        RenumberRows();
    }

    // A leave frees a row anywhere in the list and a join takes the first free one: the rows shown are numbered
    // 1..n again from the top, so no two share a rank and the next rank is one past the last.
    private void RenumberRows()
    {
        var rank = 1;
        foreach (var row in _rankingListItems)
            if (IsAlive(row) && row.IsConfigured) row.ShowRank(rank++);
        _playerOrderBuffer = rank;
    }

    // Every row's move completes in the same frame; the last completion's wait replaces the others, so the panel folds once.
    private void OnOrderingMoveComplete()
    {
        // The layout puts the rows back in list order, so they are refilled by the new ranking:
        // each player then stands where the slide ended.
        if (IsAlive(_verticalLayout)) _verticalLayout.Enabled = true;
        ConfigureRankingItemsUI(false);
        Run(WaitForScreenHideDelay());
    }

    private void Run(IEnumerator routine)
    {
        StopRoutine();
        _routine = StartRoutine(routine);
    }

    private void StopRoutine()
    {
        // This calls the inherited overload that takes a routine, not this method again.
        if (_routine is not null) StopRoutine(_routine);
        _routine = null;
    }

    private void SetPanelScaleX(float x)
    {
        // Only X changes; at 0 the panel has no width and is unseen even while the screen's group
        // is opaque.
        if (IsAlive(_roundRankingGroup)) _roundRankingGroup.LocalScale = new Vector3(x, _roundRankingGroup.LocalScale.Y, _roundRankingGroup.LocalScale.Z);
    }
}
