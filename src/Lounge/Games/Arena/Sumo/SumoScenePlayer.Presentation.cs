using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Physics;
using Lounge.Engine.Rendering;
using Lounge.Engine.Tweens;

namespace Lounge.Games.Arena.Sumo;

public sealed partial class SumoScenePlayer
{
    /// <summary>Bounds of each part of the tumbling torque a defeated ball gets.</summary>
    public const float DefeatTorqueMin = 1000f, DefeatTorqueMax = 10000f;

    /// <summary>The way a winner turns to: towards the cameras, which stand on the arena's +z side.</summary>
    public static readonly Vector3 TowardsCameras = Vector3.UnitZ;

    /// <summary>The round's survivor turns to the cameras, its ring gone, the ball still.</summary>
    public void ShowWinAnimation()
    {
        if (IsAlive(_modelContainer))
        {
            Tween.Kill(_modelContainer);
            var from = TransformMath.WorldRotation(_modelContainer);
            var to = FacingRotation(TowardsCameras);
            var container = _modelContainer;
            var t = 0f;
            Tween.To(() => t, v =>
            {
                t = v;
                TransformMath.SetWorldRotation(container, Quaternion.Slerp(from, to, v));
            }, 1f, 1f).SetTarget(_modelContainer);
        }
        if (IsAlive(_powerUpParentTransform)) _powerUpParentTransform.LocalScale = Vector3.Zero;
        SetAnimatorFlags(won: true, draw: false, defeated: false);
        SetRingShown(false);
        ResetRigidbody(false);
    }

    /// <summary>A draw: the ball stops where it is and fades.</summary>
    public void ShowDrawAnimation()
    {
        ResetRigidbody(true);
        SetBallAlpha(0f);
        SetAnimatorFlags(won: false, draw: true, defeated: false);
        SetRingShown(false);
    }

    /// <summary>Out: the ball fades, the rider tumbles away with it, and the fall whistles.</summary>
    public void ShowDefeatAnimation()
    {
        SetBallAlpha(0f);
        SetAnimatorFlags(won: false, draw: false, defeated: true);
        if (IsAlive(_rigidbody))
        {
            _rigidbody.Constraints = RigidbodyConstraints.None;
            // Out of the arena: the ball drops through its ground wherever it is.
            SetPassesThroughArena(true);
            var random = DeviceRuntime.CurrentOrThrow.Random;
            float Part() => DefeatTorqueMin + (float)random.NextDouble() * (DefeatTorqueMax - DefeatTorqueMin);
            _rigidbody.AddTorque(new Vector3(Part(), Part(), Part()));
        }
        SetRingShown(false);
        SumoAudioController.DoesInstanceExist()?.PlayPlayerFallSfx();
    }

    private void SetPassesThroughArena(bool passes)
    {
        var mask = passes ? 1 << SumoHostScene.ArenaLayer : 0;
        if (IsAlive(_sphereCollider)) _sphereCollider.ExcludeLayers = mask;
        if (IsAlive(_capsuleCollider)) _capsuleCollider.ExcludeLayers = mask;
    }

    /// <summary>The ball's alpha (1 whole, 0 faded).</summary>
    public float BallAlpha => _characterBallMaterial?.GetFloat(Shader.AlphaId) ?? 1f;

    /// <summary>Whether the player-coloured ring shows.</summary>
    public bool RingShown => IsAlive(_playerColorIndicator) && _playerColorIndicator.GameObject.ActiveSelf;

    // Launch points of projectiles: the ball's rim along the aim.
    public Vector3 GetProjectileLaunchPosition() => IsAlive(_rigidbody) ? _rigidbody.Position + AimDirection * ColliderRadius : Vector3.Zero;

    public Vector3 GetProjectileLaunchPositionUsingDirection(Vector3 direction) => IsAlive(_rigidbody) ? _rigidbody.Position + direction * ColliderRadius : Vector3.Zero;

    public Quaternion GetProjectileLaunchRotation() => IsAlive(_rigidbody) ? TransformMath.LookRotation(AimDirection, Vector3.UnitY) : Quaternion.Identity;

    public Vector3 GetProjectileLaunchDirection() => IsAlive(_rigidbody) ? AimDirection : Vector3.Zero;

    public float GetCurrentVelocity() => IsAlive(_rigidbody) ? _rigidbody.Velocity.Length() : 0f;
}
