namespace Lounge.UI.Tabs;

/// <summary>A tab's status change: the tab (its new status in <see cref="ScreenTabBehaviour.IsActive"/>) and how it was asked.</summary>
public readonly record struct ScreenTabStatusChangeEventParams(ScreenTabBehaviour ScreenTab, bool ImmediateTransition, bool ForceTransition);
