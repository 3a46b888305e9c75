using Lounge.Platform.Eos.Sdk;
using Lounge.Platform.Eos.Wire;

namespace Lounge.Platform.Eos.Service;

/// <summary>Takes one relayed packet for a user of a session; <paramref name="data"/> is valid only during the call.</summary>
internal delegate void EosPacketSink(string from, string to, string socket, byte channel, ReadOnlySpan<byte> data);

/// <summary>
/// One client connection of the service (one device's platform). Users and accounts logged in through it act only
/// through it; notices for them go to <see cref="Notify"/>, which must not block.
/// </summary>
internal sealed class EosServiceSession(long id, Action<EosEnvelope> notify, EosPacketSink? packets = null)
{
    public long Id { get; } = id;
    public Action<EosEnvelope> Notify { get; } = notify;

    /// <summary>Where relayed packets for its users go without an envelope; as notices when null.</summary>
    public EosPacketSink? Packets { get; } = packets;
    public HashSet<ProductUserId> Users { get; } = [];
    public HashSet<EpicAccountId> Accounts { get; } = [];

    /// <summary>The hash of the access token last issued here to each account.</summary>
    public Dictionary<EpicAccountId, string> AccessTokens { get; } = [];

    private volatile bool _signedIn;

    /// <summary>A user is logged in here now; read without the service's lock.</summary>
    public bool SignedIn
    {
        get => _signedIn;
        set
        {
            _signedIn = value;
            if (value) _everSignedIn = true;
        }
    }

    private volatile bool _everSignedIn;

    /// <summary>A user has been logged in here at some time.</summary>
    public bool EverSignedIn => _everSignedIn;

    /// <summary>Continuance tokens issued to this session and not used yet.</summary>
    public int ContinuanceTokens { get; set; }
    public bool Closed { get; set; }

    public override string ToString() => $"session {Id}";
}
