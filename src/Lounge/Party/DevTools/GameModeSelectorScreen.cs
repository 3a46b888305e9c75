using Lounge.Engine;

namespace Lounge.Party.DevTools;

/// <summary>A mode choice whose buttons do nothing: the device's role follows its form at start-up.</summary>
public sealed class GameModeSelectorScreen : Behaviour
{
    public void OnButton_DesktopMode() { }

    public void OnButton_MobileMode() { }
}
