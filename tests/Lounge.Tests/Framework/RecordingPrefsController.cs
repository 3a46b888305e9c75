using Lounge.Framework.Preferences;
namespace Lounge.Tests.Framework;

/// <summary>The device-only preferences controller, recording what the login and registration hooks were told.</summary>
internal sealed class RecordingPrefsController : ZelkPrefsController
{
    public readonly List<bool> Logins = [];
    public int Registrations;

    protected override void HandleRegistration() => Registrations++;

    protected override void HandleLogin(bool userChanged) => Logins.Add(userChanged);
}
