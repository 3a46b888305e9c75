namespace Lounge.Framework.Preferences;

/// <summary>The preferences controller that keeps everything on the device: login and registration change nothing.</summary>
public sealed class MockZelkPrefsController : ZelkPrefsController
{
    protected override void HandleRegistration() { }

    protected override void HandleLogin(bool userChanged) { }
}
