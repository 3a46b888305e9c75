namespace Lounge.Platform.Eos.Sdk.Auth;

/// <summary>Permissions an Auth login asks for; stored, never enforced by this stand-in.</summary>
[Flags]
public enum AuthScopeFlags
{
    NoFlags = 0,
    BasicProfile = 1,
    FriendsList = 2,
    Presence = 4,
}
