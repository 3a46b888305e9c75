namespace Lounge.App.Tests.Support;

/// <summary>
/// A test that needs a real window. It is skipped, saying why, where no display can be had; never under CI, where
/// the missing display fails the test instead. xunit 2 cannot skip at run time, so this decides at discovery.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = XDisplay.SkipReason;
}
