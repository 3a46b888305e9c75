using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Rendering;
using Lounge.Framework.Core;
using Lounge.Party.Players;

namespace Lounge.Games.Arena.ZovoVuvaroru;

/// <summary>
/// Runs numbered waves of enemies: each wave's count, spawn interval and health factor come from the settings'
/// curves, the wave number and the number of players; enemies appear one at a time, just outside the ground the
/// host camera shows, snapped to the walkable area, while fewer than the live cap are alive. A wave chains into the
/// next as soon as its last enemy has spawned.
/// </summary>
public sealed class EnemyWaveController : SingletonBehaviour<EnemyWaveController>
{
    public const string NoIntersectionWarning = "[EnemyWaveController.SpawnEnemy] Could not intersect camera bounds";
    public const string NoNavMeshWarning = "[EnemyWaveController.SpawnEnemy] Could not sample nav mesh spawn position";
    public const float NavMeshSampleDistance = 1f;
    public const float MinSpawnFactor = 1.1f, MaxSpawnFactor = 1.5f;

    internal ZovoVuvaroruEnemy? _enemyBlueprint;
    internal Transform? _enemiesContainer;
    internal WaveSettings _settings = new();

    private readonly List<ZovoVuvaroruEnemy> _enemiesAlive = new(64);
    private Action<ZovoVuvaroruEnemy>? _onEnemyKilled;
    private EnemyCrowd? _crowd;
    private System.Random _random = new();
    private bool _waveStarted;
    private int _maxEnemiesAlive;
    private WaveNumbers _wave;
    private int _currentWaveEnemyCount;
    private int _enemyIdBuffer;
    private double _lastEnemySpawnTime;

    public static EnemyWaveController? Current => DoesInstanceExist();

    public SceneCamera? MainCamera { get; set; }
    public WaveSettings Settings
    {
        get => _settings;
        set => _settings = (value ?? throw new ArgumentNullException(nameof(value))).Checked();
    }

    public IReadOnlyList<ZovoVuvaroruEnemy> EnemiesAlive => _enemiesAlive;

    /// <summary>Keeps the live enemies apart, spaced by two of the blueprint's radii; made at the first spawn.</summary>
    public EnemyCrowd? Crowd => _crowd;
    public bool WaveStarted => _waveStarted;
    public int WaveNumber { get; private set; }
    public int EnemiesKilled { get; private set; }
    public int MaxEnemiesAlive => _maxEnemiesAlive;
    public WaveNumbers CurrentWave => _wave;
    public int CurrentWaveEnemyCount => _currentWaveEnemyCount;

    /// <summary>The last footprint the spawns were placed around.</summary>
    public (Vector3 Min, Vector3 Max) MainCameraBounds { get; private set; }

    /// <summary>The number of players the difficulty counts; the player registry's when not set.</summary>
    public Func<int>? PlayerCount { get; set; }

    public event Action<int>? OnWaveEnded;
    public event Action<int>? OnEnemyKillCountChanged;

    /// <summary>Raised for each kill with the enemy, before it is destroyed.</summary>
    public event Action<ZovoVuvaroruEnemy>? OnEnemyKilled;

    /// <summary>Draws the spawn angles, factors and AI offsets from this seed from now on.</summary>
    public void Seed(int seed) => _random = new System.Random(seed);

    protected override void Awake()
    {
        base.Awake();
        _onEnemyKilled = EnemyKilled;
        ResetWaves();
    }

    /// <summary>No wave, no kills, the live cap at its base; the live enemies are removed.</summary>
    public void ResetWaves()
    {
        foreach (var enemy in _enemiesAlive)
            if (IsAlive(enemy))
            {
                enemy.OnEnemyKilled -= _onEnemyKilled;
                Destroy(enemy.GameObject);
            }
        _enemiesAlive.Clear();
        WaveNumber = 0;
        EnemiesKilled = 0;
        _enemyIdBuffer = 0;
        _lastEnemySpawnTime = 0;
        _waveStarted = false;
        _maxEnemiesAlive = _settings.MaxEnemiesAlive;
        if (_enemiesAlive.Capacity < _settings.MaxEnemiesAliveBound) _enemiesAlive.Capacity = _settings.MaxEnemiesAliveBound;
    }

    /// <summary>Stops spawning until the next <see cref="StartNextWave"/>; the live enemies stay.</summary>
    public void StopWaves() => _waveStarted = false;

    /// <summary>The round's waves are over: <see cref="OnWaveEnded"/> with the last wave's number, once per call.</summary>
    public void EndWaves()
    {
        _waveStarted = false;
        OnWaveEnded?.Invoke(WaveNumber);
    }

    public void StartNextWave()
    {
        WaveNumber++;
        _maxEnemiesAlive = Math.Min(_maxEnemiesAlive + _settings.MaxEnemiesAliveStep, _settings.MaxEnemiesAliveBound);
        _currentWaveEnemyCount = 0;
        var players = PlayerCount?.Invoke() ?? NetworkPlayersController.DoesInstanceExist()?.PlayersData.Count ?? 0;
        _wave = WaveNumbers.For(_settings, WaveNumber, players);
        _waveStarted = true;
    }

    protected override void Update()
    {
        if (!_waveStarted) return;
        if (_currentWaveEnemyCount >= _wave.MaxCount) StartNextWave();
        if (_enemiesAlive.Count >= _maxEnemiesAlive) return;
        if (Time.ScaledTime < _lastEnemySpawnTime + _wave.SpawnInterval) return;
        SpawnEnemy();
    }

    /// <summary>One enemy past the camera's footprint; a failed placement is retried on the next frame.</summary>
    public bool SpawnEnemy()
    {
        if (!IsAlive(MainCamera) || !IsAlive(_enemyBlueprint)) return false;
        var (min, max) = CameraFootprint.GetCameraBoundsInPlane(MainCamera, Vector3.UnitY, Vector3.Zero);
        min.Y -= 0.5f;
        max.Y += 0.5f;
        MainCameraBounds = (min, max);
        var degrees = (float)(_random.NextDouble() * 360.0);
        var factor = MinSpawnFactor + (float)_random.NextDouble() * (MaxSpawnFactor - MinSpawnFactor);
        if (!CameraFootprint.TryOutsidePoint(min, max, degrees, factor, out var candidate))
        {
            Log.Warning(NoIntersectionWarning);
            return false;
        }
        candidate.Y = 0;
        if (!Lounge.Engine.Navigation.NavMesh.SamplePosition(candidate, out var hit, NavMeshSampleDistance))
        {
            Log.Warning(NoNavMeshWarning);
            return false;
        }
        var enemy = Instantiate(_enemyBlueprint, _enemiesContainer);
        enemy.GameObject.SetActive(true);
        enemy.Transform.Position = hit.Position;
        enemy.Transform.LocalRotation = Quaternion.Identity;
        enemy.EnemyId = _enemyIdBuffer++;
        enemy.Crowd = _crowd ??= new EnemyCrowd(_enemiesAlive, 2 * (enemy.CharacterController?.Radius ?? 0.5f));
        enemy.OnEnemyKilled += _onEnemyKilled;
        enemy.Configure(_wave.HealthMultiplier, _random.Next(0, ZovoVuvaroruEnemy.MaxAiDelayFrames + 1));
        _enemiesAlive.Add(enemy);
        _currentWaveEnemyCount++;
        _lastEnemySpawnTime = Time.ScaledTime;
        return true;
    }

    private void EnemyKilled(ZovoVuvaroruEnemy enemy)
    {
        if (!IsAlive(enemy)) return;
        enemy.OnEnemyKilled -= _onEnemyKilled;
        OnEnemyKilled?.Invoke(enemy);
        _enemiesAlive.Remove(enemy);
        Destroy(enemy.GameObject);
        EnemiesKilled++;
        OnEnemyKillCountChanged?.Invoke(EnemiesKilled);
    }
}
