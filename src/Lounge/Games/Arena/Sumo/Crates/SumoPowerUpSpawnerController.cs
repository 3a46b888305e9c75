using System.Numerics;
using Lounge.Engine;
using Lounge.Games.Arena.PowerUps;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Games.Arena.Sumo.Crates;

/// <summary>
/// Drops power-up crates over the arena during each round's play, on game time: the first 2.5 to 15 s after the
/// round starts (half the configured range), each next one 5 to 30 s after the one before. At the round's finish
/// transition drops stop and every crate still in play fades out; the round's finish removes what is left. A crate that is broken, faded or lost below the
/// arena leaves the list and is destroyed, so no round leaves crates behind.
/// </summary>
public sealed class SumoPowerUpSpawnerController : Behaviour
{
    internal SumoPowerUpCrate? _sumoPowerUpCrate;
    internal float _spawnRadius = 10f;
    internal Vector2 _spawnHeightRange = new(10f, 20f);

    private double _lastDropTime;
    private double _nextDropTime;
    private bool _dropsEnabled;
    private bool _isFirstCrate;
    private readonly List<SumoPowerUpCrate> _spawnedCrates = [];
    private MessageController? _queue;

    // The drops draw from a stream of their own, made from the device's seed: the other draws stay as they were.
    private Random? _random;

    private readonly Action<SumoPowerUpCrate> _onCrateGone;

    public SumoPowerUpSpawnerController() => _onCrateGone = OnPowerUpInteracted_DestroyIt;

    /// <summary>The crates of this round still in play.</summary>
    public IReadOnlyList<SumoPowerUpCrate> SpawnedCrates => _spawnedCrates;

    public bool DropsEnabled => _dropsEnabled;

    public double LastDropTime => _lastDropTime;

    /// <summary>Game time of the next drop.</summary>
    public double NextDropTime => _nextDropTime;

    protected override void Start()
    {
        base.Start();
        _queue = MessageController.DoesInstanceExist();
        if (_queue is not null) _queue.OnGameMessage += OnGameMessage;
    }

    protected override void OnDestroy()
    {
        if (IsAlive(_queue)) _queue.OnGameMessage -= OnGameMessage;
        _queue = null;
        base.OnDestroy();
    }

    public void OnGameMessage(GameMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        switch ((GameMessageKind)message.GetMessageKind())
        {
            case GameMessageKind.RoundFinishTransition:
                _dropsEnabled = false;
                FadeAllCreatedCrates();
                break;
            case GameMessageKind.RoundStart:
                StartDrops();
                break;
            case GameMessageKind.RoundFinish:
                // The fades had the transition's time; whatever is left goes with the round.
                DestroyAllCrates();
                break;
        }
    }

    /// <summary>A round's drops begin; crates a round left behind are removed first.</summary>
    public void StartDrops()
    {
        DestroyAllCrates();
        _isFirstCrate = true;
        UpdateNextDropTime();
        _dropsEnabled = true;
    }

    /// <summary>Drops stop and every crate fades out.</summary>
    public void StopDrops()
    {
        _dropsEnabled = false;
        FadeAllCreatedCrates();
    }

    public void UpdateNextDropTime()
    {
        var now = Time.ScaledTime;
        _lastDropTime = now;
        var k = _isFirstCrate ? 0.5 : 1.0;
        var range = SumoMGC.Current?.SumoConfiguration?.PowerupSpawnTimeRange;
        double min = (range?.Min ?? 5) * k, max = (range?.Max ?? 30) * k;
        _nextDropTime = now + min + Draws.NextDouble() * (max - min);
        _isFirstCrate = false;
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (_dropsEnabled && Time.ScaledTime > _nextDropTime) DropNewCrate(BasePowerUpController.DoesInstanceExist()?.GetRandomPowerUpSetting());
    }

    /// <summary>A crate carrying <paramref name="skill"/> drops at a random place; nothing while drops are off.</summary>
    public SumoPowerUpCrate? DropNewCrate(PowerUpSkillSO? skill)
    {
        if (!_dropsEnabled || !IsAlive(_sumoPowerUpCrate)) return null;
        var crate = Instantiate(_sumoPowerUpCrate, Transform);
        crate.Transform.Position = GetRandomDropPosition();
        crate.Transform.LocalRotation = Quaternion.Identity;
        crate.Configure(skill);
        crate.OnCrateCatched += _onCrateGone;
        crate.OnCrateFaded += _onCrateGone;
        crate.OnCrateLost += _onCrateGone;
        _spawnedCrates.Add(crate);
        SumoAudioController.DoesInstanceExist()?.PlayDropPowerUp();
        UpdateNextDropTime();
        return crate;
    }

    /// <summary>A random point within <c>_spawnRadius</c> of the centre, its height clamped into the height range.</summary>
    public Vector3 GetRandomDropPosition()
    {
        var random = Draws;
        var d = new Vector3(Signed(random), Signed(random), Signed(random));
        d = d.Length() > 0.00001f ? Vector3.Normalize(d) : Vector3.Zero;
        var t = random.NextSingle();
        var p = d * (1f + (_spawnRadius - 1f) * t);
        p.Y = Math.Clamp(p.Y, _spawnHeightRange.X, Math.Max(_spawnHeightRange.X, _spawnHeightRange.Y));
        return p;
    }

    private Random Draws => _random ??= new Random(Runtime.Seed ^ 0x5EED_C8A7);

    private static float Signed(Random random) => random.NextSingle() * 2f - 1f;

    public void FadeAllCreatedCrates()
    {
        // A crate with nothing to fade finishes at once and leaves the list: walk a copy.
        foreach (var crate in _spawnedCrates.ToArray())
            if (IsAlive(crate)) crate.StartFade();
    }

    /// <summary>A crate was broken, faded out or lost: it leaves the list and the scene.</summary>
    public void OnPowerUpInteracted_DestroyIt(SumoPowerUpCrate crate)
    {
        ArgumentNullException.ThrowIfNull(crate);
        _spawnedCrates.Remove(crate);
        Forget(crate);
    }

    private void DestroyAllCrates()
    {
        foreach (var crate in _spawnedCrates) Forget(crate);
        _spawnedCrates.Clear();
    }

    private void Forget(SumoPowerUpCrate crate)
    {
        if (!IsAlive(crate)) return;
        crate.OnCrateCatched -= _onCrateGone;
        crate.OnCrateFaded -= _onCrateGone;
        crate.OnCrateLost -= _onCrateGone;
        crate.GameObject.SetActive(false);
        Destroy(crate.GameObject);
    }
}
