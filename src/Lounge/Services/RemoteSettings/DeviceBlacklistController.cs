/*
 * Finds out which black-list kinds name this device's model and lets scene objects switch
 * themselves off accordingly. DeviceBlacklistController reads each configured key's remote list at
 * its start and again on every remote fetch, and collects the keys whose list contains the model.
 * CheckBlacklist asks it once, in Awake, so a kind collected after that moment does not affect an
 * object that has already checked.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Framework.Preferences;

namespace Lounge.Services.RemoteSettings;

/// <summary>The black-list kinds: each is a remote key holding device model names separated by ";".</summary>
public sealed class BlacklistConfigAsset : DataAsset
{
    internal List<string> _blacklistKindKindKeys = [];

    public IReadOnlyList<string> BlacklistKindKeys => _blacklistKindKindKeys;
}

public enum BlacklistAction
{
    /// <summary>
    /// The object stays active even on a listed device.
    /// </summary>
    None = 0,
    DisableObject = 1,
}

/// <summary>The black-list kinds whose remote lists name this device's model; the list only grows during a run.</summary>
public sealed class DeviceBlacklistController : SingletonBehaviour<DeviceBlacklistController>
{
    public const string CompareLog = "[DeviceBlacklistManager.SetupBlackListedKinds] Key:{0} - DeviceModel:{1} and BlacklistModel:{2} - SameDevice:{3}";
    public const string IsBlackListedLog = "[DeviceBlacklistManager.isBlackListed] target:{0} - isBlackListed:{1}";
    public const string KindLog = "[DeviceBlacklistManager.isBlackListed] kind:";

    internal BlacklistConfigAsset? _blacklistConfig;
    private readonly List<string> _blacklistedKinds = [];
    /// <summary>
    /// The instance subscribed to in Start, kept so that OnDestroy unsubscribes from that same one.
    /// </summary>
    private ZelkRemoteSettingsController? _front;

    public IReadOnlyList<string> BlacklistedKinds => _blacklistedKinds;

    protected override void Start()
    {
        base.Start();
        _front = ZelkRemoteSettingsController.DoesInstanceExist();
        // Subscribing covers later fetches; the direct call that follows covers values that are
        // already there when this object starts.
        if (_front is not null) _front.EvtRemoteSettingsFetch += OnRemoteSettingsFetch;
        SetupBlackListedKinds();
    }

    protected override void OnDestroy()
    {
        if (_front is not null && IsAlive(_front)) _front.EvtRemoteSettingsFetch -= OnRemoteSettingsFetch;
        base.OnDestroy();
    }

    private void OnRemoteSettingsFetch(ZelkRemoteSettingsController front) => SetupBlackListedKinds();

    /// <summary>Only remote values count (no device cache): nothing happens before the front is initialised.</summary>
    private void SetupBlackListedKinds()
    {
        // Leaving early loses nothing for good, since the next fetch event runs this method again.
        if (ZelkRemoteSettingsController.DoesInstanceExist() is not { } front || !front.IsInitialized() || _blacklistConfig is null) return;
        var model = Runtime.Facts.Model;
        foreach (var key in _blacklistConfig.BlacklistKindKeys)
        {
            front.TryGetRemoteSetting(key, "", out string text);
            // A model must equal a whole piece exactly, with no trimming: for model "X2", the list
            // "X1;X2" matches, but "X1; X2" does not because its second piece is " X2".
            foreach (var piece in (text ?? "").Split(';'))
            {
                var same = string.Equals(piece, model, StringComparison.Ordinal);
                Log.Info(CompareLog, key, model, LogText.Quote(piece), same);
                // What is collected is the key, not the model, and IsBlackListed is asked with
                // that same key text.
                if (same) _blacklistedKinds.Add(key);
            }
        }
    }

    /// <summary>
    /// Compares the kind exactly, case included. Besides answering, it logs the result and then
    /// each collected kind.
    /// </summary>
    public bool IsBlackListed(string targetKind)
    {
        var listed = _blacklistedKinds.Contains(targetKind);
        Log.Info(IsBlackListedLog, targetKind, listed);
        foreach (var kind in _blacklistedKinds) Log.Info(KindLog + kind);
        return listed;
    }
}

/// <summary>When its object is created, disables it on a device whose model is black-listed for its kind.</summary>
public sealed class CheckBlacklist : Behaviour
{
    internal string _targetBlackListKind = "";
    internal BlacklistAction _actionOnBlacklistedDevice;

    protected override void Awake()
    {
        // Without a controller the object stays as it is.
        if (DeviceBlacklistController.DoesInstanceExist() is not { } controller) return;
        // The kind is looked up before the action is examined, so the lookup is logged even when
        // the action is None.
        if (controller.IsBlackListed(_targetBlackListKind) && _actionOnBlacklistedDevice == BlacklistAction.DisableObject) GameObject.SetActive(false);
    }
}
