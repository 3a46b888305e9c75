using System.Numerics;

namespace Lounge.Engine.UI;

/// <summary>
/// Where UI is drawn. A root canvas (no enabled canvas above it) covers the screen: its rectangle is the screen size
/// divided by the scale factor. Root canvases draw by <see cref="SortingOrder"/>; a nested canvas draws with its
/// parent unless it overrides sorting. A disabled canvas hides its subtree, nested canvases included.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    private float _scaleFactor = 1f;

    /// <summary>Draw order among root canvases and sorting-overriding nested ones; higher draws in front.</summary>
    public int SortingOrder { get; set; }

    /// <summary>A nested canvas that takes its own place among the canvases by its sorting order.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>The position of this canvas in the last draw (0 drew first); -1 when it was not drawn on its own.</summary>
    public int RenderOrder { get; internal set; } = -1;

    public bool IsRootCanvas => FindParentCanvas(out _) is null;

    /// <summary>The topmost enabled canvas this one is under, or itself.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var c = FindParentCanvas(out _); c is not null; c = c.FindParentCanvas(out _)) root = c;
            return root;
        }
    }

    /// <summary>UI units to pixels; set on a root canvas (or by its <see cref="CanvasScaler"/>), inherited by nested ones.</summary>
    public float ScaleFactor
    {
        get => IsRootCanvas ? _scaleFactor : RootCanvas._scaleFactor;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "A scale factor must be above 0.");
            _scaleFactor = value;
            RefreshRoot();
        }
    }

    /// <summary>The enabled canvas nearest above this one; <paramref name="hidden"/> tells whether a disabled one lies between.</summary>
    internal Canvas? FindParentCanvas(out bool hidden)
    {
        hidden = false;
        for (var t = Transform.ParentField; t is not null; t = t.ParentField)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Canvas c) continue;
                if (c.IsActiveAndEnabled) return c;
                hidden = true;
            }
        }
        return null;
    }

    /// <summary>Fits a root canvas to the screen: size, scale and position.</summary>
    internal void RefreshRoot()
    {
        if (!IsActiveAndEnabled || !IsRootCanvas) return;
        var facts = Runtime.Facts;
        var screen = new Vector2(Math.Max(0, facts.ScreenWidth), Math.Max(0, facts.ScreenHeight));
        var scaler = GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.IsActiveAndEnabled) _scaleFactor = scaler.ComputeScaleFactor(screen);
        var rt = RectTransform;
        var scale = new Vector3(_scaleFactor, _scaleFactor, 1);
        if (rt.LocalScale != scale) rt.LocalScale = scale;
        rt.Set(Vector2.Zero, Vector2.Zero, screen * rt.Pivot, screen / _scaleFactor);
    }

    protected override void OnEnable()
    {
        UiSystem.For(Runtime).AddCanvas(this);
        RefreshRoot();
        RectTransform.NotifyTree(GameObject, static b => b.OnCanvasHierarchyChanged());
    }

    protected override void OnDisable()
    {
        UiSystem.For(Runtime).RemoveCanvas(this);
        RenderOrder = -1;
        RectTransform.NotifyTree(GameObject, static b => b.OnCanvasHierarchyChanged());
    }
}
