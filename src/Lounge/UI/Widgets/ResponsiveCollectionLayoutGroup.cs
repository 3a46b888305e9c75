using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;

namespace Lounge.UI.Widgets;

/// <summary>
/// A collection laid out in rows (at most N per row) or columns (at most N per column), spaced by a percentage of its
/// own size. Rows are copies of a row template; spacing is applied when a percentage changes.
/// </summary>
public class ResponsiveCollectionLayoutGroup : Behaviour
{
    public enum ResponsiveKind
    {
        MaxColumnCount = 0,
        MaxRowCount = 1,
    }

    private readonly List<HorizontalLayoutGroup> _maxColumnsKindHorizontalLayoutGroups = [];
    private readonly List<VerticalLayoutGroup> _maxRowsKindVerticalLayoutGroups = [];
    private int _currentElementCount;
    private float _lastHorizontalSpacePercent = -1;
    private float _lastVerticalSpacePercent = -1;
    private RectTransform? _rectTransform;

    public ResponsiveKind Kind { get; set; }
    public int MaxElementCountPerDimension { get; set; } = 3;
    public TextAnchor HorizontalAnchor { get; set; } = TextAnchor.MiddleCenter;
    public TextAnchor VerticalAnchor { get; set; } = TextAnchor.MiddleCenter;
    public float HorizontalSpacePercent { get; set; }
    public float VerticalSpacePercent { get; set; }

    /// <summary>The vertical group that stacks the rows (rows kind).</summary>
    public VerticalLayoutGroup? MaxColumnsKindVerticalLayoutGroup { get; set; }

    /// <summary>The row template (a horizontal group).</summary>
    public HorizontalLayoutGroup? BaseMaxColumnsKindLayoutGroupRow { get; set; }

    /// <summary>The horizontal group of the other kind.</summary>
    public HorizontalLayoutGroup? MaxRowsKindHorizontalLayoutGroup { get; set; }

    /// <summary>The column template of the other kind.</summary>
    public VerticalLayoutGroup? BaseMaxRowsKindVerticalLayoutGroupRow { get; set; }

    public IReadOnlyList<HorizontalLayoutGroup> Rows => _maxColumnsKindHorizontalLayoutGroups;

    public int CurrentElementCount => _currentElementCount;

    private RectTransform Rect => _rectTransform ??= (RectTransform)Transform;

    protected override void Start()
    {
        var rows = Kind == ResponsiveKind.MaxColumnCount;
        MaxColumnsKindVerticalLayoutGroup?.GameObject.SetActive(rows);
        MaxRowsKindHorizontalLayoutGroup?.GameObject.SetActive(!rows);
    }

    protected override void Update()
    {
        var size = Rect.Rect.Size;
        if (!Approximately(HorizontalSpacePercent, _lastHorizontalSpacePercent))
        {
            var spacing = HorizontalSpacePercent * size.X;
            if (BaseMaxColumnsKindLayoutGroupRow is { } row) row.Spacing = spacing;
            if (MaxRowsKindHorizontalLayoutGroup is { } other) other.Spacing = spacing;
            foreach (var r in _maxColumnsKindHorizontalLayoutGroups) r.Spacing = spacing;
            _lastHorizontalSpacePercent = HorizontalSpacePercent;
        }
        if (!Approximately(VerticalSpacePercent, _lastVerticalSpacePercent))
        {
            var spacing = VerticalSpacePercent * size.Y;
            if (MaxColumnsKindVerticalLayoutGroup is { } stack) stack.Spacing = spacing;
            if (BaseMaxRowsKindVerticalLayoutGroupRow is { } column) column.Spacing = spacing;
            foreach (var c in _maxRowsKindVerticalLayoutGroups) c.Spacing = spacing;
            _lastVerticalSpacePercent = VerticalSpacePercent;
        }
        if (BaseMaxColumnsKindLayoutGroupRow is { } template && template.ChildAlignment != HorizontalAnchor) template.ChildAlignment = HorizontalAnchor;
        foreach (var r in _maxColumnsKindHorizontalLayoutGroups)
            if (r.ChildAlignment != HorizontalAnchor) r.ChildAlignment = HorizontalAnchor;
        if (MaxColumnsKindVerticalLayoutGroup is { } rowsGroup && rowsGroup.ChildAlignment != VerticalAnchor) rowsGroup.ChildAlignment = VerticalAnchor;
    }

    /// <summary>Puts the element into the next free place, making a new row from the template when one is full.</summary>
    public void InsertElement(Transform element)
    {
        if (BaseMaxColumnsKindLayoutGroupRow is not { } template || MaxElementCountPerDimension <= 0) return;
        var rowIndex = _currentElementCount / MaxElementCountPerDimension;
        while (_maxColumnsKindHorizontalLayoutGroups.Count <= rowIndex)
        {
            var row = Instantiate(template, template.Transform.Parent);
            row.GameObject.SetActive(true);
            _maxColumnsKindHorizontalLayoutGroups.Add(row);
        }
        element.SetParent(_maxColumnsKindHorizontalLayoutGroups[rowIndex].Transform);
        _currentElementCount++;
    }

    internal static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}
