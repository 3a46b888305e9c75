using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Physics;
using Lounge.Engine.Rendering;
using Lounge.Engine.Tweens;
using Lounge.Games.Arena.PowerUps;
using Lounge.Games.Arena.Sumo.PowerUps;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Payloads;
using Lounge.Party.Players;

namespace Lounge.Games.Arena.Sumo;

public sealed partial class SumoScenePlayer
{
    /// <summary>The dash's speed change that gives a streak of full size one (m = 1).</summary>
    public const float StreakUnitSpeed = 22f;

    private bool _dashCharging;
    private bool _dashAvailable;
    private float _dashCooldown;
    private float _dashChargeTime;
    private float _dashChargeStartTime = float.MaxValue;
    private double _dashReadyAt = double.PositiveInfinity;
    private SumoDashParticle? _dashStreak;

    public bool DashAvailable => _dashAvailable;
    public bool DashCharging => _dashCharging;

    /// <summary>The buttons changed: releasing Action1 fires a running charge, pressing it starts one; Action2 uses the power-up.</summary>
    public override void HandlePlayerInput(VirtualInputAction flags)
    {
        if (!MiniGameAllowsControl || PlayerData is not { IsDefeated: false }) return;
        if (!flags.HasFlagFast(VirtualInputAction.Action1) && _dashCharging) TryDash();
        else if (flags.HasFlagFast(VirtualInputAction.Action1)) TryChargeDash();
        if (flags.HasFlagFast(VirtualInputAction.Action2)) TryActivatePowerUp();
    }

    public void TryChargeDash()
    {
        if (!_dashAvailable || _dashCharging || PowerUpBlocksControl) return;
        _dashCharging = true;
        _dashChargeStartTime = (float)Time.ScaledTime;
        ShowChargeParticles(true);
    }

    public void TryDash()
    {
        if (!_dashCharging || PowerUpBlocksControl) return;
        var change = DashVelocityChange((float)Time.ScaledTime - _dashChargeStartTime);
        if (IsAlive(_rigidbody)) _rigidbody.AddForce(change, ForceMode.VelocityChange);
        SumoAudioController.DoesInstanceExist()?.PlayDashSound();
        ShowChargeParticles(false);
        SpawnDashStreak(change.Length());
        SetDashAvailable(false);
        _dashReadyAt = Time.ScaledTime + _dashCooldown;
    }

    /// <summary>Makes the dash ready again once its cooldown since the last dash has passed.</summary>
    private void UpdateDashCooldown()
    {
        if (Time.ScaledTime < _dashReadyAt) return;
        _dashReadyAt = double.PositiveInfinity;
        SetDashAvailable(true);
    }

    /// <summary>The speed change of a dash charged this long, along <see cref="AimDirection"/>.</summary>
    public Vector3 DashVelocityChange(float chargedSeconds) => DashStrength(DashForce, chargedSeconds, _dashChargeTime, _dashForceChargeBonus, _dashForceMaxChargeBonus) * AimDirection;

    /// <summary>
    /// The dash's speed: the force plus a bonus of the charge fraction times the bonus percentage, the full
    /// percentage once the charge is complete. With 10, 100 % and 150 %: a tap 10, half 15, almost full 20, full 25.
    /// </summary>
    public static float DashStrength(float force, float chargedSeconds, float chargeTime, float chargeBonus, float maxChargeBonus)
    {
        var fraction = chargeTime <= 0 || !float.IsFinite(chargedSeconds) ? 0f : Math.Clamp(chargedSeconds / chargeTime, 0f, 1f);
        var percentage = MathF.Abs(fraction - 1f) <= 0.000001f ? maxChargeBonus : chargeBonus;
        return force + force * (fraction * percentage) / 100f;
    }

    private void SpawnDashStreak(float speed)
    {
        if (!IsAlive(_dashParticleBlueprint) || !IsAlive(_rigidbody)) return;
        // The ball's streak is made once and shown again at later dashes; one still flying gets a fresh copy.
        var reuse = IsAlive(_dashStreak) && !_dashStreak.GameObject.ActiveSelf;
        var streak = reuse ? _dashStreak! : Instantiate(_dashParticleBlueprint);
        if (!IsAlive(_dashStreak))
        {
            _dashStreak = streak;
            streak.KeepAfterLife = true;
        }
        streak.Transform.Position = _rigidbody.Position;
        var look = _facingDirection.LengthSquared() < 1e-12f ? -Vector3.UnitZ : _facingDirection;
        streak.Transform.LocalRotation = TransformMath.LookRotation(look, Vector3.UnitY);
        streak.Init(speed);
        streak.GameObject.SetActive(true);
        if (reuse) streak.Begin();
    }

    /// <summary>Makes the dash ready or not, ending any charge, and tells the player's phone while the ball is in play.</summary>
    public void SetDashAvailable(bool available)
    {
        _dashAvailable = available;
        _dashCharging = false;
        _dashChargeStartTime = float.MaxValue;
        if (!available) ShowChargeParticles(false);
        // A bot has no phone to tell.
        if (MiniGameAllowsControl && PlayerData is { IsDefeated: false, IsBot: false } player)
            BaseMiniGameController.DoesInstanceExist()?.UpdateScreenOnClient((int)SumoEventsEnum.SetDashAvailableStatus, player, new ScreenDataBooleanPayload(available));
    }

    /// <summary>A crate gave the ball a power-up.</summary>
    public void GivePowerUpSkill(PowerUpSkillSO skill)
    {
        if (!IsAlive(_powerPowerUpBehaviour)) return;
        _powerPowerUpBehaviour.SetAvailablePowerUp(skill);
        SetPowerUpAvailable(true);
    }

    /// <summary>Lights or dims the power-up slot, only when that matches whether a skill is still held.</summary>
    public void SetPowerUpAvailable(bool available)
    {
        if (!IsAlive(_powerPowerUpBehaviour) || available != _powerPowerUpBehaviour.AvailablePowerUpSkillSO is not null) return;
        _powerPowerUpBehaviour.PowerUpActivationAllowed = available;
        if (!MiniGameAllowsControl || PlayerData is not { IsDefeated: false } player) return;
        var skill = _powerPowerUpBehaviour.AvailablePowerUpSkillSO;
        if (!player.IsBot) BaseMiniGameController.DoesInstanceExist()?.UpdateScreenOnClient((int)SumoEventsEnum.SetPowerUpAvailableStatus, player, new SumoPowerUpPayload(skill?.IconAddress, available));
        if (!available || PlayerModelMaterial is not { } material) return;
        Tween.Kill(material);
        material.EmissionColor = _powerUpPlayerEmissionColor;
        Tween.To(() => material.EmissionColor, c => material.EmissionColor = c, Color.Black, _powerUpPlayerEmissionFade).SetTarget(material);
        ShowCurrentPowerUpActivated(true);
    }

    public void TryActivatePowerUp()
    {
        if (!IsAlive(_powerPowerUpBehaviour) || !_powerPowerUpBehaviour.PowerUpActivationAllowed) return;
        if (!_powerPowerUpBehaviour.TryActivatePowerUp()) return;
        ShowCurrentPowerUpActivated(false);
        SetPowerUpAvailable(false);
    }

    public void ShowCurrentPowerUpActivated(bool show)
    {
        if (!IsAlive(_powerUpParentTransform)) return;
        Tween.Kill(_powerUpParentTransform);
        if (show)
        {
            if (IsAlive(_powerUpSprite)) _powerUpSprite.Sprite = (_powerPowerUpBehaviour?.AvailablePowerUpSkillSO as SumoPowerUpSkillSO)?.PreviewIcon;
            _powerUpParentTransform.DOScale(0.35f, 0.5f).SetEase(Ease.OutBack);
        }
        else _powerUpParentTransform.DOScale(0f, 0.25f).SetEase(Ease.InBack);
    }
}
