using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Platform.Camera;
using Lounge.UI.Layout;

namespace Lounge.Screens.Phone;

/// <summary>The phone's main-menu scene: the device's network objects (once per run) and the phone's screens on a canvas of their own.</summary>
public static class PhoneScene
{
    public const string CanvasName = "PhoneCanvas";
    public const int CanvasOrder = 1;
    public const string BuiltLog = "[PhoneScene] The phone's screens are up.";

    /// <summary>The device setting naming a picture file or folder for the camera stand-in (the app's --camera wins).</summary>
    public const string CameraSourceKey = "settings.cameraSource";

    public static PhoneScreens Build()
    {
        NetworkScene.EnsureBuilt();
        if (CameraPlatform.Cameras is null && PlayerPrefs.GetString(CameraSourceKey, "") is { Length: > 0 } source && (File.Exists(source) || Directory.Exists(source)))
            CameraPlatform.Install(new ImageCameraSystem(source));
        var canvas = UiNodes.Canvas(CanvasName, null!, CanvasOrder, blend: true);
        var screens = PhoneScreens.Build(canvas.Transform);
        Log.Info(BuiltLog);
        return screens;
    }
}
