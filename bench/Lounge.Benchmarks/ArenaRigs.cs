using System.Reflection;
using Lounge.Tests.Party.Players;
using Lounge.TestSupport;

namespace Lounge.Benchmarks;

/// <summary>
/// The arena games' party rigs of the test project (internal there), reached by reflection: a rig made by its
/// <c>Match</c> factory, its harness and the game it runs. Only the setup goes through here; the measured frames call
/// the harness and the engine directly.
/// </summary>
internal sealed class ArenaRig<TGame> : IDisposable where TGame : class
{
    private readonly IDisposable _rig;

    private ArenaRig(object rig)
    {
        _rig = (IDisposable)rig;
        Harness = (DeviceHarness)Property(rig, "Harness");
        Game = (TGame)Property(rig, "Game");
        Host = Harness.Devices[0];
    }

    public DeviceHarness Harness { get; }
    public TestDevice Host { get; }
    public TGame Game { get; }

    /// <summary>The rig type's <c>Match(phones, out devices, bots, …)</c> with only bots, its other arguments as given.</summary>
    public static ArenaRig<TGame> Match(string rigType, int bots, params object[] rest)
    {
        var type = typeof(SteadyScreens).Assembly.GetType(rigType, throwOnError: true)!;
        var match = type.GetMethod("Match", BindingFlags.Public | BindingFlags.Static)!;
        object?[] args = [0, null, bots, .. rest];
        return new ArenaRig<TGame>(match.Invoke(null, args)!);
    }

    public void Dispose() => _rig.Dispose();

    private static object Property(object rig, string name) =>
        rig.GetType().GetProperty(name, BindingFlags.Public | BindingFlags.Instance)!.GetValue(rig)!;
}
