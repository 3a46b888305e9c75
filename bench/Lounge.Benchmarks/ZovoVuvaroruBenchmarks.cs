using BenchmarkDotNet.Attributes;
using Lounge.Games.Arena.ZovoVuvaroru;

namespace Lounge.Benchmarks;

/// <summary>
/// One whole headless host frame of a ZovoVuvaroru round with eight bots and 200 live enemies. The 200 are put out at
/// once, the waves stopped and every body given health enough for the run, so the count holds while the enemies chase,
/// hit and are shot.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 4, invocationCount: 200)]
public class ZovoVuvaroruBenchmarks
{
    private const int Enemies = 200;
    private ArenaRig<ZovoVuvaroruMGC> _rig = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rig = ArenaRig<ZovoVuvaroruMGC>.Match("Lounge.Tests.Games.Arena.ZovoVuvaroru.ZovoRig", 8, 3, ZovoVuvaroruConfiguration.MaxRoundSeconds);
        var host = _rig.Host;
        var game = _rig.Game;
        host.Run(() =>
        {
            var waves = game.Waves!;
            // Spawned here past the live cap; the stopped waves spawn no more.
            waves.StopWaves();
            for (var tries = 0; waves.EnemiesAlive.Count < Enemies && tries < Enemies * 4; tries++) waves.SpawnEnemy();
            foreach (var enemy in waves.EnemiesAlive) enemy.Health = 1e9f;
            foreach (var player in game.ScenePlayers.Values)
                if (player is not null) player.Health = 1e9f;
        });
        _rig.Harness.RunFrames(600);
        Check();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Check();
        _rig.Dispose();
    }

    [Benchmark]
    public void HostFrame() => _rig.Harness.Frame();

    private void Check()
    {
        var (players, enemies, state) = _rig.Host.Run(() => (_rig.Game.ScenePlayers.Count, _rig.Game.Waves!.EnemiesAlive.Count, _rig.Game.CurrentGameState));
        if (players != 8 || enemies != Enemies || state != ZovoVuvaroruMGC.ZovoVuvaroruGameState.WaveActive || _rig.Harness.Devices.Count != 1)
            throw new InvalidOperationException($"{players} players, {enemies} enemies, {state}.");
    }
}
