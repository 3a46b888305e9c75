using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Party.Players;
using Lounge.Platform.Content;

namespace Lounge.Party.Content;

/// <summary>
/// The one shared loader of content items by address (player icons, character models, the bots' names): requests
/// for an address made while its load runs join that load, and every requester is called back with the one item.
/// Completed loads keep their handles until the loader is destroyed; a failed one is released at once.
/// </summary>
public sealed class AddressableAssetsController : SingletonBehaviour<AddressableAssetsController>, IPlayerContentLoader
{
    public const string ClassName = "AddressableAssetsController";
    public const string InvalidAddressWarning = "[AddressableAssetsController.TryLoadAsset] Invalid asset address: {0}";
    public const string LoadingLog = "[AddressableAssetsController.TryLoadAsset] Loading Addressable: {0}, already loading: {1}";
    public const string AlreadyLoadingWarning = "[AddressableAssetsController.TryLoadAsset] Addressable already being loaded: {0}";
    public const string LoadError = "[{0}.OnAssetLoaded] There was an error while loading asset {1}: {2}";
    public const string NullAssetFailure = "Addressable asset is null";
    public const string FailedOperationFailure = "Addressable loading operation failed";

    private readonly List<AsyncOperationHandle> _handles = [];
    private readonly Dictionary<string, List<Action<object, string>>> _listeners = new(StringComparer.Ordinal);

    /// <summary>Handles of completed loads still held.</summary>
    public int HeldHandleCount => _handles.Count;

    /// <summary>Whether a load of the address is under way.</summary>
    public bool IsLoading(string address) => _listeners.ContainsKey(address);

    /// <summary>Loads the item at the address, or joins its load under way; the callback gets the item and the address.</summary>
    public void TryLoadAsset<T>(string? assetAddress, Action<T, string>? callback) where T : class
    {
        if (string.IsNullOrEmpty(assetAddress))
        {
            Log.Warning(InvalidAddressWarning, assetAddress ?? "");
            return;
        }
        var loading = _listeners.TryGetValue(assetAddress, out var listeners);
        Log.Info(LoadingLog, assetAddress, loading);
        // A wrong item type is the caller's error: the cast throws inside the listener guard.
        Action<object, string> listener = (item, address) => callback?.Invoke((T)item, address);
        if (loading)
        {
            Log.Warning(AlreadyLoadingWarning, assetAddress);
            listeners!.Add(listener);
            return;
        }
        _listeners[assetAddress] = [listener];
        var handle = Addressables.LoadAssetAsync<T>(assetAddress);
        handle.Completed += h => OnAssetLoaded(assetAddress, (AsyncOperationHandle)h);
    }

    /// <summary>Keeps the handle, calls the address's listeners in order, or logs the failure and releases the handle.</summary>
    public void OnAssetLoaded(string assetAddress, AsyncOperationHandle handle)
    {
        _handles.Add(handle);
        _listeners.Remove(assetAddress, out var listeners);
        try
        {
            if (handle.Status != AsyncOperationStatus.Succeeded)
                throw new InvalidOperationException(FailedOperationFailure, handle.OperationException);
            var item = handle.Result ?? throw new InvalidOperationException(NullAssetFailure);
            foreach (var listener in listeners ?? []) listener(item, assetAddress);
        }
        catch (Exception e)
        {
            Log.Error(LoadError, ClassName, assetAddress, e.InnerException is null ? e.Message : e.Message + " (" + e.InnerException.Message + ")");
            ReleaseAddressableHandle(handle);
        }
    }

    void IPlayerContentLoader.LoadIcon(string key, Action<Texture2D> onLoaded) => TryLoadAsset<Texture2D>(key, (icon, _) => onLoaded(icon));

    void IPlayerContentLoader.LoadModel(string key, Action<GameObject> onLoaded) => TryLoadAsset<GameObject>(key, (model, _) => onLoaded(model));

    public void ReleaseAddressableHandle(AsyncOperationHandle handle)
    {
        _handles.Remove(handle);
        Addressables.Release(handle);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var handle in _handles) Addressables.Release(handle);
        _handles.Clear();
    }
}
