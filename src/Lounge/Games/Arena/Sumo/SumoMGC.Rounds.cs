/*
 * Runs a round as a state machine on _currentActionRoundState: game messages lead it through
 * Setup, Countdown and Match, and the end of a round sets EndOfMatch or GameFinish. During Match,
 * Update looks for balls that are out. Defeats and leaving players go through SetPlayerDefeated to
 * CheckAndTryFinishRound, which calls EndActionRound once too few remain; the round timer calls it
 * directly. EndActionRound settles the result and starts FinishRoundDelay, which plays the closing
 * cameras in real time and then starts the next round or finishes the game.
 */
using System.Collections;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Tweens;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.Players;
using Lounge.Party.Utils;

namespace Lounge.Games.Arena.Sumo;

public sealed partial class SumoMGC
{
    /// <summary>The time scale of the slow motion at a won round's end, reached over <see cref="SlowMotionInSeconds"/> of real time.</summary>
    public const float SlowMotionTimeScale = 0.025f;
    /// <summary>
    /// Half of FinishRoundStepSeconds, so full slow motion holds for another 0.75 s before the
    /// winner camera takes over.
    /// </summary>
    public const float SlowMotionInSeconds = 0.75f;
    public const float SlowMotionOutSeconds = 0.1f;

    /// <summary>Real seconds from a round's end to the winner camera, and from there to the round's finish.</summary>
    public const float FinishRoundStepSeconds = 1.5f;

    /// <summary>The target group's member weight and radius of a ball.</summary>
    public const float TargetWeight = 1f, TargetRadius = 3f;

    private Routine? _finishRoundDelay;
    private Tween? _timeScaleTween;

    public override void OnGameMessageHighPriority(GameMessage message)
    {
        base.OnGameMessageHighPriority(message);
        switch ((GameMessageKind)message.GetMessageKind())
        {
            case GameMessageKind.GameSetup:
                _currentActionRoundState = ActionRoundState.Setup;
                break;
            case GameMessageKind.RoundStartTransition:
                if (ClientScreenConfig?.ScreenId is { Length: > 0 } screen)
                    OpenScreenInAllClients(screen, new SumoScreenSetupConfig(BlueprintValue(b => b.DashCooldownBase, 2f), BlueprintValue(b => b.DashChargeTimeBase, 1f)));
                // The lock holds this message through the countdown;
                // OnActionRoundCountdownFinished releases it.
                message.AddLock(this);
                InitializeGameRound();
                CountdownTimerController.Instance?.StartTimer(CountdownSeconds, OnActionRoundCountdownFinished);
                _currentActionRoundState = ActionRoundState.Countdown;
                break;
            case GameMessageKind.RoundStart:
                _currentActionRoundState = ActionRoundState.Match;
                CountdownTimerController.Instance?.StartTimer(_sumoConfiguration?.RoundTimeInSeconds ?? 60, OnActionRoundPlayTimerFinished);
                SetScenePlayersControlStatus(true);
                break;
        }
    }

    private float BlueprintValue(Func<SumoScenePlayer, float> read, float fallback) =>
        IsAlive(_sumoSceneObjectBlueprint) ? read(_sumoSceneObjectBlueprint) : fallback;

    private void OnActionRoundCountdownFinished() => MessageController.DoesInstanceExist()?.CurrentMessage?.ReleaseLock(this);

    /// <summary>
    /// When time runs out with two or more players left, the round is a draw and nobody scores.
    /// </summary>
    private void OnActionRoundPlayTimerFinished() => EndActionRound(PlayersNotDefeated);

    private void InitializeGameRound()
    {
        if (ScenePlayersController.DoesInstanceExist() is { } scenePlayers)
        {
            // The re-spawn comes first, so that players who joined mid-round have a ball by the
            // time the avatars are configured and entered in _scenePlayers.
            scenePlayers.ResetAllSpawnedScenePlayers();
            ConfigureAllSumoScenePlayers(scenePlayers.ScenePlayers);
        }
        foreach (var (player, avatar) in _scenePlayers)
        {
            player.IsDefeated = false;
            if (!IsAlive(avatar)) continue;
            // A negative index means the ball is not in the group yet, so a ball still listed is
            // not added twice.
            if (FollowPoint(avatar) is { } point && IsAlive(_cameraTargetGroup) && _cameraTargetGroup.FindMember(point) < 0)
                _cameraTargetGroup.AddMember(point, TargetWeight, TargetRadius);
            avatar.ResetScenePlayer();
        }
        SwitchToCamera(RoundCamera);
    }

    /// <summary>The transform the cameras follow: the ball's first child.</summary>
    internal static Transform? FollowPoint(SumoScenePlayer? avatar) =>
        IsAlive(avatar) && avatar.Transform.ChildCount > 0 ? avatar.Transform.GetChild(0) : null;

    private void SetScenePlayersControlStatus(bool allow)
    {
        foreach (var avatar in _scenePlayers.Values)
        {
            if (!IsAlive(avatar)) continue;
            avatar.MiniGameAllowsControl = allow;
            if (allow) avatar.SetStartRound();
        }
    }

    protected override void Update()
    {
        base.Update();
        // The out check runs before the ground update, so marks it changes are pushed in the same
        // frame.
        UpdateScenePlayers();
        UpdateArenaGround();
    }

    /// <summary>The out check: a ball farther from the arena's centre than its radius (height included) is out.</summary>
    private void UpdateScenePlayers()
    {
        if (_currentActionRoundState != ActionRoundState.Match || IsPaused) return;
        // With no balls left nothing can go out, so the finish check is made directly instead of
        // waiting for the timer.
        if (_scenePlayers.Count == 0)
        {
            CheckAndTryFinishRound();
            return;
        }
        // Comparing squares saves a root. With radius 10 the limit is 100: a body at (8, 0, 6)
        // gives exactly 100 and stays in, while (8, 0.5, 6) gives 100.25 and is out.
        var radiusSquared = _arenaRadius * _arenaRadius;
        // By index, without a copy each frame: a defeat here never removes an entry, and the count is read again.
        for (var i = 0; i < _scenePlayers.Count; i++)
        {
            var (player, avatar) = _scenePlayers.GetAt(i);
            // Comes before the IsDefeated test because a defeated ball goes on dropping and must
            // still be turned off here. ConfigureSumoScenePlayer turns it on again.
            if (IsAlive(avatar) && avatar.Body is { } fallen && IsAlive(fallen) && fallen.Position.Y < FallenHeight) avatar.GameObject.SetActive(false);
            if (!IsAlive(avatar) || player.IsDefeated || avatar.Body is not { } body || !IsAlive(body)) continue;
            if (body.Position.LengthSquared() > radiusSquared) TrySetPlayerDefeated(player);
        }
    }

    /// <summary>
    /// The state can change within one pass of the out check. If the last two balls are both out in
    /// the same frame, the first in the map is defeated and ends the round; the second then arrives
    /// here after Match, wins, and is put back to its start.
    /// </summary>
    private void TrySetPlayerDefeated(PlayerData player)
    {
        if (_currentActionRoundState == ActionRoundState.Match)
        {
            SetPlayerDefeated(player, removeAvatar: false);
            return;
        }
        if (_scenePlayers.TryGetValue(player, out var avatar) && IsAlive(avatar)) avatar.ResetScenePlayer();
    }

    private void SetPlayerDefeated(PlayerData player, bool removeAvatar)
    {
        // Set before the finish check below, which counts the players not yet defeated.
        player.IsDefeated = true;
        if (_scenePlayers.TryGetValue(player, out var avatar) && IsAlive(avatar))
        {
            avatar.MiniGameAllowsControl = false;
            avatar.ShowDefeatAnimation();
            avatar.PowerUpBehaviour?.ClearAllStatusEffects();
            var point = FollowPoint(avatar);
            if (point is not null && IsAlive(_cameraTargetGroup)) _cameraTargetGroup.RemoveMember(point);
            // The defeat camera must not follow a ball that is being destroyed.
            _lastDefeatedPlayer = removeAvatar ? null : point;
        }
        if (removeAvatar)
        {
            // A player waiting for the next round has no ball yet but is listed with the avatar service.
            if (ScenePlayersController.DoesInstanceExist() is { } scenePlayers && scenePlayers.ScenePlayers.ContainsKey(player))
                scenePlayers.DespawnScenePlayer(player);
            _scenePlayers.Remove(player);
        }
        CloseScreenOnClient(player);
        CheckAndTryFinishRound();
    }

    private void CheckAndTryFinishRound()
    {
        var survivors = PlayersNotDefeated;
        Log.Info(RemainingPlayersLog, survivors.Count);
        // With three players the first defeat leaves two and play goes on; the second leaves one
        // and ends the round. Fewer than two players in the game ends it too.
        if (PlayersData.Count < 2 || survivors.Count <= 1) EndActionRound(survivors);
    }

    private void EndActionRound(List<PlayerData> survivors)
    {
        // Leaving Match at once makes later calls return here, so a defeat and the timer can't
        // both end the round or score it twice.
        if (_currentActionRoundState != ActionRoundState.Match) return;
        _currentActionRoundState = ActionRoundState.EndOfMatch;
        CountdownTimerController.DoesInstanceExist()?.StopTimer();
        // Without balls there is nothing to show, so the game finishes at once, with no closing
        // cameras.
        if (_scenePlayers.Count == 0)
        {
            _currentActionRoundState = ActionRoundState.GameFinish;
            _gameResultType = GameResultType.NotEnoughPlayers;
            FinishGame();
            return;
        }
        CloseScreenInAllClients();
        SetScenePlayersControlStatus(false);
        if (survivors.Count == 1)
        {
            var winner = survivors[0];
            if (_scenePlayers.TryGetValue(winner, out var avatar) && IsAlive(avatar))
            {
                avatar.PowerUpBehaviour?.ClearAllStatusEffects();
                avatar.ShowWinAnimation();
                ConfigureRoundFinishCameras(FollowPoint(avatar));
            }
            SwitchToCamera(DefeatCamera);
            TweenTimeScale(SlowMotionTimeScale, SlowMotionInSeconds, Ease.OutCirc);
            winner.Score += 1;
            _roundResultType = GameResultType.Win;
            // Without a configuration the limit is int.MaxValue, so wins don't end the game. With
            // a limit of 3, a winner on 2 reaches 3 here, and the GameFinish state tells
            // FinishRoundDelay to end the game.
            if (winner.Score >= (_sumoConfiguration?.MaxScore ?? int.MaxValue))
            {
                SetGameWinner(winner);
                _currentActionRoundState = ActionRoundState.GameFinish;
                _gameResultType = GameResultType.Win;
            }
        }
        else
        {
            foreach (var player in survivors)
                if (_scenePlayers.TryGetValue(player, out var avatar) && IsAlive(avatar))
                {
                    avatar.PowerUpBehaviour?.ClearAllStatusEffects();
                    avatar.ShowDrawAnimation();
                }
            _roundResultType = GameResultType.Draw;
        }
        // Two of these routines running together would each start a next round.
        if (_finishRoundDelay is { IsDone: false }) StopRoutine(_finishRoundDelay);
        _finishRoundDelay = StartRoutine(FinishRoundDelay());
    }

    /// <summary>The defeat camera on the ball defeated last, the winner camera on the winner.</summary>
    private void ConfigureRoundFinishCameras(Transform? winner)
    {
        if (_virtualCameras.Length > DefeatCamera && IsAlive(_virtualCameras[DefeatCamera]))
        {
            // A defeated ball that left is gone: the defeat camera then stays on the winner.
            var defeated = IsAlive(_lastDefeatedPlayer) ? _lastDefeatedPlayer : winner;
            _virtualCameras[DefeatCamera].Follow = defeated;
            _virtualCameras[DefeatCamera].LookAt = defeated;
        }
        if (_virtualCameras.Length > WinnerCamera && IsAlive(_virtualCameras[WinnerCamera]))
        {
            _virtualCameras[WinnerCamera].Follow = winner;
            _virtualCameras[WinnerCamera].LookAt = winner;
        }
    }

    private IEnumerator FinishRoundDelay()
    {
        // Waits in real time because the time scale is falling: at 0.025, 1.5 s of game time would
        // last 60 real seconds.
        yield return new WaitForSecondsRealtime(FinishRoundStepSeconds);
        SwitchToCamera(WinnerCamera);
        TweenTimeScale(1f, SlowMotionOutSeconds, Ease.Linear);
        yield return new WaitForSecondsRealtime(FinishRoundStepSeconds);
        SwitchToCamera(OverviewCamera);
        // Defeated balls left the target group when they went out, so only the survivors are taken
        // out here. InitializeGameRound adds the balls again.
        foreach (var (player, avatar) in _scenePlayers)
            if (IsAlive(avatar) && !player.IsDefeated && FollowPoint(avatar) is { } point && IsAlive(_cameraTargetGroup)) _cameraTargetGroup.RemoveMember(point);
        FinishRound();
        if (_currentActionRoundState == ActionRoundState.GameFinish) FinishGame();
        else StartRound(_currentRoundIndex + 1);
    }

    /// <summary>Tweens the engine's time scale on real time, replacing a running time-scale tween.</summary>
    private void TweenTimeScale(float to, float seconds, Ease ease)
    {
        // Two live tweens would both write Time.TimeScale, so the slow-down is stopped before the
        // return to 1 begins. Unscaled updates keep the tween from being slowed by the value it
        // writes.
        _timeScaleTween?.Kill();
        _timeScaleTween = Tween.To(() => Time.TimeScale, v => Time.TimeScale = v, to, seconds).SetEase(ease).SetUpdate(unscaled: true);
    }
}
