using Lounge.Engine;

namespace Lounge.Net.Lan;

/// <summary>The current device's source of <see cref="ILanServerState"/>; none until the networking layer sets one.</summary>
public static class LanServerState
{
    private static readonly DeviceLocal<ILanServerState?> s_current = new();

    public static ILanServerState? Current
    {
        get => s_current.Value;
        set => s_current.Value = value;
    }
}
