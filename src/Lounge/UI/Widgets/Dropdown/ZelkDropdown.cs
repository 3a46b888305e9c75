/*
 * Keeps a dropdown's open or closed state and turns clicks on its entries into events. Populate
 * copies the template once per data record and subscribes to each copy; a pick arrives in
 * OnItemClicked, which updates the face, raises EvtDropdownItemClicked and closes the list. Show,
 * dismissal, a pick and Start go through SetDropdownVisibility, which keeps the canvas, the group,
 * the catcher and IsActive in step. The internal fields must be assigned first, as DropdownBuilder
 * does.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Framework.Extensions;
using Lounge.Engine.UI.Typography;

namespace Lounge.UI.Widgets.Dropdown;

/// <summary>
/// A dropdown list: a face showing the chosen entry and a list of entries on a canvas of its own, opened by
/// <see cref="Show"/> and closed when an entry is picked or the list is dismissed.
/// </summary>
public sealed class ZelkDropdown : Behaviour
{
    public const string ItemClickedInfo = "[ZelkDropdown] [{0}] OnItemClicked. Dropdown Text: {1}";

    /// <summary>Asked before the list opens; missing means yes.</summary>
    public Func<bool>? CanShow;
    /// <summary>Kept for the holder; the dropdown never calls it.</summary>
    public Action? Fallback;

    /// <summary>
    /// When true, Populate makes the template as tall as this dropdown before copying it.
    /// </summary>
    internal bool _useParentHeight = true;
    internal Image? _disableDropdownFGImage;
    internal ZelkDropdownItem? _activeItem;
    internal ZelkDropdownItem? _baseItem;
    internal Canvas? _dropdownCanvas;
    internal CanvasGroup? _dropdownCanvasGroup;
    private readonly List<ZelkDropdownItem> _dropdownItemList = [];
    /// <summary>
    /// Set by the first SetDropdownVisibility call, so that Start does not close a list that was
    /// already opened.
    /// </summary>
    private bool _visibilitySet;

    public bool IsActive { get; private set; }

    public ZelkDropdownItem? ActiveItem => _activeItem;

    /// <summary>The created entries, in order.</summary>
    public IReadOnlyList<ZelkDropdownItem> Items => _dropdownItemList;

    public event Action<DropdownData>? EvtDropdownItemClicked;
    public event Action? EvtDropdownCancelled;

    protected override void Start()
    {
        base.Start();
        // Starts closed; a Show before the first frame has already set the list.
        if (!_visibilitySet) SetDropdownVisibility(false);
    }

    public void Show()
    {
        // Checked first, so CanShow is not asked while the list is open.
        if (IsActive) return;
        if (CanShow is not null && !CanShow()) return;
        SetDropdownVisibility(true);
    }

    public void OnButtonClick_Show() => Show();

    public void OnButtonClick_CloseDropdown()
    {
        // Raised before the list closes, so handlers still see IsActive as true for an open list.
        EvtDropdownCancelled?.Invoke();
        SetDropdownVisibility(false);
    }

    /// <summary>
    /// Appends to the present entries unless clear is true. Clearing happens before the template
    /// check, so without a template the old entries still go and no new ones come.
    /// </summary>
    public void Populate(IReadOnlyList<DropdownData> list, bool clear)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (clear)
        {
            foreach (var item in _dropdownItemList)
                if (EngineObject.IsAlive(item)) Destroy(item.GameObject);
            _dropdownItemList.Clear();
        }
        if (!EngineObject.IsAlive(_baseItem)) return;
        if (_useParentHeight)
        {
            var template = (RectTransform)_baseItem.Transform;
            var own = (RectTransform)Transform;
            // SizeDelta is relative to the anchors, so the missing height is added rather than
            // assigned. A template of 50 in a dropdown of 80 gets 50 + 80 - 50 = 80; a second call
            // then adds 0.
            template.SizeDelta = template.SizeDelta with { Y = template.SizeDelta.Y + own.Rect.Height - template.Rect.Height };
        }
        foreach (var data in list)
        {
            var item = _baseItem.CreateNewGuiItem(data, true);
            item.EvtItemClicked += OnItemClicked;
            item.GameObject.Name = $"{_baseItem.GameObject.Name} ({data.Text})";
            _dropdownItemList.Add(item);
        }
    }

    /// <summary>
    /// The index is the position in Items, not DropdownData.Index. An index outside the list, such
    /// as -1, unmarks every entry. The face stays as it is and no event is raised.
    /// </summary>
    public void SetItemIndexAsSelected(int selectedIndex)
    {
        for (var i = 0; i < _dropdownItemList.Count; i++)
            if (EngineObject.IsAlive(_dropdownItemList[i])) _dropdownItemList[i].SetSelectionStatus(i == selectedIndex);
    }

    private void OnItemClicked(ZelkDropdownItem item, DropdownData? data)
    {
        if (data is null) return;
        Log.Info(ItemClickedInfo, GameObject.Name, data.Text);
        if (EngineObject.IsAlive(_activeItem)) _activeItem.SetProperties(data);
        // The list is still open here, so a handler that calls Show has no effect and the list
        // closes right after.
        EvtDropdownItemClicked?.Invoke(data);
        SetDropdownVisibility(false);
    }

    private void SetDropdownVisibility(bool state)
    {
        _visibilitySet = true;
        if (EngineObject.IsAlive(_dropdownCanvas)) _dropdownCanvas.Enabled = state;
        _dropdownCanvasGroup.SetAlpha(state ? 1 : 0, true);
        IsActive = state;
        if (EngineObject.IsAlive(_disableDropdownFGImage)) _disableDropdownFGImage.RaycastTarget = state;
    }

    protected override void OnDestroy()
    {
        foreach (var item in _dropdownItemList)
            if (EngineObject.IsAlive(item)) item.EvtItemClicked -= OnItemClicked;
        base.OnDestroy();
    }
}
