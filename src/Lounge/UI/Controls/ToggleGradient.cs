using Lounge.Engine;

namespace Lounge.UI.Controls;

/// <summary>A gradient with a colour pair for each state of a toggle.</summary>
public sealed class ToggleGradient : UIGradient
{
    internal Color _isOnColor1 = Color.White;
    internal Color _isOnColor2 = Color.White;
    internal Color _isOffColor1 = Color.White;
    internal Color _isOffColor2 = Color.White;

    public void Toggle(bool isOn)
    {
        Color1 = isOn ? _isOnColor1 : _isOffColor1;
        Color2 = isOn ? _isOnColor2 : _isOffColor2;
        SetVerticesDirty();
    }
}
