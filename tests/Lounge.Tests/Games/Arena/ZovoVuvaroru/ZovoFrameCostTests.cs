using System.Diagnostics;
using Lounge.Games.Arena.ZovoVuvaroru;
using Xunit.Abstractions;

namespace Lounge.Tests.Games.Arena.ZovoVuvaroru;

[Collection(AllocationCollection.Name)]
public sealed class ZovoFrameCostTests(ITestOutputHelper output)
{
    private const int Enemies = 200;
    private const int Frames = 600;

    /// <summary>Eight bots fighting a crowd that holds: the waves stopped, every body given health enough for the run.</summary>
    private static ZovoRig Crowd()
    {
        var rig = ZovoRig.Match(0, out _, bots: 8, roundTime: ZovoVuvaroruConfiguration.MaxRoundSeconds);
        rig.Host.Run(() =>
        {
            var waves = rig.Waves;
            waves.StopWaves();
            waves.Seed(5);
            for (var tries = 0; waves.EnemiesAlive.Count < Enemies && tries < Enemies * 4; tries++) waves.SpawnEnemy();
            foreach (var enemy in waves.EnemiesAlive) enemy.Health = 1e6f;
            foreach (var avatar in rig.Game.Avatars) avatar!.Health = 1e6f;
        });
        return rig;
    }

    // The shots' states and the round clock's second: a frame where a shot was fired or ended (or the one after a
    // shot was fired), or the clock's label turned, is an event frame (a shot's contacts with enemies are made and
    // dropped, the label is a new text).
    private static string Events(ZovoRig rig) => rig.Host.Run(() =>
    {
        var events = new System.Text.StringBuilder();
        events.Append((int)rig.Game.RoundElapsed).Append(':');
        foreach (var avatar in rig.Game.Avatars)
            if (avatar?.ActiveWeapon is PlayerStarterWeapon weapon)
                foreach (var shot in weapon.Projectiles) events.Append(shot.IsActive ? '1' : '0');
        return events.ToString();
    });

    [Fact]
    public void A_host_frame_with_eight_bots_fighting_a_crowd_of_enemies_allocates_nothing()
    {
        using var rig = Crowd();
        // The crowd reaches the avatars and the shot pools fill.
        rig.Seconds(10);
        var health = rig.Host.Run(() => rig.Game.Avatars.Sum(a => a!.Health));
        var quiet = new List<long>();
        var busy = 0;
        var watch = new Stopwatch();
        var before = Events(rig);
        for (var frame = 0; frame < Frames; frame++)
        {
            var last = before;
            before = Events(rig);
            var collections = GC.CollectionCount(0);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            rig.Harness.Frame();
            watch.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            // A collection during the frame blurs the thread's count: such frames are not read.
            var after = Events(rig);
            // A shot fired last frame meets the world's contacts in this one.
            if (after == before && before == last && GC.CollectionCount(0) == collections) quiet.Add(bytes);
            else busy++;
        }
        var (enemies, fired, healthAfter) = rig.Host.Run(() => (rig.Waves.EnemiesAlive.Count,
            rig.Game.Avatars.Sum(a => ((PlayerStarterWeapon)a!.ActiveWeapon!).Projectiles.Count), rig.Game.Avatars.Sum(a => a!.Health)));
        output.WriteLine($"{watch.Elapsed.TotalMilliseconds / Frames:0.000} ms a frame with {enemies} enemies, {fired} shots pooled; {quiet.Count} quiet frames, {busy} with a shot's event, the clock's label turned or a collection; {quiet.Sum()} B");
        Assert.Equal(Enemies, enemies);
        // The fight is on: the avatars shoot and the enemies strike.
        Assert.True(fired > 0);
        Assert.True(healthAfter < health);
        Assert.True(quiet.Count > Frames / 3);
        Assert.All(quiet, b => Assert.Equal(0, b));
    }
}
