namespace Lounge.Engine;

/// <summary>How the running app was installed, with the values analytics reports.</summary>
public enum ApplicationInstallMode
{
    Unknown = 0,
    Store = 1,
    DeveloperBuild = 2,
    Adhoc = 3,
    Enterprise = 4,
    Editor = 5,
}
