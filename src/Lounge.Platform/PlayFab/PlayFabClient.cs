using System.Security.Cryptography;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Platform.LocalCloud;
using Lounge.Platform.Reachability;

namespace Lounge.Platform.PlayFab;

/// <summary>
/// The PlayFab client of one device, over a <see cref="PlayFabCloud"/>. Every call answers on the main thread of
/// the device that was current when it was made, in a later frame once <see cref="LatencySeconds"/> of that
/// device's unscaled time have passed; never inside the call. While that device's reachability verifier is not
/// NetVerified, calls fail with <see cref="PlayFabErrorCode.ConnectionError"/>. The client holds the current
/// session (<see cref="AuthenticationContext"/>); session tickets are never logged.
/// </summary>
public sealed partial class PlayFabClient
{
    private const string ConnectionErrorMessage = "Cannot reach the PlayFab service: no verified internet connection";
    private const string NotLoggedInMessage = "Must be logged in to call this method";

    private static readonly DeviceLocal<PlayFabClient?> s_current = new();

    private readonly PlayFabCloud _cloud;
    private readonly Dictionary<string, string> _sessions = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();
    private double _latencySeconds;

    public PlayFabClient(PlayFabCloud cloud, string titleId = "")
    {
        ArgumentNullException.ThrowIfNull(cloud);
        _cloud = cloud;
        TitleId = titleId;
    }

    /// <summary>The current device's client, as installed by the app or the test.</summary>
    public static PlayFabClient Current =>
        s_current.Value ?? throw new InvalidOperationException(
            $"No PlayFab client is installed on device \"{DeviceRuntime.CurrentOrThrow.Name}\": call PlayFabClient.Install first.");

    public static bool IsInstalled => s_current.Value is not null;

    /// <summary>Makes the client the current device's client.</summary>
    public static void Install(PlayFabClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        s_current.Value = client;
    }

    public PlayFabCloud Cloud => _cloud;

    /// <summary>The title's identifier at the service (a deployment setting).</summary>
    public string TitleId { get; set; }

    /// <summary>Seconds of the calling device's unscaled time before an answer arrives (0: the next frame).</summary>
    public double LatencySeconds
    {
        get => _latencySeconds;
        set
        {
            if (!double.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "Latency must be 0 or more seconds.");
            _latencySeconds = value;
        }
    }

    /// <summary>The current session; each successful login replaces it.</summary>
    public PlayFabAuthenticationContext AuthenticationContext { get; } = new();

    /// <summary>Whether the client holds a live login.</summary>
    public bool IsClientLoggedIn() => AuthenticationContext.IsClientLoginSet();

    /// <summary>Forgets the current session on this client (a copy kept by a caller still acts for it).</summary>
    public void ForgetAllCredentials() => AuthenticationContext.ForgetAllCredentials();

    /// <summary>Raised inside every call, before its answer is scheduled, with the call's name and request.</summary>
    public event Action<string, object>? RequestSent;

    /// <summary>
    /// Schedules one call. What the request says is read now, as a request is sent now; the service acts on it
    /// when the answer is due, on the calling device's main thread.
    /// </summary>
    private void Call<TResult>(string api, object request, Func<TResult> serve, Action<TResult>? onSuccess, Action<PlayFabError>? onError)
    {
        ArgumentNullException.ThrowIfNull(request);
        var device = DeviceRuntime.CurrentOrThrow;
        RequestSent?.Invoke(api, request);
        var failure = TakeInjectedFailure(api, request)
            ?? (InternetReachabilityVerifier.For(device).Status == InternetReachabilityStatus.NetVerified
                ? null
                : new PlayFabError(PlayFabErrorCode.ConnectionError, ConnectionErrorMessage));
        DeferredAnswer.Post(LatencySeconds, () =>
        {
            var (result, error) = failure is null ? Serve(api, serve) : (default, failure);
            if (error is null) onSuccess?.Invoke(result!);
            else onError?.Invoke(error.ForEndpoint("/Client/" + api));
        });
    }

    private static (TResult? result, PlayFabError? error) Serve<TResult>(string api, Func<TResult> serve)
    {
        try
        {
            return (serve(), null);
        }
        catch (PlayFabException e)
        {
            return (default, e.Error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[PlayFabClient] {0}: the cloud folder could not be used: {1}", api, e.Message);
            return (default, new PlayFabError(PlayFabErrorCode.ServiceUnavailable, "The service could not store or read the data"));
        }
        catch (Exception e)
        {
            Log.Exception($"[PlayFabClient] {api} failed unexpectedly", e);
            return (default, new PlayFabError(PlayFabErrorCode.Unknown, "The service failed unexpectedly"));
        }
    }

    /// <summary>Schedules a call that acts for a session: the given context's, else the current one.</summary>
    private void CallAsPlayer<TResult>(string api, object request, PlayFabAuthenticationContext? context, Func<string, TResult> serve,
        Action<TResult>? onSuccess, Action<PlayFabError>? onError)
    {
        var ticket = (context ?? AuthenticationContext).ClientSessionTicket;
        Call(api, request, () => serve(PlayerOf(ticket)), onSuccess, onError);
    }

    private string PlayerOf(string? ticket)
    {
        lock (_lock)
        {
            if (ticket is not null && _sessions.TryGetValue(ticket, out var playFabId)) return playFabId;
        }
        throw PlayFabException.Of(PlayFabErrorCode.NotAuthenticated, NotLoggedInMessage);
    }

    private string OpenSession(string playFabId)
    {
        var ticket = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        lock (_lock) _sessions[ticket] = playFabId;
        AuthenticationContext.PlayFabId = playFabId;
        AuthenticationContext.ClientSessionTicket = ticket;
        return ticket;
    }
}
