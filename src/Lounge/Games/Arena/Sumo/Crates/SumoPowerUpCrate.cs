using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Physics;
using Lounge.Engine.Rendering;
using Lounge.Engine.Tweens;
using Lounge.Games.Arena.PowerUps;

namespace Lounge.Games.Arena.Sumo.Crates;

/// <summary>
/// One power-up crate: it floats down under its parachute at a steady speed, lands at its first trigger contact
/// (the parachute folds away, the box turns into a dynamic body), lives a few seconds of game time and fades out at
/// the end of that life; a ball that rams it at the break speed or faster takes its power-up. A crate that has
/// dropped below the arena (it missed the ground or tumbled off) is given up at once instead of falling for ever.
/// </summary>
public sealed class SumoPowerUpCrate : Behaviour
{
    public const string MissingHandlerError = "[SumoPowerUpCrate] {0} has the collider hit tag \"" + SumoObjectTag.HitListener + "\" but no IPowerUpGiveSkillHandler component";

    /// <summary>Seconds the parachute takes to fold away after landing.</summary>
    public const float ParachuteFoldSeconds = 1f;

    internal float _fallSpeed = 0.5f;
    internal Rigidbody? _rigidbody;
    internal Collider? _collider;
    internal MeshRenderer? _renderer;
    internal Color _fadeColor = new(255, 255, 255, 0);
    internal Material? _transparentMaterial;
    internal Collider? _parachuteCollider;
    internal MeshRenderer? _parachuteRenderer;
    internal float _requiredForceToBreakCrate = 10f;
    internal float _crateTimeout = 5f;
    internal float _crateFadeTime = 0.6f;

    /// <summary>Below this height the crate is off the ground for good.</summary>
    internal float _removeBelowHeight = -10f;

    private PowerUpSkillSO? _powerUpSkillSO;
    private double _timeoutTime;
    private bool _canTimeout;
    private bool _fading;
    private bool _isFalling;
    private bool _parachuteIsEnabled = true;
    private bool _gone;
    private ParticleSystem? _burst;

    /// <summary>A ball broke the crate.</summary>
    public event Action<SumoPowerUpCrate>? OnCrateCatched;

    /// <summary>The crate's fade completed.</summary>
    public event Action<SumoPowerUpCrate>? OnCrateFaded;

    /// <summary>The crate dropped below the arena without being caught.</summary>
    public event Action<SumoPowerUpCrate>? OnCrateLost;

    public PowerUpSkillSO? PowerUpSkill => _powerUpSkillSO;

    /// <summary>The burst the crate left when it broke.</summary>
    public ParticleSystem? BreakBurst => _burst;

    public bool IsFalling => _isFalling;

    public bool IsLanded => !_parachuteIsEnabled;

    public bool IsFading => _fading;

    /// <summary>Game time at which a landed crate's life ends.</summary>
    public double TimeoutTime => _timeoutTime;

    public float RequiredForceToBreakCrate => _requiredForceToBreakCrate;

    public void Configure(PowerUpSkillSO? skill) => _powerUpSkillSO = skill;

    protected override void Start()
    {
        base.Start();
        _isFalling = true;
    }

    protected override void Update()
    {
        base.Update();
        if (_gone) return;
        if (_isFalling) Transform.Position += Physics.Gravity * (Time.DeltaTime * _fallSpeed);
        if (_canTimeout && !_fading && Time.ScaledTime >= _timeoutTime - _crateFadeTime)
        {
            _canTimeout = false;
            StartFade();
        }
        if (Transform.Position.Y < _removeBelowHeight) Lose();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_parachuteIsEnabled || _gone) return;
        Land();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // The contact is told after the step: the ball has already lost speed to the crate, so the speed at which
        // they met counts as well.
        if (collision?.GameObject is { } other) TryBreak(other, collision.RelativeVelocity.Length());
    }

    /// <summary>The parachute closes and folds away, and the box turns into a body of its own.</summary>
    internal void Land()
    {
        _isFalling = false;
        _parachuteIsEnabled = false;
        if (IsAlive(_parachuteCollider)) _parachuteCollider.Enabled = false;
        if (IsAlive(_parachuteRenderer))
        {
            var parachute = _parachuteRenderer.Transform;
            parachute.DOScale(0f, ParachuteFoldSeconds).SetTarget(parachute).OnComplete(() =>
            {
                if (IsAlive(parachute)) parachute.GameObject.SetActive(false);
            });
        }
        EnableCratePhysics();
    }

    public void EnableCratePhysics()
    {
        if (IsAlive(_collider)) _collider.Enabled = true;
        if (IsAlive(_rigidbody)) _rigidbody.IsKinematic = false;
        SumoAudioController.DoesInstanceExist()?.PlayPowerUpHittingFloor();
        StartTimeoutCount();
    }

    public void StartTimeoutCount()
    {
        _timeoutTime = Time.ScaledTime + _crateTimeout;
        _canTimeout = true;
    }

    /// <summary>The crate (and its parachute, while still open) fades out; when done, <see cref="OnCrateFaded"/>.</summary>
    public void StartFade()
    {
        if (_fading || _gone) return;
        _fading = true;
        Fade(_renderer, () => OnCrateFaded?.Invoke(this));
        if (_parachuteIsEnabled) Fade(_parachuteRenderer, null);
    }

    private void Fade(MeshRenderer? renderer, Action? done)
    {
        if (!IsAlive(renderer))
        {
            done?.Invoke();
            return;
        }
        // Each renderer fades its own copy: the shared materials stay as they are for the next crates.
        var material = new Material(_transparentMaterial ?? renderer.SharedMaterial!) { Color = renderer.SharedMaterial?.Color ?? Color.White, Transparent = true };
        renderer.SharedMaterial = material;
        Tween.To(() => material.Color, c => material.Color = c, _fadeColor, _crateFadeTime).SetTarget(renderer).OnComplete(done);
    }

    /// <summary>
    /// A collision began with <paramref name="other"/> at <paramref name="impactSpeed"/>: a ball at the break speed
    /// or faster (its speed now or the speed they met at) takes the power-up.
    /// </summary>
    internal void TryBreak(GameObject other, float impactSpeed = 0f)
    {
        if (_gone || !SumoObjectTag.Has(other, SumoObjectTag.HitListener)) return;
        if (other.GetComponent<PowerUpGiveSkillListener>() is not { GiveSkillHandler: { } receiver })
        {
            Log.Error(MissingHandlerError, other.Name);
            return;
        }
        var speed = receiver.GetCurrentVelocity();
        if (float.IsFinite(impactSpeed)) speed = Math.Max(speed, impactSpeed);
        if (!(speed >= _requiredForceToBreakCrate)) return;
        // An empty power-up list drops empty crates: breaking one gives nothing to hold.
        if (_powerUpSkillSO is { } skill) receiver.GivePowerUpSkill(skill);
        SumoAudioController.DoesInstanceExist()?.PlayGrabPowerUp();
        CatchCrate();
    }

    /// <summary>The burst plays where the crate was, the crate's tweens stop and <see cref="OnCrateCatched"/> is raised.</summary>
    public void CatchCrate()
    {
        if (_gone) return;
        // The burst outlives the crate: it stays in the world and removes itself when played out.
        _burst = SumoCrateBlueprint.BreakBurst(Transform.Position);
        StopTweens();
        _gone = true;
        OnCrateCatched?.Invoke(this);
    }

    private void Lose()
    {
        StopTweens();
        _gone = true;
        OnCrateLost?.Invoke(this);
    }

    private void StopTweens()
    {
        if (IsAlive(_parachuteRenderer))
        {
            Tween.Kill(_parachuteRenderer.Transform);
            Tween.Kill(_parachuteRenderer);
        }
        if (IsAlive(_renderer)) Tween.Kill(_renderer);
    }

    protected override void OnDestroy()
    {
        StopTweens();
        base.OnDestroy();
    }

    /// <summary>Where the crate is now, for the bots aiming at it.</summary>
    public Vector3 Position => Transform.Position;
}
