using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Framework.Core;
using Lounge.Framework.Runtime;
using Lounge.Platform.Reachability;
using Lounge.Engine.UI.Controls;

namespace Lounge.Screens;

/// <summary>
/// Shown by the splash gate when the connection or the start-up did not come in time: a message and a retry that
/// goes on with the start-up once the connection is verified. A portrait and a landscape form; one shows at a time.
/// </summary>
public sealed partial class ConnectionErrorScreen : SingletonBehaviour<ConnectionErrorScreen>
{
    public const string MissingError = "[SplashScreen.ShowError] No connection-error screen exists; the start-up cannot be retried.";

    internal AudioSource? _audioSource;
    internal GameObject? _portraitLayout;
    internal GameObject? _landscapeLayout;
    internal AudioClip? _openSound;
    internal AudioClip? _errorSound;
    internal AudioClip? _successSound;

    private Action? _connectCallback;

    public bool IsShown => _connectCallback is not null;

    /// <summary>The form shown now: the portrait one, the landscape one, or none.</summary>
    public GameObject? ShownLayout =>
        _portraitLayout is { ActiveSelf: true } ? _portraitLayout : _landscapeLayout is { ActiveSelf: true } ? _landscapeLayout : null;

    public void Show(Action callback)
    {
        _connectCallback = callback;
        var portrait = Screen.Width < Screen.Height;
        _portraitLayout?.SetActive(portrait);
        _landscapeLayout?.SetActive(!portrait);
        if (ShownLayout?.GetComponentInChildren<Selectable>() is { } retry)
            EventSystemController.DoesInstanceExist()?.SetSelectedObjectOnFrameEnd(retry.GameObject);
        Play(_openSound);
    }

    public void Hide()
    {
        _connectCallback = null;
        _portraitLayout?.SetActive(false);
        _landscapeLayout?.SetActive(false);
    }

    public void OnButtonClick_TryToConnect()
    {
        if (InternetReachabilityVerifier.Instance.Status != InternetReachabilityStatus.NetVerified)
        {
            Play(_errorSound);
            return;
        }
        var callback = _connectCallback;
        // Hidden first, so a callback that fails at once can show the screen again.
        Hide();
        Play(_successSound);
        callback?.Invoke();
    }

    private void Play(AudioClip? clip)
    {
        if (clip is not null && IsAlive(_audioSource)) _audioSource!.PlayOneShot(clip);
    }
}
