namespace Lounge.Platform.Eos.Wire;

/// <summary>
/// Where a device's platform reaches the online service: <see cref="InProcessEosBackend"/> (a service object shared
/// by the devices of one process) or <see cref="SocketEosBackend"/> (a service served by another process).
/// </summary>
public abstract class EosBackend
{
    private protected EosBackend() { }

    /// <summary>Opens one connection for one platform; its events may arrive on any thread.</summary>
    internal abstract EosLink Open(IEosLinkEvents events);
}
