/*
 * Asks for camera permission in a routine that waits, frame by frame, for the platform's answer,
 * and then reports the outcome to the caller. The request flag and the camera list live in one
 * state object per device. A grant refreshes the list before the callback runs, so the callback
 * can read AvailableCameras at once.
 */
using System.Collections;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Platform.Camera;

namespace Lounge.Screens.Phone;

/// <summary>The camera permission question and the device's camera list (per device).</summary>
public static class DeviceAuthorizationHelper
{
    public const string AuthorizedLog = "[DeviceAuthorizationHelper] Camera usage authorized";
    public const string NotAuthorizedWarning = "[DeviceAuthorizationHelper] Camera usage not authorized";
    public const string CameraFoundLog = "[DeviceAuthorizationHelper] WebCam device found: ";

    private static readonly DeviceLocal<State> s_state = new(static () => new State());

    public static bool RequestingAuthorization => s_state.Value.Requesting;

    /// <summary>The cameras the system listed at the last granted request; empty before.</summary>
    public static IReadOnlyList<CameraDevice> AvailableCameras => s_state.Value.Cameras;

    public static void MarkAsRequestingAuthorization(bool isRequesting) => s_state.Value.Requesting = isRequesting;

    /// <summary>A routine for the caller's object: asks for the camera, then calls back with the outcome.</summary>
    public static IEnumerator RequestWebCamAuthorization(Action<bool>? callback)
    {
        // As an iterator, the method does nothing until the caller starts running it; the flag is
        // set at that first step, not at the call.
        MarkAsRequestingAuthorization(true);
        // Null means no answer yet. The callback fills it in, and the loop below waits on it.
        bool? granted = null;
        var permission = CameraPlatform.CameraPermission;
        CameraPlatform.Permissions.Request(permission, answer =>
        {
            switch (answer)
            {
                case PermissionAnswer.Granted:
                    Log.Info("Permission granted: " + permission);
                    granted = true;
                    break;
                case PermissionAnswer.Denied:
                    Log.Info("Permission denied: " + permission);
                    granted = false;
                    break;
                // Any answer besides a grant or a plain denial also ends the wait as refused.
                default:
                    Log.Info("Permission denied and don't ask again: " + permission);
                    granted = false;
                    break;
            }
        });
        while (granted is null) yield return null;
        // Cleared before the callback, so the caller sees the request as finished and may start
        // another.
        MarkAsRequestingAuthorization(false);
        if (granted == true)
        {
            Log.Info(AuthorizedLog);
            FindWebCams();
            callback?.Invoke(true);
        }
        else
        {
            Log.Warning(NotAuthorizedWarning);
            callback?.Invoke(false);
        }
    }

    public static void FindWebCams()
    {
        // With no camera service the list becomes empty. A new list replaces the old one, so a
        // reader holding the earlier list does not see it change.
        var cameras = new List<CameraDevice>(CameraPlatform.Cameras?.Devices ?? []);
        foreach (var camera in cameras) Log.Info(CameraFoundLog + camera.Name);
        s_state.Value.Cameras = cameras;
    }

    private sealed class State
    {
        public bool Requesting;
        public IReadOnlyList<CameraDevice> Cameras = [];
    }
}
