/*
 * Runs one player's lane frame by frame: it spawns groups of shapes on a timer, tracks them while
 * they rise, and answers which of them can be attacked. Configure hands over the player, pools and
 * health, then SetShapesSpawnStatus(true) lets Update spawn. From then on Update spawns a group
 * when the game clock reaches the stored spawn time, using curves read at the lane's difficulty
 * for its size, speed and wait. Spawned groups sit in one list in spawn order, which the attack
 * query, the nearest-group search and the hit distance indicator read. SetShapesSpawnStatus(false)
 * stops the groups and empties that list.
 */
using System.Globalization;
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Engine.Logging;
using Lounge.Engine.Rendering;
using Lounge.Engine.Timelines;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.UI.Utilities;

namespace Lounge.Games.Arena.DuvadOrizav;

/// <summary>
/// One player's lane of the boat: spawns shape groups at the pace and size of the lane's own difficulty, aims and fires
/// the cannon at the groups the controller picks, reports hits and damage through its two events, keeps its health,
/// knocks platforms away as it is damaged, and cleans itself up when its player leaves or the game ends. A lane
/// without a player stays idle.
/// </summary>
public sealed partial class PlayerLaneBehaviour : Behaviour
{
    public const string NoScoreTextError = "[PlayerLaneBehaviour.ShowScoreAnimation] Score text is null! Score: {0}";
    public const string LaneDamageLog = "[PlayerLaneBehaviour.ApplyLaneDamage] Lane damage: {0} Lane health: {1}";
    public const float ShotHeightAboveGroup = 0.1f;
    public const float CleanUpRise = 10f;
    public const float AvatarDropSeconds = 0.5f;
    public const float ReturnDelaySeconds = 0.4f;
    public const float PunchSeconds = 0.29f;
    /// <summary>
    /// The default speed, size and interval curves have their end keys at these two difficulties.
    /// </summary>
    public const float MinimumDifficulty = 1f;
    public const float MaximumDifficulty = 5f;

    public delegate void ShapeGroupAttackedHandler(PlayerLaneBehaviour playerLane, ShapeGroupBehaviour shapeGroup, string shapeName);

    public delegate void LaneDamageEventHandler(PlayerLaneBehaviour playerLane, float laneHealth, float damage);

#pragma warning disable IDE1006 // content names of the lane
    internal Transform? _shapeSpawnPoint;
    internal Transform? _shapeKillPoint;
    internal Transform? _cannonPivot;
    internal Transform? _cannonModel;
    internal Transform? _cannonBallSpawnPivot;
    internal Transform? _cannonBallMissDestination;
    internal float _cannonBallSpeed = 5f;
    internal WorldLabel? _scoreText;
    internal WorldLabel? _nameText;
    internal EffectPlayer? _cannonFireParticleSystem;
    internal EffectPlayer? _cannonMissParticleSystem;
    internal AudioClip? _cannonFireSfxClip;
    internal AudioClip? _cannonMissSfxClip;
    internal EffectPlayer? _laneHitParticleSystem;
    internal EffectPlayer? _boatHitParticleSystem;
    internal AudioClip? _laneHitSfxClip;
    internal AudioClip? _boatHitSfxClip;
    internal SpriteRenderer? _hitDistanceIndicatorRenderer;
    internal float _hitDistanceIndicatorRange = 1f;
    internal float _cannonFirePitchRandomPercentage = 10f;
    internal float _damagePitchRandomPercentage = 10f;
    internal SpriteRenderer[] _platforms = [];
    internal bool _showPlayerSprite;
    internal SpriteRenderer? _playerSprite;
    internal float _shapeBaseSpeed = 1f;
    internal AnimationCurve _difficultyScalingCurve = AnimationCurve.Linear(0f, 0.05f, 1f, 0.35f);
    internal AnimationCurve _shapeSpeedDifficultyCurve = AnimationCurve.Linear(1f, 1f, 5f, 1f);
    /// <summary>
    /// Gives an exclusive upper bound, not a size: the default 2 yields single shapes, and a group
    /// of four needs a value of at least 5.
    /// </summary>
    internal AnimationCurve _shapeMaxCountDifficultyCurve = AnimationCurve.Linear(1f, 2f, 5f, 2f);
    internal Vector2 _shapeSpawnIntervalRange = new(4f, 6f);
    /// <summary>
    /// Seconds taken off the drawn interval, so a larger value means groups follow each other
    /// faster.
    /// </summary>
    internal AnimationCurve _shapeSpawnIntervalOffsetDifficultyCurve = AnimationCurve.Linear(1f, 0f, 5f, 0f);
    internal float _laneHealth = 150f;
    internal float _difficultyScale = 1f;
    internal float _damagePerShape = 50f;
    internal float _cannonShotTargetRotateDuration = 0.1f;
    internal float[] _playerPlatformsStandOffset = [0f, 0.1f, 0.2f];
    internal float _scoreTextAnimationDuration = 0.5f;
    internal float _scoreTextVerticalMovement = 1f;
    internal Ease _scoreTextVerticalEase = Ease.InOutSine;
    internal float _nameTextFadeDuration = 5f;
    internal Color _positiveScoreTextColor = new(0xFF, 0xE0, 0x6A);
    internal Color _negativeScoreTextColor = new(0xFF, 0x5A, 0x4E);
#pragma warning restore IDE1006

    private ShapesFactory? _shapesFactory;
    private CannonBallsFactory? _cannonBallsFactory;
    /// <summary>
    /// Scaled game time from which the next group is due. Configure sets it, and each timed spawn
    /// moves it on.
    /// </summary>
    internal float _shapeSpawnTime = float.NegativeInfinity;
    private readonly List<ShapeGroupBehaviour> _shapeGroups = [];
    private PlatformsGroup? _platformsGroup;
    private float _scenePlayerStartYPosition;
    private float _shapeStartPositionY;
    private float _scoreTextStartY;
    private Color _playerColor = Color.White;
    private ColorSetterComponent? _colorSetter;
    private float _laneMaxHealth = 150f;
    /// <summary>
    /// Spawning needs both flags: Configure turns this one on with the player, while
    /// SetShapesSpawnStatus switches the other during play.
    /// </summary>
    private bool _laneEnabled;
    private bool _canSpawnShapes;
    private Color _hitDistanceIndicatorColorBuffer = Color.White;
    /// <summary>
    /// CanAttackShapeGroup hands out this very list and clears it on its next call, so a caller
    /// must finish with one result before asking again.
    /// </summary>
    private readonly List<ShapeGroupBehaviour> _attackableShapeGroupsBuffer = new(2);
    /// <summary>
    /// Reused for each timed spawn. ConfigureGroup copies the kinds into the group's own array, so
    /// refilling this list does not change groups already rising.
    /// </summary>
    private readonly List<ShapeConfigSO> _shapeConfigBuffer = new(ShapeCatalogue.MaximumGroupSize);
    private Vector3 _cannonAimingVector;
    private BasePlayerBehaviour? _followedBehaviour;
    private Tween? _aimTween;
    private Tween? _returnTween;
    /// <summary>
    /// These delegates are created once in the constructor, so subscribing to a group and
    /// unsubscribing from it allocates nothing per spawn.
    /// </summary>
    private readonly ShapeGroupBehaviour.ShapeGroupEndedHandler _onShapeGroupEnded;
    private readonly Action<CannonBallBehaviour> _onCannonBallEnded;
    private readonly Action<int, PlayerDataType> _onPlayerDataChanged;

    public PlayerLaneBehaviour()
    {
        _onShapeGroupEnded = OnShapeGroupEnded;
        _onCannonBallEnded = OnCannonBallEnded;
        _onPlayerDataChanged = OnPlayerDataChanged;
    }

    public event ShapeGroupAttackedHandler? OnShapeAttacked;

    public event LaneDamageEventHandler? OnLaneDamaged;

    public ScenePlayerBehaviour? ScenePlayer { get; private set; }

    public Transform? SpawnPointTransform { get; private set; }

    public int Index { get; private set; } = -1;

    public Vector3 ShapeStartPoint => _shapeSpawnPoint?.Position ?? Vector3.Zero;

    public Vector3 ShapeEndPoint => _shapeKillPoint?.Position ?? Vector3.Zero;

    public bool LaneEnabled => _laneEnabled;

    public bool CanSpawnShapes => _canSpawnShapes;

    public Color PlayerColor => _playerColor;

    public float LaneHealth => _laneHealth;

    public float DifficultyScale => _difficultyScale;

    public float NextSpawnTime => _shapeSpawnTime;

    public IReadOnlyList<ShapeGroupBehaviour> ShapeGroups => _shapeGroups;

    public PlatformsGroup? Platforms => _platformsGroup;

    public Vector3 CannonAimingVector => _cannonAimingVector;

    public Color HitDistanceIndicatorColor => _hitDistanceIndicatorColorBuffer;

    /// <summary>
    /// Scaled time, the same clock that the groups' clean-up uses, so spawning and clean-up keep
    /// step when game time slows or stops.
    /// </summary>
    private static float Now => (float)Time.ScaledTime;

    protected override void Awake()
    {
        base.Awake();
        // Takes the arrays as they are at this moment, so the platform fields must be filled
        // before Awake; assigning new arrays later does not reach this group.
        _platformsGroup = new PlatformsGroup(_platforms, _playerPlatformsStandOffset);
        _colorSetter = GameObject.GetComponent<ColorSetterComponent>() ?? GameObject.AddComponent<ColorSetterComponent>();
        CleanUp();
    }

    /// <summary>Gives the lane its player and its pools: enabled at full health, platforms shown, not spawning yet.</summary>
    public void Configure(ScenePlayerBehaviour scenePlayer, DuvadOrizavConfiguration? gameConfiguration, Transform spawnPointTransform,
        ShapesFactory shapesFactory, CannonBallsFactory cannonBallsFactory, int index, Sprite? platformSprite)
    {
        // Checked before anything is assigned, so a null player leaves the lane's state as it was.
        ArgumentNullException.ThrowIfNull(scenePlayer);
        ScenePlayer = scenePlayer;
        SpawnPointTransform = spawnPointTransform;
        Index = index;
        _shapesFactory = shapesFactory;
        _cannonBallsFactory = cannonBallsFactory;
        _scenePlayerStartYPosition = scenePlayer.Transform.Position.Y;
        _shapeStartPositionY = ShapeStartPoint.Y;
        _laneEnabled = true;
        // The platforms exist only once Awake has run; before that, this call and SetSprite below
        // are silently skipped.
        _platformsGroup?.SetPlatformsVisible(true);
        if (IsAlive(_scoreText))
        {
            _scoreTextStartY = _scoreText.Transform.Position.Y;
            _scoreText.Alpha = 0f;
        }
        if (IsAlive(_nameText))
        {
            _nameText.Alpha = 1f;
            _nameText.Text = scenePlayer.PlayerData?.PlayerName ?? "";
        }
        _damagePerShape = gameConfiguration?.DamagePerShape ?? 50f;
        // Current and maximum health start equal. Without a configuration that is 150, three times
        // the fallback damage of 50 per shape.
        _laneMaxHealth = _laneHealth = gameConfiguration?.LaneMaxHealth ?? 150f;
        // The first wait runs from here, not from the moment spawning is allowed, and ignores the
        // difficulty offset. If spawning is allowed only after this time has passed, the first
        // group comes on the next Update.
        _shapeSpawnTime = Now + SpawnInterval();
        UpdatePlayerGraphics();
        _platformsGroup?.SetSprite(platformSprite);
        Follow(scenePlayer.PlayerData?.PlayerBehaviour);
    }

    private float SpawnInterval() => DuvadOrizavRandom.Range(_shapeSpawnIntervalRange.X, _shapeSpawnIntervalRange.Y);

    public void SetShapesSpawnStatus(bool status)
    {
        _canSpawnShapes = status;
        if (status)
        {
            if (IsAlive(_nameText))
            {
                var label = _nameText;
                // Ends a fade still running on this label, so that two tweens do not write its
                // alpha at once.
                Tween.Kill(label);
                Tween.To(() => label.Alpha, a => label.Alpha = a, 0f, _nameTextFadeDuration).SetTarget(label);
            }
            return;
        }
        foreach (var group in _shapeGroups)
        {
            // Groups are pooled, so a handler left behind would still report to this lane after
            // the group is handed out again.
            group.OnShapeGroupEnded -= _onShapeGroupEnded;
            // Stopping clears the shapes without raising the ended event, and the clean-up after
            // it frees the group at once instead of after the end effects' second.
            group.StopShapeGroup();
            group.CleanUpShapeGroup();
        }
        // Emptied only after the loop, because changing a list while enumerating it throws.
        _shapeGroups.Clear();
    }

    protected override void Update()
    {
        // Spawns at most one group per frame, and the next wait counts from now, so a long stall
        // is not followed by a burst of overdue groups.
        if (_laneEnabled && _canSpawnShapes && Now >= _shapeSpawnTime) SpawnShapesGroup();
        UpdateHitDistanceIndicator();
    }

    private void SpawnShapesGroup()
    {
        // Set before the spawn, so an attempt that yields no group still waits its turn. A drawn 5
        // seconds with an offset of 1.5 gives 3.5; an offset as large as the draw makes the next
        // group due on the next frame.
        _shapeSpawnTime = Now + SpawnInterval() - _shapeSpawnIntervalOffsetDifficultyCurve.Evaluate(_difficultyScale);
        FillNewGroupShapeConfig();
        SpawnShapesGroup(_shapeConfigBuffer, _shapeSpeedDifficultyCurve.Evaluate(_difficultyScale) * _shapeBaseSpeed);
    }

    /// <summary>A group of these kinds from the pool, rising at this speed and tracked by the lane; none when the kinds do not make a group.</summary>
    internal ShapeGroupBehaviour? SpawnShapesGroup(IReadOnlyList<ShapeConfigSO> kinds, float speed)
    {
        if (_shapesFactory is not { } factory) return null;
        var group = factory.SpawnShapeGroup();
        // On failure the group has already stopped and cleaned itself up, so it is neither
        // subscribed to nor listed.
        if (!group.ConfigureGroup(this, speed, kinds)) return null;
        group.OnShapeGroupEnded += _onShapeGroupEnded;
        _shapeGroups.Add(group);
        return group;
    }

    /// <summary>The next group's kinds into the lane's buffer: a size drawn from the difficulty's exclusive bound (1 when the bound is 2 or less, at most 4), of distinct random kinds.</summary>
    private void FillNewGroupShapeConfig()
    {
        var n = GroupSize(_shapeMaxCountDifficultyCurve.Evaluate(_difficultyScale), DuvadOrizavRandom.Current);
        if (_shapesFactory is { } factory) factory.FillRandomShapeConfigs(_shapeConfigBuffer, n);
        else _shapeConfigBuffer.Clear();
    }

    /// <summary>m = the bound rounded down; n uniform in 1 ≤ n &lt; m (1 when m ≤ 2), clamped to 1..4.</summary>
    public static int GroupSize(float bound, Random random)
    {
        // A bound that is NaN or infinite counts as 2, giving one shape. Clamping to half the int
        // range keeps the cast from overflowing.
        var m = float.IsFinite(bound) ? (int)Math.Clamp(MathF.Floor(bound), int.MinValue / 2, int.MaxValue / 2) : 2;
        // Random.Next excludes its upper bound: 4.7 rounds down to 4 and draws 1 to 3. Bounds of 2
        // or less skip the draw, since Next throws when its maximum is below its minimum.
        var n = m <= 2 ? 1 : random.Next(1, m);
        // Larger draws collapse onto four: a bound of 8 draws 1 to 7, so four of the seven
        // outcomes give a group of four.
        return Math.Clamp(n, 1, ShapeCatalogue.MaximumGroupSize);
    }

    /// <summary>Fills the lane's own buffer with its groups holding that shape not yet fired upon, in spawn order.</summary>
    public bool CanAttackShapeGroup(string? shapeName, out List<ShapeGroupBehaviour> availableShapeGroups)
    {
        _attackableShapeGroupsBuffer.Clear();
        availableShapeGroups = _attackableShapeGroupsBuffer;
        foreach (var group in _shapeGroups)
            if (IsAlive(group) && group.HasShapeNotFiredUpon(shapeName)) _attackableShapeGroupsBuffer.Add(group);
        return _attackableShapeGroupsBuffer.Count > 0;
    }

    /// <summary>The lane's group nearest its kill point (the highest), the earlier one on ties; none without groups.</summary>
    public ShapeGroupBehaviour? GetClosestGroupShape()
    {
        // Only height is compared, which works because groups rise towards the kill point; their
        // sideways sway does not count.
        ShapeGroupBehaviour? closest = null;
        foreach (var group in _shapeGroups)
            if (IsAlive(group) && (closest is null || group.Transform.Position.Y > closest.Transform.Position.Y)) closest = group;
        return closest;
    }

    private void UpdateHitDistanceIndicator()
    {
        if (!_laneEnabled || GetClosestGroupShape() is not { } closest) return;
        var alpha = 0f;
        // This is the group's own property, not the engine check IsAlive(group). It stays true
        // during the end effects, so IsBeingKilled is needed to give an ended group alpha 0.
        if (closest.IsAlive && !closest.IsBeingKilled)
        {
            var d = Vector3.Distance(closest.Transform.Position, ShapeEndPoint);
            // With a range of 1, a distance of 0.25 gives alpha 0.75, and at the range or beyond
            // it stays 0. A range of 0 or less cannot pass both tests, so it is never divided by.
            if (d > 0 && d < _hitDistanceIndicatorRange) alpha = 1f - d / _hitDistanceIndicatorRange;
        }
        // Kept even without a renderer, so HitDistanceIndicatorColor still reports the computed
        // alpha.
        _hitDistanceIndicatorColorBuffer = Color.White.WithAlpha(alpha);
        if (IsAlive(_hitDistanceIndicatorRenderer)) _hitDistanceIndicatorRenderer.Color = new Vector4(1f, 1f, 1f, alpha);
    }
}
