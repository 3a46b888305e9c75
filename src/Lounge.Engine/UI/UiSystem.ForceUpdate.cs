namespace Lounge.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>Brings the layout of every canvas up to date now instead of before the next draw.</summary>
    public void ForceUpdateCanvases() => RunLayout();
}
