using Lounge.UI.Screens;

namespace Lounge.UI.Overlays;

/// <summary>
/// Facts about a load, made by the requester of a loading overlay and passed only with the start request's static
/// event. The system fills <see cref="state"/> and <see cref="source"/>.
/// </summary>
public sealed class AssetLoadingTimeMetadata
{
    public ZelkLoadingState state;
    public ZelkLoadingSource source;
    public int compression_level;
    public ZelkNetworkConnectivity network_connectivity;
    public ulong network_transfer_speed_bps;
    public ulong network_latency_ns;
}
