namespace Lounge.Engine.UI;

/// <summary>
/// Base of the UI toolkit's components. Besides the lifecycle it receives the toolkit's change notifications: its
/// rectangle's size, its parent, its children, the canvas groups above it and the canvases above it.
/// </summary>
public abstract class UIBehaviour : Behaviour
{
    /// <summary>The object's layout rectangle; a plain transform is replaced by one on first use.</summary>
    public RectTransform RectTransform => Transform as RectTransform ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Enabled and on an active object.</summary>
    public virtual bool IsActive() => IsActiveAndEnabled;

    /// <summary>The size of this object's rectangle changed.</summary>
    protected internal virtual void OnRectTransformDimensionsChange() { }

    /// <summary>This object moved under another parent.</summary>
    protected internal virtual void OnTransformParentChanged() { }

    /// <summary>A child was added, removed or moved among its siblings.</summary>
    protected internal virtual void OnTransformChildrenChanged() { }

    /// <summary>A canvas group on this object or above it changed its alpha or flags.</summary>
    protected internal virtual void OnCanvasGroupChanged() { }

    /// <summary>A canvas on this object or above it was enabled or disabled.</summary>
    protected internal virtual void OnCanvasHierarchyChanged() { }
}
