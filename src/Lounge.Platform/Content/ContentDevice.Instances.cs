using Lounge.Engine;
using Lounge.Engine.Logging;

namespace Lounge.Platform.Content;

internal sealed partial class ContentDevice
{
    internal const string NotInstantiatedWarning = "[Addressables.ReleaseInstance] The object was not instantiated by the content system.";

    // Each object the content system instantiated, with its operation; the operation holds one load of the template.
    private readonly Dictionary<GameObject, ContentOperation> _instances = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// A copy of a template object (an asset whose registered type is <see cref="GameObject"/>), made once the
    /// template is loaded, active, under <paramref name="parent"/>. The operation holds the template's load until it
    /// is released (which destroys the copy) or the copy is released with <see cref="ReleaseInstance"/>.
    /// </summary>
    public ContentOperation Instantiate(object key, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(key);
        var op = new ContentOperation($"InstantiateAsync({Describe(key)})").Acquire();
        var load = LoadAsset(key, typeof(GameObject));
        op.Progress = () => load.IsDestroyed ? 0f : load.PercentComplete;
        op.Destroyed = () =>
        {
            if (op.Result is GameObject instance)
            {
                _instances.Remove(instance);
                if (EngineObject.IsAlive(instance)) EngineObject.Destroy(instance);
            }
            load.Release();
        };
        load.AddCompleted(op, l =>
        {
            if (op.IsDone || op.IsDestroyed) return;
            if (l.Status != AsyncOperationStatus.Succeeded) { op.Fail(l.OperationException!); return; }
            if (parent is not null && !EngineObject.IsAlive(parent))
            {
                op.Fail(new ContentException($"The parent of {op.DebugName} was destroyed before the copy was made."));
                return;
            }
            var instance = EngineObject.Instantiate((GameObject)l.Result!, parent);
            instance.SetActive(true);
            _instances[instance] = op;
            op.Succeed(instance);
        });
        return op;
    }

    /// <summary>Destroys an object this system instantiated and gives back its template's load; false for any other object.</summary>
    public bool ReleaseInstance(GameObject instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (!_instances.TryGetValue(instance, out var op))
        {
            Log.Warning(NotInstantiatedWarning);
            return false;
        }
        ReleaseAll(op);
        return true;
    }

    /// <summary>
    /// Gives back what nothing references any more: the template loads held for copies that were destroyed without
    /// being released (their scene was unloaded, or someone destroyed them). Answers in a later frame with how many
    /// copies' loads it gave back.
    /// </summary>
    public ContentOperation UnloadUnusedAssets()
    {
        var op = new ContentOperation("UnloadUnusedAssetsAsync").Acquire();
        Answer(op, () =>
        {
            var unused = _instances.Where(i => i.Key.IsDestroyed).Select(i => i.Value).ToList();
            foreach (var instanceOp in unused) ReleaseAll(instanceOp);
            return unused.Count;
        });
        return op;
    }

    private static void ReleaseAll(ContentOperation op)
    {
        while (!op.IsDestroyed) op.Release();
    }
}
