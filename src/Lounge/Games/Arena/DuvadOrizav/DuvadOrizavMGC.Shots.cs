using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Tweens;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Payloads;
using Lounge.Party.Players;

namespace Lounge.Games.Arena.DuvadOrizav;

public sealed partial class DuvadOrizavMGC
{
    /// <summary>
    /// A phone's drawn shape. Only a name of the catalogue, from a player with an avatar, during play and not faster
    /// than a hand draws, fires; anything else is refused with a (bounded) log line. An empty name is the phone's "no
    /// match" and does nothing.
    /// </summary>
    public override void HandleClientGameEvent(PlayerData player, int eventKind, string? payload)
    {
        if (player is null || eventKind != (int)DuvadOrizavEventsEnum.ClientSendShapeDrawn) return;
        if (payload is null)
        {
            OutsideInput.Refused(LogLevel.Error, InvalidPayloadError);
            return;
        }
        if (!payload.FromJson(out ShapePayload shape)) return;
        var name = shape.ShapeName;
        if (string.IsNullOrEmpty(name)) return;
        var id = player.ConnectionId;
        if (State != MiniGameState.InGame)
        {
            OutsideInput.Refused(LogLevel.Warning, NotInPlayWarning, id);
            return;
        }
        if (_shapesFactory is not { } shapes || !IsCatalogueName(shapes, name))
        {
            OutsideInput.Refused(LogLevel.Warning, UnknownShapeWarning, id, LogText.Quote(name.Length > ShapeCatalogue.MaximumNameLength ? name[..ShapeCatalogue.MaximumNameLength] + "…" : name));
            return;
        }
        var now = Now;
        if (_lastShapeTime.TryGetValue(id, out var last) && now - last < MinimumShapeInterval)
        {
            OutsideInput.Refused(LogLevel.Warning, TooFastWarning, id, now - last);
            return;
        }
        _lastShapeTime[id] = now;
        Log.Info(GotShapeLog, id, name);
        if (!_scenePlayers.TryGetValue(id, out var avatar) || !IsAlive(avatar.SpawnPoint))
        {
            Log.Error(NoScenePlayerError, id);
            return;
        }
        TryShootAtShapeGroup(avatar.SpawnPoint.Index, name);
    }

    private static bool IsCatalogueName(ShapesFactory shapes, string name)
    {
        foreach (var kind in shapes.ShapeConfigs)
            if (string.Equals(kind.Name, name, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// Fires the shooter's cannon at the lowest group holding the shape (not yet aimed at): the own lane's groups, else
    /// those of the first other lane, in lane order, that has one; with none the shot misses.
    /// </summary>
    public void TryShootAtShapeGroup(int playerLaneIndex, string? shapeName)
    {
        if (State != MiniGameState.InGame || IsPaused) return;
        if (LaneAt(playerLaneIndex) is not { } lane) return;
        if (!lane.CanAttackShapeGroup(shapeName, out var candidates))
        {
            foreach (var other in _playerLanes)
            {
                if (!IsAlive(other) || other.Index == playerLaneIndex) continue;
                if (!other.CanAttackShapeGroup(shapeName, out var theirs)) continue;
                candidates.AddRange(theirs);
                break;
            }
        }
        ShapeGroupBehaviour? target = null;
        foreach (var group in candidates)
            if (target is null || group.Transform.Position.Y < target.Transform.Position.Y) target = group;
        lane.AimAndShootCannonBall(target, shapeName);
    }

    private void OnShapeGroupAttacked(PlayerLaneBehaviour shootingPlayerLane, ShapeGroupBehaviour shapeGroup, string shapeName)
    {
        if (State != MiniGameState.InGame || !IsAlive(shapeGroup) || !IsAlive(shootingPlayerLane.ScenePlayer)) return;
        if (shootingPlayerLane.ScenePlayer.PlayerData is not { } player || _duvadOrizavGameConfiguration is not { } config) return;
        player.AddRoundScore(config.ScorePerShape);
        shootingPlayerLane.ShowScoreAnimation(config.ScorePerShape);
        shootingPlayerLane.UpdateLaneDifficulty(shapeGroup.Transform);
    }

    private void OnPlayerLaneDamaged(PlayerLaneBehaviour playerLane, float laneHealth, float damage) => DamagePlayerLane(playerLane, laneHealth, damage);

    /// <summary>Shows the penalty in the lane; once the lane had no health left, the whole damage goes to the boat.</summary>
    internal void DamagePlayerLane(PlayerLaneBehaviour playerLane, float laneHealth, float damage)
    {
        if (State != MiniGameState.InGame) return;
        playerLane.ShowScoreAnimation(_duvadOrizavGameConfiguration?.PenaltyScorePerShape ?? -200);
        if (laneHealth > 0) return;
        _boatHealth -= damage;
        UpdateBoatDamage();
    }

    // Two groups can sink the boat in one frame: the game is asked to finish once.
    private void UpdateBoatDamage()
    {
        UpdateWaterLevel();
        if (State != MiniGameState.InGame || _boatHealth > 0 || _finishRequested) return;
        _finishRequested = true;
        FinishGame();
    }

    /// <summary>The water's centre for a boat health: the start level at full health, the sunk level at 0 or below.</summary>
    public static float WaterLevelFor(float boatHealth, float boatMaxHealth, float startLevel, float maxLevel) =>
        maxLevel + (startLevel - maxLevel) * Math.Clamp(boatHealth / boatMaxHealth, 0f, 1f);

    /// <summary>The lost health (0..1) at which boat damage effect i of n shows: 10 % for the first two, then (i - 1)/n.</summary>
    public static float BoatVfxThreshold(int i, int n) => n <= 0 ? 1f : Math.Clamp(1f / n * i - 1f / n, 0.1f, 1f);

    private void UpdateWaterLevel()
    {
        var max = _duvadOrizavGameConfiguration?.BoatMaxHealth ?? 1f;
        var f = _boatHealth / max;
        var target = WaterLevelFor(_boatHealth, max, _waterStartLevel, _waterMaxLevel);
        var tolerance = MathF.Max(1e-6f * MathF.Max(MathF.Abs(target), MathF.Abs(_waterCurrentLevel)), float.Epsilon * 8);
        if (MathF.Abs(target - _waterCurrentLevel) < tolerance) return;
        _waterCurrentLevel = target;
        if (IsAlive(_water))
        {
            CompleteWaterTweens();
            _waterTween = _water.Transform.DOMoveY(target, _waterIncreaseAnimationDuration);
        }
        var n = _boatDamageVfx.Count;
        for (var i = 0; i < n; i++)
        {
            var effect = _boatDamageVfx[i];
            if (!IsAlive(effect))
            {
                Log.Error(BoatVfxError);
                break;
            }
            if (1f - f >= BoatVfxThreshold(i, n)) effect.SetActive(true);
        }
    }
}
