using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Framework.States;
using Lounge.Party.Configuration;
using Lounge.Party.Content;
using Lounge.Party.Players;

namespace Lounge.Composition;

internal static partial class FirstScene
{
    /// <summary>
    /// The shared content loader and the playable characters, the local settings and profile, and the device-role choice: the host's and the phone's game controllers wait
    /// inactive until the initializer activates one: at its start, or when the splash gate calls it.
    /// </summary>
    private static void AddPlayersAndRole(GameObject root, bool initializeOnStart)
    {
        Add<AddressableAssetsController>(root);
        Add<CustomizationController>(root)._config = AssetLoader.Load<CustomizationConfigurationSO>(CustomizationConfigurationSO.AssetKey);
        Add<LocalSettingsController>(root);
        Add<LocalPlayerProfileController>(root);
        var initializer = Add<GameInitializerController>(root);
        initializer._desktopGameController = AddGameController(root, SystemStartup.DesktopGameControllerName, SystemScenes.HostStateMachineKey);
        initializer._mobileGameController = AddGameController(root, SystemStartup.MobileGameControllerName, SystemScenes.PhoneStateMachineKey);
        initializer.initializeOnStart = initializeOnStart;
    }

    private static GameController AddGameController(GameObject root, string name, string machineKey)
    {
        var controller = Add<GameController>(root);
        controller.GameObject.Name = name;
        controller.GameObject.SetActive(false);
        controller.gameStateMachine = AssetLoader.Load<ZelkStateMachine>(machineKey);
        return controller;
    }
}
