/*
 * Ties a scene object's components, transform and active state together, and keeps the device's
 * object registry informed of them. A component added through AddComponent is attached, listed and
 * registered, then activated if the object is active. Parent links live in the transforms, so
 * hierarchy searches and the scene lookup walk those instead of a list kept here. SetActive and
 * hierarchy changes both lead to RefreshActive, which caches the effective active flag and passes
 * a change down the subtree. Adding a Transform subtype replaces the existing transform rather
 * than adding a second one.
 */
using System.Buffers;
using Lounge.Engine.Scenes;

namespace Lounge.Engine;

/// <summary>
/// A scene object: a name, an active flag, a transform and components. A new object goes to the scene being built,
/// else to the active scene, of the current device.
/// </summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Index 0 belongs to the transform: the constructor fills it first and ReplaceTransform
    /// overwrites that slot, so nothing may be inserted ahead of it.
    /// </summary>
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of this object's own flag combined with its parent's. RefreshActive compares
    /// against it to detect a change, so writing it elsewhere would suppress enable or disable
    /// steps.
    /// </summary>
    internal bool ActiveInHierarchyField;
    internal Scene? SceneField;

    public GameObject(string name = "GameObject") : this(name, new Transform()) { }

    public GameObject(string name, params Type[] components) : this(name, new Transform())
    {
        foreach (var type in components) AddComponent(type);
    }

    internal GameObject(string name, Transform transform, bool attachToScene = true) : base(name)
    {
        Transform = transform;
        transform.Attach(this);
        _components.Add(transform);
        Runtime.Objects.Register(transform);
        // Set directly because a new object has no parent and no behaviours yet, so there is
        // nothing to activate.
        ActiveInHierarchyField = true;
        if (attachToScene)
        {
            SceneField = Runtime.Scenes.SceneForNewObjects;
            SceneField.AddRoot(this);
        }
    }

    public Transform Transform { get; private set; }

    private int _layer;

    /// <summary>The object's layer, 0 to 31 (<see cref="LayerMask"/> names them); a copy keeps its source's layer.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // The cast folds both bounds into one test: -1 becomes 4294967295 and fails just as 32
            // does.
            if ((uint)value > LayerMask.MaxLayer) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => ActiveInHierarchyField && !IsDestroyed;

    /// <summary>The scene this object's root belongs to.</summary>
    public Scene? Scene => Transform.Root.GameObject.SceneField;

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        CheckDevice();
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Activation comes last so that code it runs already finds the component attached, listed and
    /// registered. On an inactive object a behaviour is only registered; RefreshActive activates it
    /// once the object becomes active.
    /// </summary>
    private Component AddComponent(Component component)
    {
        CheckDevice();
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object \"{Name}\".");
        if (component is Transform transform)
        {
            ReplaceTransform(transform);
            return transform;
        }
        component.Attach(this);
        _components.Add(component);
        Runtime.Objects.Register(component);
        if (component is Behaviour b && ActiveInHierarchyField) Runtime.Objects.Activate(b);
        return component;
    }

    /// <summary>Swaps the plain transform for a specialised one (a layout rectangle), keeping parent and children.</summary>
    private void ReplaceTransform(Transform replacement)
    {
        var old = Transform;
        // An exact type test: only a plain Transform can be replaced, so a second specialised one
        // throws.
        if (old.GetType() != typeof(Transform))
            throw new InvalidOperationException($"\"{Name}\" already has a {old.GetType().Name}.");
        replacement.Attach(this);
        replacement.CopyFrom(old);
        replacement.ParentField = old.ParentField;
        replacement.ChildList = old.ChildList;
        // The children still point at the old transform, and walks up through ParentField would
        // end there without this.
        foreach (var child in replacement.ChildList) child.ParentField = replacement;
        if (old.ParentField is not null)
        {
            var siblings = old.ParentField.ChildList;
            // Overwriting the same index keeps the object's place among its siblings.
            siblings[siblings.IndexOf(old)] = replacement;
        }
        _components[0] = replacement;
        Transform = replacement;
        // References still held to the old transform now compare equal to null.
        old.IsDestroyed = true;
        Runtime.Objects.Register(replacement);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>The first T on this object or a descendant, depth first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree, since its descendants are
        // inactive too.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.ChildList) child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.ParentField)
        {
            // Skips the object but keeps climbing, because an inactive child can still have an
            // active parent.
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>
    /// Leaves ActiveInHierarchyField as it was, so the two can disagree until RefreshActive next
    /// runs.
    /// </summary>
    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;

    /// <summary>
    /// Unlike AddComponent, this never activates a behaviour, even on an active object, and does
    /// not route a Transform through ReplaceTransform.
    /// </summary>
    internal void AttachClonedComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        Runtime.Objects.Register(component);
    }

    internal void OnHierarchyChanged() => RefreshActive();

    /// <summary>Recomputes the active-in-hierarchy flag and runs enable or disable steps down the subtree.</summary>
    internal void RefreshActive()
    {
        var parent = Transform.ParentField;
        var shouldBe = _activeSelf && (parent is null || parent.GameObject.ActiveInHierarchyField);
        // Stops the walk where nothing changes: a child switched off itself stays inactive when
        // its parent is enabled, and its subtree is not visited.
        if (shouldBe == ActiveInHierarchyField) return;
        ActiveInHierarchyField = shouldBe;
        var objects = Runtime.Objects;
        // Copies (rented, not allocated) as enable and disable steps may add or remove components and children.
        var count = _components.Count;
        // The rented array may be longer than asked for, so the loop is bounded by count, not by
        // its length.
        var components = ArrayPool<Component>.Shared.Rent(count);
        _components.CopyTo(components);
        try
        {
            for (var i = 0; i < count; i++)
            {
                if (components[i] is not Behaviour b || b.IsDestroyed) continue;
                // The flag is read again for each component because a step may call SetActive. If
                // the first of three behaviours disables the object while being enabled, the other
                // two take the deactivate branch; if a disable step re-enables it, the outer loop
                // skips the rest.
                if (!ActiveInHierarchyField) { objects.Deactivate(b); b.StopAllRoutines(); }
                else if (ActiveInHierarchyField == shouldBe) objects.Activate(b);
            }
        }
        finally
        {
            // Clearing keeps the shared pool from holding components alive.
            ArrayPool<Component>.Shared.Return(components, clearArray: true);
        }
        var childList = Transform.ChildList;
        if (childList.Count == 0) return;
        var childCount = childList.Count;
        var children = ArrayPool<Transform>.Shared.Rent(childCount);
        childList.CopyTo(children);
        try
        {
            // Each child recomputes from the parent's present flag, so children already updated by
            // a nested change return at once.
            for (var i = 0; i < childCount; i++) children[i].GameObject.RefreshActive();
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(children, clearArray: true);
        }
    }

    internal IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        // The copy lets a caller change the child list while enumerating.
        foreach (var child in Transform.ChildList.ToArray())
            foreach (var d in child.GameObject.SelfAndDescendants())
                yield return d;
    }
}
