namespace Lounge.Platform.Eos.Wire;

/// <summary>One platform's connection to the service.</summary>
internal abstract class EosLink
{
    /// <summary>Sends a frame without blocking; returns the connection generation it goes out on.</summary>
    public abstract long Send(EosEnvelope envelope);

    /// <summary>Sends a relayed packet in the binary form without an envelope; nothing is allocated once its route is open.</summary>
    public abstract void SendPacket(string from, string to, string socket, byte channel, ReadOnlySpan<byte> data);

    /// <summary>Ends the connection; no events follow.</summary>
    public abstract void Close();

    /// <summary>Whether an unanswered request can happen on this link, so requests need a time-out.</summary>
    public abstract bool CanLoseReplies { get; }
}
