namespace Lounge.Engine.UI.Layout;

/// <summary>A controller that places its children; a rebuild starts at the topmost group above a changed rectangle.</summary>
public interface ILayoutGroup : ILayoutController;
