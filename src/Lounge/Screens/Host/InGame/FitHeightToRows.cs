using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;

namespace Lounge.Screens.Host.InGame;

/// <summary>
/// Keeps a list panel only as tall as its shown rows: a fixed part plus one step per shown row (at least one). A row
/// is shown when its slot and the slot's content (its first child) are active. With <see cref="_topEdge"/> set, the
/// panel keeps its top edge at that distance below its anchor; otherwise it keeps its centre.
/// </summary>
public sealed class FitHeightToRows : Behaviour
{
    internal RectTransform? _panel;
    internal List<RectTransform> _rows = [];
    internal float _fixedHeight;
    internal float _rowStep;
    internal float? _topEdge;

    /// <summary>The rows shown now.</summary>
    public int ShownRows
    {
        get
        {
            var shown = 0;
            foreach (var row in _rows)
                if (IsAlive(row) && row.GameObject.ActiveSelf && row.ChildCount > 0 && row.GetChild(0).GameObject.ActiveSelf) shown++;
            return shown;
        }
    }

    protected override void LateUpdate()
    {
        if (!IsAlive(_panel)) return;
        var height = _fixedHeight + Math.Max(1, ShownRows) * _rowStep;
        if (MathF.Abs(_panel.SizeDelta.Y - height) < 0.5f) return;
        _panel.SizeDelta = new Vector2(_panel.SizeDelta.X, height);
        if (_topEdge is { } top) _panel.AnchoredPosition = new Vector2(_panel.AnchoredPosition.X, top - height / 2);
    }
}
