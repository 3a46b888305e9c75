using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Framework.Runtime;
using Lounge.Engine.UI.Controls;

namespace Lounge.UI.Utilities;

/// <summary>
/// Keeps the selected control of a scroll view in sight along one axis while the selection moves (keyboard, pad or
/// the leader's phone): a control closer than the padding to an edge of the view scrolls the view to it.
/// </summary>
public abstract class AutoScrollerBase : UIBehaviour
{
    internal float _padding = 10;

    private ScrollRect? _scrollRect;
    private RectTransform? _viewRect;
    private RectTransform? _contentRect;
    protected readonly List<Selectable> _selectables = [];
    protected readonly List<RectTransform> _transforms = [];

    public float Padding { get => _padding; set => _padding = value; }

    /// <summary>0 for the horizontal axis, 1 for the vertical one.</summary>
    protected abstract int Axis { get; }

    protected abstract string LogText { get; }

    protected override void Start()
    {
        base.Start();
        _scrollRect = GetComponent<ScrollRect>();
        _viewRect = _scrollRect?.Viewport ?? RectTransform;
        _contentRect = _scrollRect?.Content;
        CollectSelectables();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (EventSystemController.DoesInstanceExist() is { } controller) controller.OnSelectionChanged += OnSelectionChanged;
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    private void Unsubscribe()
    {
        if (EventSystemController.DoesInstanceExist() is { } controller) controller.OnSelectionChanged -= OnSelectionChanged;
    }

    protected void CollectSelectables()
    {
        _selectables.Clear();
        _transforms.Clear();
        if (!EngineObject.IsAlive(_contentRect)) return;
        foreach (var selectable in _contentRect.GetComponentsInChildren<Selectable>())
        {
            _selectables.Add(selectable);
            _transforms.Add(selectable.RectTransform);
        }
    }

    protected abstract void OnSelectionChanged(GameObject? selected);

    /// <summary>Scrolls to the collected control on the object when it is out of the padded view.</summary>
    protected void ScrollTo(GameObject? selected)
    {
        if (!EngineObject.IsAlive(_scrollRect) || !EngineObject.IsAlive(_viewRect) || !EngineObject.IsAlive(_contentRect)) return;
        for (var i = 0; i < _transforms.Count; i++)
        {
            var item = _transforms[i];
            if (!EngineObject.IsAlive(item) || !ReferenceEquals(item.GameObject, selected)) continue;
            var (loI, hiI) = Edges(item);
            var (loV, hiV) = Edges(_viewRect);
            var (loC, hiC) = Edges(_contentRect);
            var length = hiV - loV;
            var range = hiC - loC - length;
            // Content no longer than the view cannot scroll.
            if (range <= 0) return;
            var p = Axis == 0 ? _scrollRect.HorizontalNormalizedPosition : _scrollRect.VerticalNormalizedPosition;
            var start = loC + range * p;
            float position;
            if (loI < start + _padding) position = (loI - _padding - loC) / range;
            else if (hiI > start + length - _padding) position = (hiI + _padding - length - loC) / range;
            else continue;
            if (Axis == 0) _scrollRect.HorizontalNormalizedPosition = position;
            else _scrollRect.VerticalNormalizedPosition = position;
            Log.Info(LogText, selected!.Name, position);
        }
    }

    private (float Lo, float Hi) Edges(RectTransform rt)
    {
        var r = rt.GetWorldRect();
        return Axis == 0 ? (r.X, r.XMax) : (r.Y, r.YMax);
    }
}
