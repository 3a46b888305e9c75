using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Scenes;
using Lounge.Framework.Build;
using Lounge.Framework.Core;
using Lounge.Framework.States;
using Lounge.Net;
using Lounge.Platform.Camera;
using Lounge.Platform.Networking;
using Lounge.UI.Layout;

namespace Lounge.Screens.Phone;

/// <summary>The phone's main-menu scene: its room networking (once per run) and the phone's screens on a canvas of their own.</summary>
public static class PhoneScene
{
    public const string CanvasName = "PhoneCanvas";
    public const int CanvasOrder = 1;
    public const string BuiltLog = "[PhoneScene] The phone's screens are up.";

    /// <summary>Registers the builder of the phone's main-menu scene on the device's scenes.</summary>
    public static void Register(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        if (!scenes.IsRegistered(SystemScenes.PhoneMainMenuScene)) scenes.Register(SystemScenes.PhoneMainMenuScene, _ => Build());
    }

    /// <summary>The device's room networking, made on the first build and kept across scene loads.</summary>
    public static void EnsureNetwork()
    {
        if (ZNetNetworkController.DoesInstanceExist() is not null) return;
        RoomNetworkStack.Build(AssetLoader.Load<ZelkBuildSettings>(ZelkBuildSettings.AssetKey), new LanTransport());
    }

    /// <summary>The device setting naming a picture file or folder for the camera stand-in (the app's --camera wins).</summary>
    public const string CameraSourceKey = "settings.cameraSource";

    private static void Build()
    {
        EnsureNetwork();
        if (CameraPlatform.Cameras is null && PlayerPrefs.GetString(CameraSourceKey, "") is { Length: > 0 } source && (File.Exists(source) || Directory.Exists(source)))
            CameraPlatform.Install(new ImageCameraSystem(source));
        var canvas = UiNodes.Canvas(CanvasName, null!, CanvasOrder);
        PhoneScreens.Build(canvas.Transform);
        Log.Info(BuiltLog);
    }
}
