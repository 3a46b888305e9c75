using Lounge.Engine;

namespace Lounge.Platform.Camera;

public enum PermissionAnswer
{
    Granted = 0,
    Denied = 1,
    DeniedDontAskAgain = 2,
}

/// <summary>The system's runtime permission question.</summary>
public interface IPermissionRequester
{
    /// <summary>Asks for the permission; the answer comes in a later frame on the device's main thread.</summary>
    void Request(string permission, Action<PermissionAnswer> answer);
}

/// <summary>A stand-in that gives one fixed answer (tests set it; a desktop grants), in the next frame.</summary>
public sealed class FixedPermissionRequester(PermissionAnswer answer) : IPermissionRequester
{
    public PermissionAnswer Answer { get; set; } = answer;

    public int Requests { get; private set; }

    public void Request(string permission, Action<PermissionAnswer> answer)
    {
        Requests++;
        var given = Answer;
        DeviceRuntime.CurrentOrThrow.Dispatcher.Post(() => answer(given));
    }
}

/// <summary>The device's cameras and permission question (per device); none installed means no camera and a grant.</summary>
public static class CameraPlatform
{
    public const string CameraPermission = "android.permission.CAMERA";

    private static readonly DeviceLocal<ICameraSystem?> s_cameras = new();
    private static readonly DeviceLocal<IPermissionRequester> s_permissions = new(static () => new FixedPermissionRequester(PermissionAnswer.Granted));

    public static ICameraSystem? Cameras => s_cameras.Value;

    public static IPermissionRequester Permissions => s_permissions.Value;

    public static void Install(ICameraSystem? cameras) => s_cameras.Value = cameras;

    public static void Install(IPermissionRequester permissions) => s_permissions.Value = permissions ?? throw new ArgumentNullException(nameof(permissions));
}
