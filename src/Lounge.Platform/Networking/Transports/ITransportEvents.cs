/*
 * Receives connection state changes and message bytes from a transport. Read or copy a data span
 * before returning, because the in-process transport gives its buffer back to a pool right
 * afterwards.
 */
namespace Lounge.Platform.Networking.Transports;

/// <summary>What a transport reports, always from inside its <see cref="Transport.Poll"/>.</summary>
internal interface ITransportEvents
{
    void OnServerState(int transportIndex, LocalConnectionState state);

    void OnClientState(int transportIndex, LocalConnectionState state);

    void OnRemoteConnectionState(int connectionId, RemoteConnectionState state, int transportIndex);

    void OnServerReceived(int connectionId, ReadOnlySpan<byte> data, Channel channel, int transportIndex);

    void OnClientReceived(ReadOnlySpan<byte> data, Channel channel);
}
