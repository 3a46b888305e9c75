/*
 * Holds the scene tree as two-way links: a child's ParentField and its entry in the parent's
 * ChildList must change together. A transform with no parent stands in its scene's root list
 * instead, if it has a scene. SetParent moves an object between these lists, then runs the change
 * hooks. World values are not stored: they are worked out from the local ones by walking up the
 * parents at each read, so moving a parent moves its whole subtree.
 */
using System.Numerics;

namespace Lounge.Engine;

/// <summary>Position in the object tree: parent, ordered children and a local position, rotation and scale.</summary>
public class Transform : Component
{
    internal Transform? ParentField;
    /// <summary>
    /// List order is sibling order: GetChild, GetSiblingIndex and Find depend on it.
    /// </summary>
    internal List<Transform> ChildList = [];

    public Vector3 LocalPosition { get; set; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Transform? Parent => ParentField;

    public int ChildCount => ChildList.Count;

    public Transform GetChild(int index) => ChildList[index];

    public IReadOnlyList<Transform> Children => ChildList;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.ParentField is not null) t = t.ParentField;
            return t;
        }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>
    /// Vectors are rows here, so the object's own matrix comes first and the parent's after it,
    /// recursively up to the root.
    /// </summary>
    public Matrix4x4 LocalToWorldMatrix => ParentField is null ? LocalMatrix : LocalMatrix * ParentField.LocalToWorldMatrix;

    public Vector3 Position
    {
        get => Vector3.Transform(Vector3.Zero, LocalToWorldMatrix);
        set
        {
            if (ParentField is null) { LocalPosition = value; return; }
            // Takes the world point back into the parent's space: with the parent at x = 10 and
            // scale 2, world x = 14 becomes local x = 2.
            Matrix4x4.Invert(ParentField.LocalToWorldMatrix, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public void SetParent(Transform? parent) => SetParent(parent, worldPositionStays: false);

    /// <summary>Moves this object under a new parent (last among its siblings), or to the scene's roots.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        CheckDevice();
        // Setting the same parent again changes nothing: the sibling place stays and no hook runs.
        if (ReferenceEquals(parent, ParentField)) return;
        // Starts at the new parent itself, so parenting to oneself also throws, and does so before
        // a link has changed.
        for (var p = parent; p is not null; p = p.ParentField)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("An object cannot be moved under its own subtree.");
        // Must be read before ParentField changes, because Position is derived from the current
        // parents.
        var world = Position;
        var scene = GameObject.Scene;
        if (ParentField is not null) ParentField.ChildList.Remove(this);
        else scene?.RemoveRoot(GameObject);
        ParentField = parent;
        if (parent is not null) parent.ChildList.Add(this);
        else scene?.AddRoot(GameObject);
        // Restores the position only. Local rotation and scale stay as they were, so their world
        // effect follows the new parent.
        if (worldPositionStays) Position = world;
        GameObject.OnHierarchyChanged();
        OnParentChanged();
    }

    public int GetSiblingIndex() =>
        ParentField is not null ? ParentField.ChildList.IndexOf(this) : GameObject.Scene?.IndexOfRoot(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        var list = ParentField?.ChildList;
        if (list is null)
        {
            GameObject.Scene?.MoveRoot(GameObject, index);
        }
        else
        {
            // Removing first shortens the list the clamp uses: moving A of [A, B, C] to
            // int.MaxValue inserts at 2 and gives [B, C, A].
            list.Remove(this);
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        OnSiblingOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by a slash-separated path of names ("Panel/Button"), or null.</summary>
    public Transform? Find(string path)
    {
        // An empty path returns this transform. At each level the first child with the name is
        // taken, with no return to a later namesake.
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t.ChildList)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Counts a transform as a child of itself, since the walk starts here.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.ParentField)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Called after the parent changed; layout components react here.</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>Called after this object's place among its siblings changed.</summary>
    protected virtual void OnSiblingOrderChanged() { }

    /// <summary>Copies place-independent values from the transform this one replaces.</summary>
    protected internal virtual void CopyFrom(Transform other)
    {
        LocalPosition = other.LocalPosition;
        LocalRotation = other.LocalRotation;
        LocalScale = other.LocalScale;
    }

    internal override void ResetForClone()
    {
        base.ResetForClone();
        ParentField = null;
        // A new list, not Clear, so that another holder of the old list keeps its entries.
        ChildList = [];
    }
}
