using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Platform.Input;
using Lounge.Platform.Networking;
using Lounge.Services.Ads;
using Lounge.Party.MiniGame.Phone;
using Lounge.Platform.Networking.Objects;

namespace Lounge.Party;

/// <summary>
/// The players' and game messages' controllers of a device, as the scene holds them: the registry with the
/// networked player's template, the two queues, the leader's menu input, bots, gamepad players and the
/// advertisement rules. Every object is built inactive, given its fields, then activated.
/// </summary>
public static class PartyControllers
{
    public const string GamepadActionsKey = "party/GamepadActions";

    /// <summary>Adds the controllers under a new kept-alive root and registers the networked player with the network manager.</summary>
    public static GameObject Build(NetworkManager? networkManager)
    {
        var root = new GameObject("PartyControllers");
        root.SetActive(false);
        EngineObject.DontDestroyOnLoad(root);
        var templates = new GameObject("Templates");
        templates.SetActive(false);
        templates.Transform.SetParent(root.Transform);

        Add<GameDataController>(root);
        Add<ActivityController>(root);
        Add<MessageController>(root);
        Add<ClientMessageController>(root);
        Add<ClientMiniGameController>(root);
        var registry = Add<NetworkPlayersController>(root);
        registry._playerNetworkBehaviourBlueprint = NetworkedPlayerTemplate(templates);
        networkManager?.Prefabs.Register(registry._playerNetworkBehaviourBlueprint);
        Add<ServerInputController>(root);
        Add<BotPlayersController>(root)._botPlayerBehaviourBlueprint = Template<BotPlayerBehaviour>(templates, "BotPlayer");
        AddGamepads(root, templates);
        Add<AdsController>(root);
        Add<ServerAdsController>(root);

        root.SetActive(true);
        return root;
    }

    /// <summary>The networked player: seen by its owning phone alone, kept across scene loads.</summary>
    public static GameObject NetworkedPlayerTemplate(GameObject parent)
    {
        var template = new GameObject(PlayerNetworkBehaviour.PrefabName);
        template.SetActive(false);
        template.Transform.SetParent(parent.Transform);
        var nob = template.AddComponent<NetworkObject>();
        nob.PrefabName = PlayerNetworkBehaviour.PrefabName;
        nob.OwnerOnlyObservers = true;
        nob.IsGlobal = true;
        template.AddComponent<PlayerNetworkBehaviour>();
        template.AddComponent<MobilePlayerBehaviour>();
        return template;
    }

    private static void AddGamepads(GameObject root, GameObject templates)
    {
        var child = new GameObject(nameof(JoystickPlayersController));
        child.Transform.SetParent(root.Transform);
        var manager = child.AddComponent<PlayerInputManager>();
        manager.Actions = AssetLoader.Load<InputActionAsset>(GamepadActionsKey);
        var template = Template<JoystickPlayerBehaviour>(templates, "JoystickPlayer");
        template.AddComponent<PlayerInput>().DefaultActionMap = "Menu";
        manager.PlayerPrefab = template;
        child.AddComponent<JoystickPlayersController>();
        child.AddComponent<JoystickPlayersLink>();
    }

    private static GameObject Template<T>(GameObject parent, string name) where T : Component, new()
    {
        var template = new GameObject(name);
        template.Transform.SetParent(parent.Transform);
        template.AddComponent<T>();
        return template;
    }

    private static T Add<T>(GameObject root) where T : Component, new()
    {
        var child = new GameObject(typeof(T).Name);
        child.Transform.SetParent(root.Transform);
        return child.AddComponent<T>();
    }
}
