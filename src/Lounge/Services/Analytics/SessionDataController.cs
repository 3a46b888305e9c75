using Lounge.Framework.Core;
namespace Lounge.Services.Analytics;

/// <summary>Gives the run a fresh session id, by which the statistics tell a new session from a second login in the same run.</summary>
public sealed class SessionDataController : SingletonBehaviour<SessionDataController>
{
    // Not from the device's seeded random source: ids must differ between runs that share a seed.
    private readonly string _sessionId = Guid.NewGuid().ToString();

    /// <summary>The run's session id: a GUID in its default text form, made when the controller was created.</summary>
    public string SessionId => _sessionId;
}
