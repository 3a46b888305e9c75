using Lounge.Engine.Logging;
using Lounge.Services.Backend;

using Lounge.Framework.Preferences;
namespace Lounge.Framework.Content;

public sealed partial class ContentController
{
    public const string InvalidUrlError = "[ContentController.OnGetOverrideBundlesUrlValue] Invalid URL Value: \"{0}\"";

    private BackendController? _backend;

    private void StartOverrideRefresh()
    {
        _backend = BackendController.DoesInstanceExist();
        if (_backend is null)
        {
            _loadedBundlesUrlValue = true;
            return;
        }
        _backend.EvtOnLogin += OnLogin;
        RefreshOverride();
    }

    private void OnLogin(BackendRequestResult result, AuthenticationMethod method, int errorCode) => RefreshOverride();

    private void RefreshOverride()
    {
        if (_backend is null || !_backend.IsConnectedToBackend) return;
        ZelkPrefsController.Instance?.GetPrefValue(OverrideBundlesUrlPrefsKey, OnGetOverrideBundlesUrlValue, null,
            PrefsOptions.ReadOnly | PrefsOptions.RawPrefValue | PrefsOptions.NoCache);
    }

    private void OnGetOverrideBundlesUrlValue(ZelkPref pref, string? error)
    {
        _loadedBundlesUrlValue = true;
        var value = pref.StringValue;
        if (string.IsNullOrEmpty(value)) return;
        // Only an absolute web address may move where bundles come from: a path or another scheme would point the
        // downloads at the device's own files or at a protocol nobody vetted.
        if (!IsAcceptedOverride(value))
        {
            Log.Error(InvalidUrlError, value);
            return;
        }
        s_overrideAddress.Value = value;
        ApplyServerUrl();
    }

    /// <summary>Whether a backend override is taken: an absolute http or https address with a host.</summary>
    public static bool IsAcceptedOverride(string? value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_backend is not null && BackendController.DoesInstanceExist() is not null) _backend.EvtOnLogin -= OnLogin;
        _backend = null;
    }
}
