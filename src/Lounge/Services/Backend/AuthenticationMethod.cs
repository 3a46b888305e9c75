namespace Lounge.Services.Backend;

/// <summary>How the account is signed in; reported by name in analytics and crash-report keys.</summary>
public enum AuthenticationMethod
{
    None = 0,
    DeviceId = 1,
    Email = 2,
    Username = 3,
}
