using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Engine.Physics;
using Lounge.Engine.Rendering;
using Lounge.Engine.Timelines;
using Lounge.Framework.Audio;
using Lounge.Games.Arena.PowerUps;
using Lounge.Games.Arena.Sumo.Marks;
using Lounge.Party.MiniGame;

namespace Lounge.Games.Arena.Sumo.PowerUps;

public sealed class SumoStickyBombPlayerStatusEffectSO : PowerUpStatusEffectSO
{
    /// <summary>Game seconds from the first carrier's receipt to the blast; passes do not restart it.</summary>
    public float TimeToExplode { get; init; } = 10f;

    /// <summary>The blast's visual, created unrotated at the carrier's body; none: no visual.</summary>
    public GameObject? ExplosionBlueprint { get; init; }

    /// <summary>The carrier's horizontal speed change at the blast.</summary>
    public float ExplosionForce { get; init; } = 10f;

    /// <summary>Game seconds after a pass during which the bomb cannot go back to the ball that passed it.</summary>
    public float ReturnDelay { get; init; } = 0.5f;

    /// <summary>The push on the other balls, full at the blast and nothing at <see cref="SumoStickyBombPlayerStatusEffectBehaviour.ExplosionRadius"/>.</summary>
    public float ExplosionForceOthers { get; init; } = 5f;

    /// <summary>Blinks per second against the countdown's progress 0..1.</summary>
    public AnimationCurve BlinkFrequency { get; init; } = AnimationCurve.Linear(0f, 1f, 1f, 6f);

    public Color BlinkColor1 { get; init; } = new(247, 247, 247);

    public Color BlinkColor2 { get; init; } = new(247, 8, 8);

    public IReadOnlyList<AudioClip> TickSounds { get; init; } = [];

    public IReadOnlyList<AudioClip> TockSounds { get; init; } = [];
}

/// <summary>
/// A ticking bomb on a ball: a countdown over the ball, passed on by touching another ball, and a blast at zero that
/// flings the carrier sideways, pushes the balls near it and marks the ground. The countdown runs on game time and
/// belongs to the bomb: it survives passes, and only a second bomb landing on the carrier restarts it.
/// </summary>
/// <remarks>
/// A second bomb on a carrier hands its restart to the first and removes itself at the frame's end, after its
/// avatar has listed it, so it leaves the list again and does not make the ball look like a carrier later.
/// </remarks>
public sealed class SumoStickyBombPlayerStatusEffectBehaviour : BaseStatusEffectBehaviour<SumoStickyBombPlayerStatusEffectSO>
{
    public const float ExplosionRadius = 10f;
    public const float PopScale = 1.3f;
    public const string HitListenerTag = SumoObjectTag.HitListener;

    private SumoScenePlayer? _player;
    private PowerUpProjectileHitListener? _hitListener;
    private Action<Collision>? _onCollision;
    private double _explosionTimerStart = -1;
    private int _previousTime = -1;
    private WorldText? _warningText;
    private Transform? _warningTextParent;
    private float _warningFontSize;
    private bool _exploded;
    private bool _discarded;
    private double _effectReceivedTime;
    private float _warningTextScale = 1f;
    private bool _previousColor;
    private SumoScenePlayer? _ignoreNextCollisionPlayer;

    /// <summary>The ball that passed the bomb here, while it may not take it back.</summary>
    public SumoScenePlayer? IgnoreNextCollisionPlayer => _ignoreNextCollisionPlayer;

    /// <summary>Game time the countdown started at.</summary>
    public double ExplosionTimerStart => _explosionTimerStart;

    public bool Exploded => _exploded;

    /// <summary>A live bomb: not a second copy handed over, not gone off, not being removed.</summary>
    public bool IsTicking => !_discarded && !_exploded && !IsRemoved && IsAlive(this);

    public float WarningTextScale => _warningTextScale;

    protected override void Awake()
    {
        _player = GetComponent<SumoScenePlayer>();
        _hitListener = GameObject.GetComponentInChildren<PowerUpProjectileHitListener>();
        if (_hitListener is not null)
        {
            _onCollision = OnHitListenerCollision;
            _hitListener.CollisionEnterEvent += _onCollision;
        }
    }

    protected override void OnDestroy()
    {
        if (_hitListener is not null && _onCollision is not null) _hitListener.CollisionEnterEvent -= _onCollision;
        base.OnDestroy();
    }

    public override void ApplyStatusEffect()
    {
        base.ApplyStatusEffect();
        foreach (var other in GameObject.GetComponents<SumoStickyBombPlayerStatusEffectBehaviour>())
        {
            if (ReferenceEquals(other, this) || !other.IsTicking) continue;
            other._explosionTimerStart = Time.ScaledTime;
            _discarded = true;
            // Destroyed at the frame's end; its destruction takes it out of the avatar's list, which adds it after this.
            Destroy(this);
            return;
        }
        if (_explosionTimerStart < 0) _explosionTimerStart = Time.ScaledTime;
        _effectReceivedTime = Time.ScaledTime;
        _player ??= GetComponent<SumoScenePlayer>();
        _warningText = _player?.WarningText;
        _warningTextParent = _player?.WarningTextParent;
        if (IsAlive(_warningText)) _warningFontSize = _warningText.FontSize;
        if (IsAlive(_warningTextParent)) _warningTextParent.GameObject.SetActive(true);
    }

    // Replaces the base step: the bomb keeps its own clock.
    protected override void Update()
    {
        if (_exploded || _discarded || IsRemoved || StatusEffectSO is not { } asset || _explosionTimerStart < 0) return;
        var elapsed = (float)(Time.ScaledTime - _explosionTimerStart);
        var frequency = asset.BlinkFrequency.Evaluate(asset.TimeToExplode > 0 ? elapsed / asset.TimeToExplode : 1f);
        var first = MathF.Sin(elapsed * frequency * 2f * MathF.PI) >= 0;
        if (IsAlive(_warningText)) _warningText.Color = first ? asset.BlinkColor1 : asset.BlinkColor2;
        if (first == _previousColor)
        {
            _warningTextScale = 1f + (_warningTextScale - 1f) * MathF.Min(MathF.Pow(2f, -2f * Time.DeltaTime), 1f);
        }
        else
        {
            _warningTextScale = PopScale;
            var clips = first ? asset.TickSounds : asset.TockSounds;
            if (clips.Count > 0) AudioController.DoesInstanceExist()?.PlaySfx(clips[DeviceRuntime.CurrentOrThrow.Random.Next(clips.Count)]);
        }
        if (IsAlive(_warningTextParent)) _warningTextParent.LocalScale = new Vector3(_warningTextScale);
        // The text is drawn facing the screen: its size carries the pop.
        if (IsAlive(_warningText) && _warningFontSize > 0) _warningText.FontSize = _warningFontSize * _warningTextScale;
        _previousColor = first;
    }

    protected override void FixedUpdate()
    {
        if (_exploded || _discarded || IsRemoved || StatusEffectSO is not { } asset || _explosionTimerStart < 0) return;
        var now = Time.ScaledTime;
        if (_ignoreNextCollisionPlayer is not null && now > _effectReceivedTime + asset.ReturnDelay) _ignoreNextCollisionPlayer = null;
        var left = (int)Math.Ceiling(asset.TimeToExplode + _explosionTimerStart - now);
        if (left == _previousTime) return;
        _previousTime = left;
        if (IsAlive(_warningText)) _warningText.Text = Math.Max(left, 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (left <= 0) Explode();
    }

    /// <summary>The blast: the carrier flung sideways (not a ghost), the other balls pushed away (not ghosts), a ground mark.</summary>
    public void Explode()
    {
        if (_exploded || StatusEffectSO is not { } asset) return;
        _exploded = true;
        var body = _player?.Body;
        var centre = IsAlive(body) ? body.Position : Transform.Position;
        if (IsAlive(asset.ExplosionBlueprint))
        {
            var blast = Instantiate(asset.ExplosionBlueprint);
            blast.Transform.Position = centre;
            blast.SetActive(true);
        }
        var game = SumoMGC.Current;
        if (game is not null)
        {
            foreach (var other in game.ScenePlayers)
            {
                if (!IsAlive(other) || ReferenceEquals(other, _player) || IsGhost(other) || !IsAlive(other.Body)) continue;
                other.Body.AddExplosionForce(asset.ExplosionForceOthers, centre, ExplosionRadius, 0f, ForceMode.VelocityChange);
            }
        }
        if (_player is not null && !IsGhost(_player) && IsAlive(body))
        {
            var random = DeviceRuntime.CurrentOrThrow.Random;
            var angle = random.NextSingle() * 2f * MathF.PI;
            var length = MathF.Sqrt(random.NextSingle());
            var point = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * length;
            var direction = point.Length() > 0.00001f ? Vector2.Normalize(point) : Vector2.Zero;
            body.AddForce(new Vector3(direction.X * asset.ExplosionForce, 0f, direction.Y * asset.ExplosionForce), ForceMode.VelocityChange);
        }
        if (game is not null)
        {
            var mark = new ArenaPoint(centre, 1f);
            game.AddArenaGroundAnimated(mark, 0.1f, 0f);
            game.RemoveArenaGroundAnimated(mark, 0.6f, 1.4f);
        }
        EndStatusEffect(false);
        DestroyAndUnregister(0);
    }

    protected override void EndStatusEffect(bool immediately)
    {
        if (IsAlive(_warningTextParent)) _warningTextParent.GameObject.SetActive(false);
        if (IsAlive(_warningText) && _warningFontSize > 0) _warningText.FontSize = _warningFontSize;
        if (IsAlive(_player)) _player.ShowCurrentPowerUpActivated(false);
    }

    private void OnHitListenerCollision(Collision collision)
    {
        if (!IsTicking || StatusEffectSO is not { } asset) return;
        var other = collision.GameObject;
        if (!SumoObjectTag.Has(other, HitListenerTag)) return;
        if (other.GetComponent<PowerUpProjectileHitListener>()?.ProjectileHitHandlerObject is not { } handlerObject || !IsAlive(handlerObject)) return;
        if (handlerObject.GetComponent<SumoScenePlayer>() is not { } target || ReferenceEquals(target, _ignoreNextCollisionPlayer) || ReferenceEquals(target, _player)) return;
        if (target.PowerUpBehaviour is not { } powerUps || CarriesBomb(powerUps)) return;
        var passed = powerUps.ApplyStatusEffect<SumoStickyBombPlayerStatusEffectBehaviour, SumoStickyBombPlayerStatusEffectSO>(asset);
        if (passed is null) return;
        passed._explosionTimerStart = _explosionTimerStart;
        passed._ignoreNextCollisionPlayer = _player;
        EndStatusEffect(true);
        DestroyAndUnregister(0);
    }

    private static bool CarriesBomb(PowerUpPlayerBehaviour powerUps)
    {
        foreach (var effect in powerUps.ActiveStatusEffects)
            if (effect is SumoStickyBombPlayerStatusEffectBehaviour { IsTicking: true }) return true;
        return false;
    }

    private static bool IsGhost(SumoScenePlayer ball)
    {
        if (ball.PowerUpBehaviour is not { } powerUps) return false;
        foreach (var effect in powerUps.ActiveStatusEffects)
            if (effect is SumoGhostPlayerStatusEffectBehaviour ghost && IsAlive(ghost) && !ghost.IsRemoved) return true;
        return false;
    }
}
