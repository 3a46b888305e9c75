namespace Lounge.Engine.UI.Layout;

/// <summary>A controller that sets its own rectangle; it runs before the groups on the same object.</summary>
public interface ILayoutSelfController : ILayoutController;
