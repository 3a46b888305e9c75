/*
 * Runs a lane's cannon, the damage the lane takes, its score text and its return to idle. A shot
 * goes from AimAndShootCannonBall through a turn of the pivot to ShootCannonBall, and the ball's
 * end decides in OnCannonBallEnded whether the shape was hit. Separately, a group that ends with
 * shapes left costs the lane health through ApplyLaneDamage. The aim and return tweens share the
 * pivot, so both are completed before a new turn starts. CleanUp detaches the groups and the
 * player, after which damage is ignored while the lane stays disabled.
 */
using System.Globalization;
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Party.Players;

namespace Lounge.Games.Arena.DuvadOrizav;

public sealed partial class PlayerLaneBehaviour
{
    /// <summary>
    /// Turns the cannon to the group (or to the miss point when there is none, or no name) and fires when the turn
    /// ends; an earlier aim still turning completes first, firing its own shot.
    /// </summary>
    public void AimAndShootCannonBall(ShapeGroupBehaviour? shapeGroup, string? shapeName)
    {
        // A group without a name counts as a miss too. With no miss destination the aim is the
        // pivot itself, both differences are 0 and the angle comes out as 0.
        var isMiss = shapeGroup is null || string.IsNullOrEmpty(shapeName);
        if (_cannonPivot is not { } pivot) return;
        var aim = isMiss ? _cannonBallMissDestination?.Position ?? pivot.Position : shapeGroup!.Transform.Position;
        var p = pivot.Position;
        // X comes before Y, so the angle is measured from the vertical and 0 points straight down.
        // With the pivot at (0, 0) and the target at (1, -1), Atan2(-1, 1) is -45 degrees, which
        // the negative radian-to-degree factor below turns into +45.
        var a = MathF.Atan2(p.X - aim.X, p.Y - aim.Y);
        _cannonAimingVector = new Vector3(0f, 0f, a * -57.29578f);
        CompletePivotTweens();
        _aimTween = pivot.DOLocalRotate(_cannonAimingVector, _cannonShotTargetRotateDuration).OnComplete(() =>
        {
            // Cleared before the shot, because ShootCannonBall calls CompletePivotTweens and must
            // not find this tween again.
            _aimTween = null;
            ShootCannonBall(shapeGroup, shapeName, isMiss);
        });
    }

    // The pivot's tweens are the aim and the return: completing an aim fires its shot (which starts a return).
    private void CompletePivotTweens()
    {
        // The aim goes first: its shot sets _returnTween, which the next line then completes,
        // leaving the pivot free for the new turn.
        if (_aimTween is { IsActive: true } aim) aim.Complete();
        if (_returnTween is { IsActive: true } back) back.Complete();
        _aimTween = _returnTween = null;
    }

    private void ShootCannonBall(ShapeGroupBehaviour? shapeGroup, string? shapeName, bool isMiss)
    {
        if (_cannonBallsFactory is not { } balls || !IsAlive(_cannonBallSpawnPivot)) return;
        var ball = balls.SpawnCannonBall();
        ball.OnCannonBallEnded += _onCannonBallEnded;
        var from = _cannonBallSpawnPivot.Position;
        if (isMiss || shapeGroup is null)
        {
            // Null group and name make OnCannonBallEnded treat this ball as a miss.
            ball.Configure(from, _cannonBallMissDestination?.Position ?? from, _cannonBallSpeed, null, null, Color.Clear);
            _cannonMissParticleSystem?.Play();
            DuvadOrizavSounds.Play(_cannonMissSfxClip, _cannonFirePitchRandomPercentage);
        }
        else
        {
            shapeGroup.TrySetShapeAsFiredUpon(shapeName);
            // The group's position is read again here, since it may have moved while the cannon
            // was turning.
            ball.Configure(from, shapeGroup.Transform.Position + new Vector3(0f, ShotHeightAboveGroup, 0f), _cannonBallSpeed, shapeGroup, shapeName, _playerColor);
            _cannonFireParticleSystem?.Play();
            if (IsAlive(_cannonModel))
            {
                // Finishes a punch still running, so that the new one starts from the model's
                // resting scale.
                Tween.Complete(_cannonModel);
                _cannonModel.DOPunchScale(new Vector3(1f / 2.5f), PunchSeconds, 2, 1.5f);
            }
            DuvadOrizavSounds.Play(_cannonFireSfxClip, _cannonFirePitchRandomPercentage);
        }
        if (IsAlive(_cannonPivot))
        {
            CompletePivotTweens();
            // The way back takes four times as long as the aim; keeping the tween lets the next
            // aim cut it short.
            _returnTween = _cannonPivot.DOLocalRotate(Vector3.Zero, 4 * _cannonShotTargetRotateDuration).SetDelay(ReturnDelaySeconds).SetEase(Ease.OutBack);
        }
    }

    private void OnCannonBallEnded(CannonBallBehaviour ball)
    {
        ball.OnCannonBallEnded -= _onCannonBallEnded;
        var group = ball.TargetShapeGroup;
        var name = ball.TargetShapeName;
        // The group may have gone, or may refuse the hit, by the time the ball arrives; both end
        // as a miss and raise no attack event.
        if (IsAlive(group) && name is not null && group.TryHitShapeGroup(name))
        {
            OnShapeAttacked?.Invoke(this, group, name);
            ball.SetCannonBallHitStatus(true);
        }
        else
        {
            ball.SetCannonBallHitStatus(false);
        }
    }

    private void OnShapeGroupEnded(ShapeGroupBehaviour group, int remainingShapes)
    {
        // Removal from the list doubles as a guard: a group that is no longer listed cannot damage
        // the lane a second time.
        if (!IsAlive(group) || !_shapeGroups.Remove(group)) return;
        group.OnShapeGroupEnded -= _onShapeGroupEnded;
        // Damage grows with what was left: three remaining shapes cost three times
        // _damagePerShape, and a cleared group costs nothing.
        if (remainingShapes != 0) ApplyLaneDamage(_damagePerShape * remainingShapes);
    }

    /// <summary>Tells the controller (with the health before), then takes the damage, knocks a platform away and drops the avatar.</summary>
    internal void ApplyLaneDamage(float damage)
    {
        if (!_laneEnabled) return;
        OnLaneDamaged?.Invoke(this, _laneHealth, damage);
        // Tests the health before this damage, so the blow that brings it to 0 still shows the
        // lane hit; a later one hides the platforms instead.
        if (_laneHealth > 0) ShowLaneHitVfx();
        else _platformsGroup?.SetPlatformsVisible(false);
        _laneHealth = Math.Clamp(_laneHealth - damage, 0f, _laneMaxHealth);
        Log.Info(LaneDamageLog, damage, _laneHealth);
        // Must precede the avatar's drop, because GetPlayerStandOffset depends on the new index:
        // after the first damage the index is 1 and the first offset applies.
        _platformsGroup?.MoveToNextPlatform();
        if (IsAlive(ScenePlayer))
        {
            var avatar = ScenePlayer.Transform;
            Tween.Kill(avatar);
            // Measured from the starting height, so successive drops do not add up.
            avatar.DOMoveY(_scenePlayerStartYPosition - (_platformsGroup?.GetPlayerStandOffset() ?? 0f), AvatarDropSeconds).SetEase(Ease.OutBounce);
        }
        ShowBoatHitVfx();
    }

    private void ShowLaneHitVfx()
    {
        _laneHitParticleSystem?.Play();
        DuvadOrizavSounds.Play(_laneHitSfxClip, _damagePitchRandomPercentage);
    }

    private void ShowBoatHitVfx()
    {
        _boatHitParticleSystem?.Play();
        DuvadOrizavSounds.Play(_boatHitSfxClip, _damagePitchRandomPercentage);
    }

    /// <summary>Shows a score rising from the lane (the penalty's colour below 0), then hides it.</summary>
    public void ShowScoreAnimation(int score)
    {
        if (!IsAlive(_scoreText))
        {
            Log.Error(NoScoreTextError, score);
            return;
        }
        var label = _scoreText;
        Tween.Complete(label);
        // The rise is a tween on the transform, not on the label, so it has to be stopped
        // separately before the text restarts from its start height.
        Tween.Kill(label.Transform);
        label.Color = score < 0 ? _negativeScoreTextColor : _positiveScoreTextColor;
        label.Text = score.ToString("N0", CultureInfo.CurrentCulture);
        label.Alpha = 1f;
        var start = label.Transform.Position;
        label.Transform.Position = start with { Y = _scoreTextStartY };
        label.Transform.DOMoveY(_scoreTextStartY + _scoreTextVerticalMovement, _scoreTextAnimationDuration).SetEase(_scoreTextVerticalEase)
            .OnComplete(() => label.Alpha = 0f);
    }

    /// <summary>A hit raises the difficulty by the scaling curve at the hit's height (1 at the spawn point, 0 at the kill point), kept in 1..5.</summary>
    public void UpdateLaneDifficulty(Transform shapeGroup)
    {
        ArgumentNullException.ThrowIfNull(shapeGroup);
        var kill = ShapeEndPoint.Y;
        // The span may be negative, and the division still works: with the spawn at -4 and the
        // kill point at 6, a hit at 1 gives (1 - 6) / -10 = 0.5.
        var span = _shapeStartPositionY - kill;
        var t = span == 0f ? 0f : Math.Clamp((shapeGroup.Position.Y - kill) / span, 0f, 1f);
        var c = _difficultyScalingCurve.Evaluate(t);
        // The curve's value is added to the scale, so a negative one lowers it. The test skips a
        // value of 0 and also NaN, which would otherwise pass through Clamp into the scale.
        if (MathF.Abs(c) >= Math.Max(1e-6f * MathF.Abs(c), float.Epsilon * 8)) _difficultyScale = Math.Clamp(_difficultyScale + c, MinimumDifficulty, MaximumDifficulty);
    }

    public void SetPlatformSprite(Sprite? sprite) => _platformsGroup?.SetSprite(sprite);

    private void OnPlayerDataChanged(int connectionId, PlayerDataType dataType)
    {
        if (dataType is PlayerDataType.InitialData or PlayerDataType.Name or PlayerDataType.Color or PlayerDataType.Icon) UpdatePlayerGraphics();
    }

    private void UpdatePlayerGraphics()
    {
        var player = ScenePlayer?.PlayerData;
        if (player is null) return;
        if (IsAlive(_nameText)) _nameText.Text = player.PlayerName;
        // Using the icon's width as pixels per unit makes the sprite one unit wide at any
        // resolution: 256 pixels at 256 per unit. Max keeps the divisor above 0.
        if (_showPlayerSprite && IsAlive(_playerSprite))
            _playerSprite.Sprite = player.PlayerIcon is { } icon ? Sprite.Create(icon, pixelsPerUnit: Math.Max(icon.Width, 1)) : null;
        var c = player.PlayerColor;
        // Kept in a field because later cannon balls are fired in this colour.
        _playerColor = Color.FromFloats(c.X, c.Y, c.Z, c.W);
        _colorSetter?.SetColor(_playerColor);
    }

    /// <summary>
    /// Drops the previous behaviour first, so the handler is not left on a player the lane no
    /// longer shows.
    /// </summary>
    private void Follow(BasePlayerBehaviour? behaviour)
    {
        Unfollow();
        _followedBehaviour = behaviour;
        if (IsAlive(behaviour)) behaviour.OnPlayerDataChanged += _onPlayerDataChanged;
    }

    private void Unfollow()
    {
        if (_followedBehaviour is { } old && IsAlive(old)) old.OnPlayerDataChanged -= _onPlayerDataChanged;
        _followedBehaviour = null;
    }

    /// <summary>Back to idle: no player, spawning off, groups in flight sent up past the kill point without effect.</summary>
    public void CleanUp()
    {
        if (IsAlive(ScenePlayer))
        {
            Unfollow();
            Tween.Kill(ScenePlayer.Transform);
        }
        ScenePlayer = null;
        SpawnPointTransform = null;
        Index = -1;
        _scenePlayerStartYPosition = 0f;
        if (IsAlive(_scoreText))
        {
            Tween.Kill(_scoreText);
            Tween.Kill(_scoreText.Transform);
            _scoreText.Alpha = 0f;
        }
        if (IsAlive(_nameText)) Tween.Kill(_nameText);
        var beyond = ShapeEndPoint + new Vector3(0f, CleanUpRise, 0f);
        foreach (var group in _shapeGroups)
        {
            // Unsubscribing before the kill point moves keeps these groups from costing health,
            // and keeps the handler from removing entries from the list during this loop.
            group.OnShapeGroupEnded -= _onShapeGroupEnded;
            group.SetKillPoint(beyond);
        }
        _shapeGroups.Clear();
        _shapeSpawnTime = float.NegativeInfinity;
        if (IsAlive(_playerSprite))
        {
            _playerSprite.Color = Vector4.One;
            _playerSprite.Sprite = null;
        }
        _platformsGroup?.SetPlatformsVisible(false);
        _hitDistanceIndicatorColorBuffer = Color.White.WithAlpha(0f);
        if (IsAlive(_hitDistanceIndicatorRenderer)) _hitDistanceIndicatorRenderer.Color = new Vector4(1f, 1f, 1f, 0f);
        SetShapesSpawnStatus(false);
        // From here ApplyLaneDamage returns at once, without an event or effects.
        _laneEnabled = false;
    }

    protected override void OnDestroy()
    {
        Unfollow();
        base.OnDestroy();
    }
}
