using Lounge.Engine;

namespace Lounge.Games.Arena.DuvadOrizav;

/// <summary>The device's random source (seeded in tests), or the shared one off a device.</summary>
internal static class DuvadOrizavRandom
{
    public static Random Current => DeviceRuntime.Current?.Random ?? Random.Shared;

    /// <summary>Uniform in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Current.NextDouble() * (max - min);
}
