/*
 * Gathers the runtime keys of a set of references and labels and loads what they match as one
 * request, the first time an id starts on a device. The ids already started are shared by the
 * instances on that device, so a later object with a known id switches itself off instead of
 * loading again.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Platform.Content;

using Lounge.Framework.Core;
namespace Lounge.Framework.Content;

/// <summary>Loads a set of assets once per run under an id and keeps them in memory for the rest of it.</summary>
public sealed class LoadAndStoreAssetReferences : ZelkBehaviour
{
    public const string AlreadyLoadedLog = "[LoadAndStoreAssetReference.Start] Assets already loaded for id: {0}";
    public const string LoadingLog = "[LoadAndStoreAssetReference.Start] Loading assets for id: {0}";
    public const string InvalidReferenceError = "[LoadAndStoreAssetReference.LoadAsset] AssetReference at index {0} is invalid.";
    public const string LoadedLog = "[LoadAndStoreAssetReference.LoadAssets] All assets loaded. Count: {0}";

    /// <summary>
    /// Held per device and compared case-sensitively, so "Audio" and "audio" count as two ids.
    /// </summary>
    private static readonly DeviceLocal<HashSet<string>> s_loadedIds = new(static () => new HashSet<string>(StringComparer.Ordinal));

    internal string _arbitraryId = "";
    internal AssetReference?[] _references = [];
    internal AssetLabelReference?[] _labels = [];

    /// <summary>Stays empty: the loaded assets are held by their never-released load.</summary>
    internal readonly List<object> _loadedAssets = [];

    protected override void Start()
    {
        var ids = s_loadedIds.Value;
        if (ids.Contains(_arbitraryId))
        {
            Log.Info(AlreadyLoadedLog, _arbitraryId);
            GameObject.SetActive(false);
            return;
        }
        Log.Info(LoadingLog, _arbitraryId);
        // The id is recorded before the load begins, so a second object starting while the first
        // is still loading is turned away too.
        ids.Add(_arbitraryId);
        DontDestroyOnLoad(GameObject);
        var keys = new List<object>();
        for (var i = 0; i < _references.Length; i++)
        {
            var reference = _references[i];
            if (reference is null || !reference.RuntimeKeyIsValid())
            {
                // One bad reference ends the start here, before anything is requested; an unusable
                // label below is only skipped.
                Log.Error(InvalidReferenceError, i);
                return;
            }
            keys.Add(reference.RuntimeKey);
        }
        foreach (var label in _labels)
            if (label is not null && label.RuntimeKeyIsValid()) keys.Add(label.RuntimeKey);
        // Union loads what matches any one of the keys. The handle is not released here, which
        // keeps the assets in memory.
        Addressables.LoadAssetsAsync<object>(keys, null, MergeMode.Union).Completed += h =>
            Log.Info(LoadedLog, h.Status == AsyncOperationStatus.Succeeded ? h.Result.Count : 0);
    }
}
