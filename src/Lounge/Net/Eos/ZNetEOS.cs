using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Platform.Eos.Sdk.Auth;
using Lounge.Platform.Eos.Sdk.P2P;
namespace Lounge.Net.Eos;

/// <summary>
/// Reacts to the first successful login of the run: allows relayed peer-to-peer traffic and renews the login, with
/// the last login's parameters, whenever the service says it is about to expire.
/// </summary>
public sealed class ZNetEOS : Behaviour
{
    public const string InitializedLog = "[ZNetEOS.OnEOSInitialized] EOS Initialized, auth expiration callback set";
    public const string AuthExpiringWarning = "[ZNetEOS.OnAuthExpirationNotify] EOS Auth is about to expire!";

    protected override void Start() => EOSBackendController.OnEOSInitialized += OnEOSInitialized;

    protected override void OnDestroy() => EOSBackendController.OnEOSInitialized -= OnEOSInitialized;

    private void OnEOSInitialized()
    {
        ZelkEOS.GetCachedP2PInterface()?.SetRelayControl(new SetRelayControlOptions { RelayControl = RelayControl.AllowRelays });
        // The registration lasts for the run: its id is not kept.
        ZelkEOS.GetCachedConnectInterface()?.AddNotifyAuthExpiration(new AddNotifyAuthExpirationOptions(), OnAuthExpirationNotify);
        Log.Info(InitializedLog);
    }

    private static void OnAuthExpirationNotify(AuthExpirationCallbackInfo info)
    {
        Log.Warning(AuthExpiringWarning);
        EOSBackendController.Instance?.ConnectToEOS_RedoLastLogin();
    }
}
