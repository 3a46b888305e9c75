/*
 * Checks whether a feature works on this device and keeps the answer. CheckIfEnabled starts a
 * routine that waits for a verified network, sends a GET and passes the finished request to
 * IsFeatureEnabledBasedOnEndpointResult. The result goes into _isEnabled, and OnFeatureChecked
 * then marks the check as done and raises the completion event. Until that moment IsEnabled
 * answers the fallback, so callers that need the real result should wait for the event or test
 * CheckedEnableStatus.
 */
using System.Collections;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Routines;
using Lounge.Platform.Reachability;
using Lounge.Platform.Web;

namespace Lounge.Services.FeatureControls;

/// <summary>Decides once per run whether its feature works on this device; answers its fallback until then.</summary>
public abstract class AFeatureValidatorSO : DataAsset
{
    internal string _featureKey = "";
    internal bool _fallbackValue;
    /// <summary>
    /// Subclasses set this before calling OnFeatureChecked, since from then on IsEnabled returns
    /// it.
    /// </summary>
    protected bool _isEnabled;
    private bool _checkedEnableStatus;

    public string FeatureKey => _featureKey;

    public bool CheckedEnableStatus => _checkedEnableStatus;

    /// <summary>
    /// With a fallback of true and a failed check, this reads true until the check ends and false
    /// afterwards.
    /// </summary>
    public bool IsEnabled => _checkedEnableStatus ? _isEnabled : _fallbackValue;

    public event Action<AFeatureValidatorSO>? EvtFeatureValidationComplete;

    public abstract void CheckIfEnabled();

    public virtual void OnFeatureChecked()
    {
        // Set before the event is raised, so a handler that reads IsEnabled gets the result and
        // not the fallback. An override has to call this base method to keep that order.
        _checkedEnableStatus = true;
        EvtFeatureValidationComplete?.Invoke(this);
    }
}

/// <summary>Enabled when a GET of <see cref="EndpointUrlToCheck"/> succeeds and ends at an address containing <see cref="FinalUriRequiredToValidate"/>.</summary>
public abstract class AEndpointFeatureValidatorSO : AFeatureValidatorSO
{
    public const string CheckedLog = "[{0}] Feature enabled: {1}";
    public const string HttpErrorLog = "[{0}] Feature not supported. Detected Http Error: {1}";
    public const string NetworkErrorLog = "[{0}] Feature not supported. Detected Network Error: {1}";
    public const string FinalUriLog = "[{0}] Feature not supported. Final Uri is \"{1}\" and does not contain \"{2}\".";

    public string EndpointUrlToCheck = "";
    public string FinalUriRequiredToValidate = "";

    /// <summary>
    /// Returns at once; the result comes in a later frame, and not before the network is verified.
    /// </summary>
    public override void CheckIfEnabled() => RoutineHelper.StartRoutineStatic(Check());

    private IEnumerator Check()
    {
        while (InternetReachabilityVerifier.Instance.Status != InternetReachabilityStatus.NetVerified) yield return null;
        var request = WebRequest.Get(EndpointUrlToCheck);
        while (!request.IsDone) yield return null;
        _isEnabled = IsFeatureEnabledBasedOnEndpointResult(request);
        Log.Info(CheckedLog, GetType().Name, _isEnabled);
        OnFeatureChecked();
    }

    /// <summary>
    /// Expects a finished request, as Result and the final address are judged here. Both error
    /// kinds answer false without looking at the address; other results go on to the address test.
    /// </summary>
    public virtual bool IsFeatureEnabledBasedOnEndpointResult(WebRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        switch (request.Result)
        {
            case WebRequestResult.ProtocolError:
                Log.Info(HttpErrorLog, GetType().Name, request.Error);
                return false;
            case WebRequestResult.ConnectionError:
                Log.Info(NetworkErrorLog, GetType().Name, request.Error);
                return false;
        }
        // The comparison is case-sensitive: if "/ok" is required, a final address ending in "/OK"
        // does not pass.
        if (request.Url.Contains(FinalUriRequiredToValidate, StringComparison.Ordinal)) return true;
        Log.Info(FinalUriLog, GetType().Name, request.Url, FinalUriRequiredToValidate);
        return false;
    }
}

/// <summary>An endpoint validator set by content: its feature key, fallback, address and the text the final address must hold.</summary>
public sealed class EndpointFeatureValidatorSO : AEndpointFeatureValidatorSO
{
    public static EndpointFeatureValidatorSO Create(string featureKey, bool fallbackValue, string endpointUrl, string finalUriRequired)
    {
        // The fields are filled after creation, so the validator is complete before a caller can
        // start its check.
        var validator = Create<EndpointFeatureValidatorSO>();
        validator._featureKey = featureKey;
        validator._fallbackValue = fallbackValue;
        validator.EndpointUrlToCheck = endpointUrl;
        validator.FinalUriRequiredToValidate = finalUriRequired;
        return validator;
    }
}
