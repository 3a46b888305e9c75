/*
 * Pages through a list of tabs by keeping one active index. Start shows the first tab, subscribes
 * to the tabs and hides the rest; after that TryGoToTab moves the index, while OnTabStatusChanged
 * follows tabs that were activated directly. Both ways end in RaiseListEvents, which tells
 * listeners whether neighbours exist.
 */
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.UI.Screens;

namespace Lounge.UI.Tabs;

/// <summary>A pager over a list of tabs: previous and next, and Escape steps back a page when no modal claims it.</summary>
public class ScreenTabScroller : Behaviour
{
    private readonly List<ScreenTabBehaviour> _screenTabs = [];
    private int _activeTabIndex;

    /// <summary>
    /// Fill this before Start: tabs added later are not subscribed, so their direct activation
    /// would not move the index.
    /// </summary>
    public List<ScreenTabBehaviour> ScreenTabs => _screenTabs;

    public int ActiveTabIndex => _activeTabIndex;

    public ScreenTabBehaviour? CurrentTab => _activeTabIndex >= 0 && _activeTabIndex < _screenTabs.Count ? _screenTabs[_activeTabIndex] : null;

    public event Action<bool>? EvtHasNextElement;
    public event Action<bool>? EvtHasPreviousElement;
    public event Action? EvtIsOnLastTab;
    public event Action? EvtFinishedScrollingTabs;

    protected override void Start()
    {
        // The initialization flag lets index 0 through although _activeTabIndex is already 0.
        TryGoToTab(0, true);
        foreach (var tab in _screenTabs) tab.EvtScreenTabStatusChanged += OnTabStatusChanged;
        for (var i = 1; i < _screenTabs.Count; i++) _screenTabs[i].SetTabActiveStatus(false, true, true);
    }

    protected override void OnDestroy()
    {
        foreach (var tab in _screenTabs)
            if (IsAlive(tab)) tab.EvtScreenTabStatusChanged -= OnTabStatusChanged;
    }

    protected override void Update()
    {
        if (!Runtime.Input.WasKeyReleased(Key.Escape)) return;
        var top = ZelkScreenController.DoesInstanceExist()?.ActiveModalScreen;
        if (top is null || !top.CloseScreenOnEscKey) TryGoToPreviousTab();
    }

    public bool TryGoToTab(int index, bool initialization)
    {
        if (index < 0) return false;
        if (index >= _screenTabs.Count)
        {
            // With three tabs, next from index 2 asks for 3 and lands here; an empty list does so
            // at Start. A negative index is refused silently.
            EvtFinishedScrollingTabs?.Invoke();
            return false;
        }
        if (!initialization && index == _activeTabIndex) return false;
        CurrentTab?.SetTabActiveStatus(false, initialization, false);
        // Set before the new tab is activated, so that OnTabStatusChanged finds the index
        // unchanged and the list events are raised only once.
        _activeTabIndex = index;
        _screenTabs[index].SetTabActiveStatus(true, initialization, false);
        RaiseListEvents();
        return true;
    }

    public bool TryGoToNextTab() => TryGoToTab(_activeTabIndex + 1, false);

    public bool TryGoToPreviousTab() => TryGoToTab(_activeTabIndex - 1, false);

    public void GoToNextTab() => TryGoToNextTab();

    public void GoToPreviousTab() => TryGoToPreviousTab();

    public bool HasNextTab() => _activeTabIndex + 1 < _screenTabs.Count;

    public bool HasPreviousTab() => _activeTabIndex > 0;

    private void OnTabStatusChanged(ScreenTabStatusChangeEventParams change)
    {
        if (!change.ScreenTab.IsActive) return;
        var index = _screenTabs.IndexOf(change.ScreenTab);
        if (index < 0 || index == _activeTabIndex) return;
        _activeTabIndex = index;
        RaiseListEvents();
    }

    private void RaiseListEvents()
    {
        EvtHasPreviousElement?.Invoke(HasPreviousTab());
        var hasNext = HasNextTab();
        EvtHasNextElement?.Invoke(hasNext);
        // On the last of three tabs listeners get previous true, next false, then this event.
        if (!hasNext) EvtIsOnLastTab?.Invoke();
    }
}
