using Lounge.Engine;
using Lounge.Engine.Scenes;
using Lounge.Framework.Build;

namespace Lounge.Framework.Core;

/// <summary>
/// What the application builds on the framework when a device starts, given by the composition root to
/// <see cref="SystemStartup.Start(DeviceRuntime, IStartupComposition, bool, Action{GameObject}?)"/>. Each call runs
/// inside the device's scope, in the order below.
/// </summary>
public interface IStartupComposition
{
    /// <summary>Sets up the device's services, asset reading and asset types, before its content system and anything is read.</summary>
    void Configure(DeviceRuntime runtime);

    /// <summary>Registers the builders of the screens' and games' scenes (only when the device runs its screens).</summary>
    void RegisterScenes(SceneManager scenes);

    /// <summary>
    /// Reads what the first scene's controllers need and returns what adds them, in the order they wake, to the
    /// scene's inactive root. <paramref name="initializeRoleOnStart"/>: the device role is chosen at once, not by the splash gate.
    /// </summary>
    Action<GameObject> FirstSceneControllers(ZelkBuildSettings? settings, bool initializeRoleOnStart);
}
