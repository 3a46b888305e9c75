/*
 * Drives behaviours through their lifecycle and takes destroyed objects out again. Activate runs
 * Awake and OnEnable, enrols the behaviour in the pass lists its type needs and queues its Start;
 * RunStarts must follow before an update pass reaches it, since Run skips what has not started.
 * ProcessDestroys carries out queued destroys, but component entries stay listed until
 * EndOfFrameCompact. The flags on each behaviour, such as Awoken and OnEnableCalled, tell the
 * methods which steps have already run.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Lounge.Engine.Logging;

namespace Lounge.Engine;

/// <summary>The live objects of one device and the per-frame lifecycle passes over them.</summary>
internal sealed class ObjectRegistry
{
    private static readonly ConcurrentDictionary<Type, (bool update, bool lateUpdate, bool fixedUpdate)> Overrides = new();

    private readonly List<Component> _components = [];
    private readonly BehaviourList _update = new(static b => ref b.UpdateIndex);
    private readonly BehaviourList _lateUpdate = new(static b => ref b.LateUpdateIndex);
    private readonly BehaviourList _fixedUpdate = new(static b => ref b.FixedUpdateIndex);
    private List<Behaviour> _pendingStart = [];
    private List<Behaviour> _startScratch = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly List<(EngineObject obj, double at)> _delayedDestroys = [];
    private int _destroyedSinceCompact;

    public int ComponentCount => _components.Count;

    public void Register(Component c) => _components.Add(c);

    public void Activate(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (!b.Awoken)
        {
            // Set before the call, so neither a nested Activate nor a throwing Awake leads to a
            // second one. Awake may destroy the behaviour or deactivate its object, hence the
            // check after it. Enabled is tested only later, so a disabled behaviour still awakes.
            b.Awoken = true;
            Invoke(b, static x => x.RunAwake(), "Awake");
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchyField) return;
        }
        if (!b.Enabled || b.OnEnableCalled) return;
        b.OnEnableCalled = true;
        var (update, late, fixedStep) = Overrides.GetOrAdd(b.GetType(), FindOverrides);
        // Enrolled before OnEnable runs: if OnEnable disables the behaviour, Deactivate can take
        // it out of the lists again.
        if (update) _update.Add(b);
        if (late) _lateUpdate.Add(b);
        if (fixedStep) _fixedUpdate.Add(b);
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _pendingStart.Add(b);
        }
        Invoke(b, static x => x.RunOnEnable(), "OnEnable");
    }

    public void Deactivate(Behaviour b)
    {
        if (!b.OnEnableCalled) return;
        b.OnEnableCalled = false;
        _update.Remove(b);
        _lateUpdate.Remove(b);
        _fixedUpdate.Remove(b);
        Invoke(b, static x => x.RunOnDisable(), "OnDisable");
    }

    public void RunStarts()
    {
        // The two lists swap roles, so a Start that activates other behaviours adds to the list
        // not being enumerated. The loop repeats until none are left, so those start in this same
        // call.
        while (_pendingStart.Count > 0)
        {
            (_startScratch, _pendingStart) = (_pendingStart, _startScratch);
            foreach (var b in _startScratch)
            {
                b.StartQueued = false;
                // A behaviour disabled before its Start is dropped here; since StartQueued is now
                // false, the next Activate queues it again.
                if (b.IsDestroyed || b.Started || !b.OnEnableCalled) continue;
                b.Started = true;
                Invoke(b, static x => x.RunStart(), "Start");
            }
            _startScratch.Clear();
        }
    }

    public void RunUpdates() => Run(_update, static b => b.RunUpdate(), "Update");

    public void RunLateUpdates() => Run(_lateUpdate, static b => b.RunLateUpdate(), "LateUpdate");

    /// <summary>Whether any live behaviour has a FixedUpdate (the fixed step costs nothing otherwise).</summary>
    public bool HasFixedUpdates => _fixedUpdate.Count > 0;

    public void RunFixedUpdates() => Run(_fixedUpdate, static b => b.RunFixedUpdate(), "FixedUpdate");

    private static void Run(BehaviourList list, Action<Behaviour> step, string name)
    {
        // Behaviours enabled during this pass wait for the next frame, after their Start.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || !b.Started || !b.OnEnableCalled) continue;
            try
            {
                step(b);
            }
            catch (Exception e)
            {
                LogLifecycleException(b, name, e);
            }
        }
    }

    public void QueueDestroy(EngineObject obj, float delaySeconds)
    {
        if (delaySeconds > 0)
        {
            // Stored as an absolute scaled time: at 10 with a delay of 2.5 it falls due at 12.5.
            // DestroyQueued stays false, so an immediate destroy can still overtake it, and the
            // late one then has no effect.
            _delayedDestroys.Add((obj, obj.Runtime.Time.ScaledTime + delaySeconds));
            return;
        }
        if (obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Runs the destroys queued so far, including those that destroy steps queue in turn.</summary>
    public void ProcessDestroys(double scaledTime)
    {
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroys[i].at > scaledTime) continue;
            QueueDestroy(_delayedDestroys[i].obj, 0);
            _delayedDestroys.RemoveAt(i);
        }
        // Count is read again on each turn because a destroy callback may append to the queue; a
        // foreach would throw.
        for (var i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    public void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go);
                break;
            case Transform t:
                Log.Error("[Destroy] A transform cannot be destroyed on its own; destroy \"{0}\" instead.", t.Name);
                obj.DestroyQueued = false;
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                if (obj is DataAsset asset) DataAsset.Unload(asset);
                obj.IsDestroyed = true;
                break;
        }
    }

    /// <summary>
    /// IsDestroyed is set only after OnDisable and OnDestroy, so both callbacks still see a live
    /// component. A behaviour that never awoke gets no OnDestroy.
    /// </summary>
    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            Deactivate(b);
            b.StopAllRoutines();
            if (b.Awoken) Invoke(b, static x => x.RunOnDestroy(), "OnDestroy");
        }
        c.IsDestroyed = true;
        c.GameObject.RemoveComponent(c);
        _destroyedSinceCompact++;
    }

    /// <summary>
    /// Works in whole-tree stages: the OnDisable stage ends before the first OnDestroy, and objects
    /// are detached and marked only after the callbacks, which can still reach the rest of the
    /// tree. The arrays are snapshots, since a callback may change the lists.
    /// </summary>
    private void DestroyTree(GameObject root)
    {
        var objects = root.SelfAndDescendants().ToArray();
        foreach (var go in objects)
        {
            foreach (var c in go.Components.ToArray())
            {
                if (c is not Behaviour b) continue;
                Deactivate(b);
                b.StopAllRoutines();
            }
        }
        foreach (var go in objects)
            foreach (var c in go.Components.ToArray())
                if (c is Behaviour { Awoken: true } b && !b.IsDestroyed) Invoke(b, static x => x.RunOnDestroy(), "OnDestroy");

        var parent = root.Transform.ParentField;
        if (parent is not null) parent.ChildList.Remove(root.Transform);
        else root.SceneField?.RemoveRoot(root);
        root.Transform.ParentField = null;
        foreach (var go in objects)
        {
            go.ActiveInHierarchyField = false;
            foreach (var c in go.Components) c.IsDestroyed = true;
            go.IsDestroyed = true;
            _destroyedSinceCompact += go.Components.Count;
        }
    }

    public void EndOfFrameCompact()
    {
        _update.Compact();
        _lateUpdate.Compact();
        _fixedUpdate.Compact();
        if (_destroyedSinceCompact > 0)
        {
            _components.RemoveAll(static c => c.IsDestroyed);
            _destroyedSinceCompact = 0;
        }
    }

    public IEnumerable<T> FindAll<T>(Type type, bool includeInactive) where T : class
    {
        // As an iterator this runs lazily: the snapshot is taken when enumeration begins, and the
        // caller's code runs between items. Components destroyed meanwhile are skipped, and new
        // ones are not seen.
        foreach (var c in _components.ToArray())
        {
            if (c.IsDestroyed || !type.IsInstanceOfType(c)) continue;
            if (!includeInactive && !c.GameObject.ActiveInHierarchyField) continue;
            if (c is T t) yield return t;
        }
    }

    public object? FindFirst(Type type, bool includeInactive)
    {
        // Entries are appended and compaction keeps their order, so the match registered earliest
        // wins.
        foreach (var c in _components)
        {
            if (c.IsDestroyed || !type.IsInstanceOfType(c)) continue;
            if (!includeInactive && !c.GameObject.ActiveInHierarchyField) continue;
            return c;
        }
        return null;
    }

    /// <summary>Sends a message to every live behaviour whose object is active.</summary>
    public void Broadcast(Action<Behaviour> message, string name)
    {
        // Enabled is not tested, so a disabled behaviour on an active object gets the message too,
        // provided it has awoken.
        foreach (var c in _components.ToArray())
            if (c is Behaviour { IsDestroyed: false, Awoken: true } b && b.GameObject.ActiveInHierarchyField)
                Invoke(b, message, name);
    }

    /// <summary>Destroys every object the device still holds (device shutdown).</summary>
    public void DestroyAll()
    {
        // Children go with their parentless root. The array is complete before the first callback
        // can alter the component list.
        var roots = _components.OfType<Transform>().Where(t => !t.IsDestroyed && t.ParentField is null).Select(t => t.GameObject).ToArray();
        foreach (var go in roots) DestroyNow(go);
        EndOfFrameCompact();
    }

    /// <summary>
    /// A throwing callback is logged and swallowed, so the caller's remaining bookkeeping, such as
    /// the rest of DestroyTree, still runs.
    /// </summary>
    private static void Invoke(Behaviour b, Action<Behaviour> step, string name)
    {
        try
        {
            step(b);
        }
        catch (Exception e)
        {
            LogLifecycleException(b, name, e);
        }
    }

    private static void LogLifecycleException(Behaviour b, string step, Exception e) =>
        Log.Exception($"[{b.GetType().Name}.{step}] {e.Message}", e);

    private static (bool, bool, bool) FindOverrides(Type type)
    {
        static bool Overridden(Type t, string name)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            // The first test rejects an unrelated method that merely shares the name, the second
            // an inherited one without an override. An override in an intermediate base counts.
            // BoxCollider and Collider declare none of the three, so a BoxCollider joins no pass
            // list.
            return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
        }
        return (Overridden(type, "Update"), Overridden(type, "LateUpdate"), Overridden(type, "FixedUpdate"));
    }
}
