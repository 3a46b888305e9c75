/*
 * Holds fixed scene, folder and suffix names as compile-time constants, without state.
 */
namespace Lounge.Framework.Core;

/// <summary>The content project's names. Only <see cref="EmptySceneName"/> is read at run time.</summary>
public static class ZelkProjectSettings
{
    /// <summary>
    /// Constants are copied into the assemblies that use them, so a changed value needs those
    /// rebuilt.
    /// </summary>
    public const string EmptySceneName = "Empty_Scene";

    public const string ConfigurationFolder = "Configuration";
    public const string ManagersFolder = "Managers";
    public const string GameStatesFolder = "GameStates";
    public const string ScenesFolder = "Scenes";
    public const string UIFolder = "UI";
    public const string ScreensFolder = "Screens";
    public const string ScriptsFolder = "Scripts";

    public const string StateSuffix = "GS";
    public const string GameStateMachineSuffix = "GSM";
    /// <summary>
    /// A name ending in "GSM" also ends in "SM", so test the longer suffix first.
    /// </summary>
    public const string StateMachineSuffix = "SM";
    public const string ManagerSuffix = "Manager";
}
