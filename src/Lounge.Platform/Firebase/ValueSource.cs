namespace Lounge.Platform.Firebase;

/// <summary>Where a remote-config value came from: nothing (the static empty value), the app's defaults or the server.</summary>
public enum ValueSource
{
    StaticValue = 0,
    DefaultValue = 1,
    RemoteValue = 2,
}
