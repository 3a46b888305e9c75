namespace Lounge.Platform.Eos.Wire;

/// <summary>What a link reports to its platform, from any thread; implementations only queue.</summary>
internal interface IEosLinkEvents
{
    /// <summary>A reply or notice from the service.</summary>
    void OnEnvelope(EosEnvelope envelope);

    /// <summary>A relayed packet for a local user; <paramref name="data"/> is valid only during the call.</summary>
    void OnPacket(string from, string to, string socket, byte channel, ReadOnlySpan<byte> data);

    /// <summary>
    /// The connection of this generation (and every earlier one) ended or could not be made; requests sent on it
    /// get no reply, and users logged in through it are logged out.
    /// </summary>
    void OnLost(long generation, string reason);
}
