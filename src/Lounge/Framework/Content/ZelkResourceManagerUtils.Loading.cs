using System.Collections;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Platform.Content;
using Lounge.UI.Overlays;
using Lounge.Framework.Routines;
namespace Lounge.Framework.Content;

public static partial class ZelkResourceManagerUtils
{
    public const string NoValidKeyError = "[ZelkResourceManagerUtils.LoadObjectAsync] Could not find a valid key for Addressable asset";
    public const string NoGuidError = "[ZelkResourceManagerUtils.LoadObjectAsync] Key not found for: {0}. aborting...";
    public const string AssetContextPrefix = "Asset_";

    private sealed class LoadingState
    {
        public readonly List<string> LoadingObjects = [];
        public readonly Dictionary<string, List<Action<object?>>> PendingLoadingObjects = new(StringComparer.Ordinal);
        public readonly Dictionary<string, AsyncOperationHandle> Loaded = new(StringComparer.Ordinal);
    }

    private static readonly DeviceLocal<LoadingState> s_loading = new(static () => new LoadingState());

    /// <summary>Asset GUIDs whose load is running on the current device.</summary>
    public static IReadOnlyList<string> LoadingObjects => s_loading.Value.LoadingObjects;

    /// <summary>
    /// Loads one asset once however many requests arrive: requests made while it loads wait for it, later ones get
    /// the loaded asset. The callback gets the asset, or none when the reference is invalid or the load failed.
    /// </summary>
    public static void LoadObjectAsync<T>(AssetReference reference, Action<T?> callback, LoadingFeedbackWidget? widget) where T : class
    {
        ArgumentNullException.ThrowIfNull(reference);
        ArgumentNullException.ThrowIfNull(callback);
        if (!reference.RuntimeKeyIsValid())
        {
            Log.Error(NoValidKeyError);
            callback(null);
            return;
        }
        var guid = reference.AssetGUID;
        if (string.IsNullOrEmpty(guid))
        {
            Log.Error(NoGuidError, reference);
            callback(null);
            return;
        }
        var state = s_loading.Value;
        void Callback(object? result) => callback(result as T);
        if (state.Loaded.TryGetValue(guid, out var done) && done.IsValid())
        {
            var result = done.Result;
            CallWaiting(state, guid, result);
            Callback(result);
            return;
        }
        // A request while the load runs waits for its result rather than taking the unfinished one.
        if (state.LoadingObjects.Contains(guid))
        {
            if (!state.PendingLoadingObjects.TryGetValue(guid, out var waiting)) state.PendingLoadingObjects[guid] = waiting = [];
            waiting.Add(Callback);
            return;
        }
        RoutineHelper.StartRoutineStatic(LoadRoutine<T>(state, reference, guid, Callback, widget));
    }

    private static IEnumerator LoadRoutine<T>(LoadingState state, AssetReference reference, string guid, Action<object?> callback, LoadingFeedbackWidget? widget) where T : class
    {
        state.LoadingObjects.Add(guid);
        var size = Addressables.GetDownloadSizeAsync(reference);
        while (!size.IsDone) yield return null;
        var bytes = size.Status == AsyncOperationStatus.Succeeded ? size.Result : 0;
        Addressables.Release(size);
        var context = AssetContextPrefix + guid;
        var open = EngineObject.IsAlive(widget);
        if (open) widget!.InitLoading(context, null, true, false, new AssetLoadingTimeMetadata
        {
            state = ZelkLoadingState.InterLevel,
            source = bytes > 0 ? ZelkLoadingSource.Network : ZelkLoadingSource.DeviceStorage,
        });
        var load = Addressables.LoadAssetAsync<T>(reference);
        while (!load.IsDone) yield return null;
        state.LoadingObjects.Remove(guid);
        object? result = load.Result;
        if (load.Status == AsyncOperationStatus.Succeeded) state.Loaded[guid] = load;
        else Addressables.Release(load);
        try
        {
            callback(result);
            CallWaiting(state, guid, result);
        }
        finally
        {
            // A throwing callback must not leave the overlay up.
            if (open && EngineObject.IsAlive(widget)) widget!.StopLoading(context, true, false);
        }
    }

    /// <summary>Calls the requests waiting for the GUID in order; one that throws stops the rest, which keep waiting.</summary>
    private static void CallWaiting(LoadingState state, string guid, object? result)
    {
        if (!state.PendingLoadingObjects.TryGetValue(guid, out var waiting)) return;
        while (waiting.Count > 0)
        {
            var next = waiting[0];
            waiting.RemoveAt(0);
            next(result);
        }
        state.PendingLoadingObjects.Remove(guid);
    }

    /// <summary>An array of T's element type holding, in order, the objects of that type; none when T is not an array type.</summary>
    public static T? CreateArrayResult<T>(IEnumerable<object?> objects) where T : class
    {
        ArgumentNullException.ThrowIfNull(objects);
        var element = typeof(T).GetElementType();
        if (element is null) return null;
        var matching = objects.Where(o => o is not null && element.IsInstanceOfType(o)).ToArray();
        var array = Array.CreateInstance(element, matching.Length);
        Array.Copy(matching, array, matching.Length);
        return array as T;
    }

    /// <summary>A list of T's generic argument holding, in order, the objects of that type.</summary>
    public static T? CreateListResult<T>(IEnumerable<object?> objects) where T : class, System.Collections.IList, new()
    {
        ArgumentNullException.ThrowIfNull(objects);
        var element = typeof(T).IsGenericType ? typeof(T).GetGenericArguments()[0] : typeof(object);
        var list = new T();
        foreach (var o in objects)
            if (o is not null && element.IsInstanceOfType(o)) list.Add(o);
        return list;
    }

    /// <summary>Whether <typeparamref name="T1"/> is <typeparamref name="T0"/> or one of its bases.</summary>
    public static bool IsInstance<T0, T1>() => typeof(T1).IsAssignableFrom(typeof(T0));

    /// <summary>Hands a loaded asset back to the content system.</summary>
    public static void ReleaseObject(object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        Addressables.Release(asset);
    }

    /// <summary>
    /// Releases an object the content system instantiated (<see cref="Addressables.InstantiateAsync"/>): it is
    /// destroyed and its template's load given back. False, with a warning, for any other object.
    /// </summary>
    public static bool ReleaseObject(GameObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        return Addressables.ReleaseInstance(sceneObject);
    }
}
