/*
 * Deep-copies scene objects and data assets in two passes. The first, CopyNode, walks the source
 * tree, makes raw copies and records each source with its copy in a map; the second, FixFields,
 * rewrites the copies' fields through that map by reflection. They stay separate because a
 * component may refer to a node that is copied later, so the map must be complete before a
 * reference is looked up. Only then is the tree linked to its parent and activated. A data asset
 * has no tree and gets the second pass alone.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Lounge.Engine;

/// <summary>
/// Copies a subtree of scene objects. Components are copied field by field; references to objects inside the
/// copied subtree are pointed at their copies, arrays and lists are copied rather than shared, event subscribers
/// are not carried over, and fields marked <see cref="CloneIgnoreAttribute"/> start at their defaults.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Keyed by the type alone, although the field list also depends on stopAt, so a type must come
    /// with the same stopAt on each call: Component for components, DataAsset for assets.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static T Clone<T>(T original, Transform? parent) where T : EngineObject
    {
        switch (original)
        {
            case GameObject go:
                return (T)(EngineObject)CloneTree(go, parent);
            case Component c:
            {
                // Copying a component means copying its whole GameObject with its descendants. The
                // map is made here so that the requested component's copy can be picked out
                // afterwards.
                var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
                CloneTree(c.GameObject, parent, map);
                return (T)map[c];
            }
            case DataAsset asset:
            {
                var copy = asset.CloneAsset();
                copy.InstanceId = copy.Runtime.NextInstanceId();
                copy.Name = asset.Name + "(Clone)";
                // With an empty map, references to engine objects stay as they are, while arrays
                // and lists still get their own copies and delegates are cleared.
                FixFields(copy, new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance), typeof(DataAsset));
                return (T)(EngineObject)copy;
            }
            default:
                throw new NotSupportedException($"Objects of type {original.GetType().Name} cannot be copied.");
        }
    }

    private static GameObject CloneTree(GameObject source, Transform? parent, Dictionary<EngineObject, EngineObject>? map = null)
    {
        map ??= new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component copy)>();
        var root = CopyNode(source, map, pairs, attachToScene: parent is null);
        root.Name = source.Name + "(Clone)";
        foreach (var (src, copy) in pairs) FixFields(copy, map, typeof(Component));

        // The copy is built inactive so that Awake and OnEnable run once everything is wired up.
        if (parent is not null)
        {
            // Linking waits until CopyNode is done: if parent lies inside the source tree, adding
            // the root earlier would make the walk meet the copy among the children and copy it
            // too.
            root.Transform.ParentField = parent;
            parent.ChildList.Add(root.Transform);
        }
        root.ActiveInHierarchyField = true;
        SetSubtreeInactive(root);
        root.RefreshActive();
        return root;
    }

    private static GameObject CopyNode(GameObject source, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs, bool attachToScene)
    {
        var transformCopy = (Transform)source.Transform.CloneRaw();
        transformCopy.ResetForClone();
        transformCopy.InstanceId = source.Runtime.NextInstanceId();
        var copy = new GameObject(source.Name, transformCopy, attachToScene);
        if (!source.ActiveSelf) copy.SetActiveSelfSilently(false);
        copy.Layer = source.Layer;
        map[source] = copy;
        map[source.Transform] = transformCopy;
        pairs.Add((source.Transform, transformCopy));

        foreach (var c in source.Components)
        {
            // The transform was copied above, because the GameObject constructor takes it. A
            // destroyed component gets no map entry, so a reference to it still points at the
            // original.
            if (c is Transform || c.IsDestroyed) continue;
            var cc = c.CloneRaw();
            cc.ResetForClone();
            cc.InstanceId = source.Runtime.NextInstanceId();
            copy.AttachClonedComponent(cc);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in source.Transform.ChildList)
        {
            var childCopy = CopyNode(child.GameObject, map, pairs, attachToScene: false);
            childCopy.Transform.ParentField = copy.Transform;
            copy.Transform.ChildList.Add(childCopy.Transform);
        }
        return copy;
    }

    private static void SetSubtreeInactive(GameObject go)
    {
        go.ActiveInHierarchyField = false;
        foreach (var child in go.Transform.ChildList) SetSubtreeInactive(child.GameObject);
    }

    private static void FixFields(object copy, Dictionary<EngineObject, EngineObject> map, Type stopAt)
    {
        foreach (var field in FieldCache.GetOrAdd(copy.GetType(), t => CollectFields(t, stopAt)))
        {
            if (field.IsDefined(typeof(CloneIgnoreAttribute)))
            {
                // This sets the type's own default, such as 0, false or null; a field initializer
                // does not run again.
                field.SetValue(copy, field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null);
                continue;
            }
            var value = field.GetValue(copy);
            if (value is null) continue;
            var fixedValue = Remap(value, map);
            if (!ReferenceEquals(fixedValue, value)) field.SetValue(copy, fixedValue);
        }
    }

    private static object? Remap(object value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case Delegate:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Array array:
            {
                var copy = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                    for (var i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is EngineObject e && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                return copy;
            }
            // Only the List type itself qualifies. A class derived from it, a dictionary or a
            // struct falls to the default case and is kept as it is, with the references inside
            // unchanged.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(item is EngineObject e && map.TryGetValue(e, out var m) ? m : item);
                return copy;
            }
            default:
                return value;
        }
    }

    /// <summary>
    /// GetFields on a derived type leaves out the private fields of its bases, so each level is
    /// asked for its own. For a BoxCollider that gives _size first, then _center, _friction and the
    /// rest from Collider; Behaviour is skipped and the walk ends at Component.
    /// </summary>
    private static FieldInfo[] CollectFields(Type type, Type stopAt)
    {
        var fields = new List<FieldInfo>();
        // The engine's own bases reset their bookkeeping themselves (ResetForClone).
        for (var t = type; t is not null && t != stopAt && t != typeof(EngineObject); t = t.BaseType)
            if (t != typeof(Behaviour) && t != typeof(Transform))
                fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return fields.ToArray();
    }
}
