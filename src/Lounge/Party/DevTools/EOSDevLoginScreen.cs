using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Net.Eos;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.Party.DevTools;

/// <summary>
/// A panel to log in to the online services with a developer credential (host, port and credential name) instead of
/// the device identity. The credential is typed into a masked field and never written to the log.
/// </summary>
public sealed class EOSDevLoginScreen : Behaviour
{
    public const string ShowLog = "[EOSDevLoginScreen.Show]";
    public const string LoginDevLog = "[EOSDevLoginScreen.OnButtonClick_LoginDev] Host: {0}. Port: {1}, CredentialName: {2}";
    /// <summary>What the log shows in place of the credential name.</summary>
    public const string HiddenCredential = "[redacted]";

    internal GameObject? _pivot;
    internal InputField? _hostInput;
    internal InputField? _portInput;
    internal InputField? _credentialNameInput;

    public GameObject? Pivot { get => _pivot; set => _pivot = value; }
    public InputField? HostInput { get => _hostInput; set => _hostInput = value; }
    public InputField? PortInput { get => _portInput; set => _portInput = value; }

    /// <summary>The credential's field; it always masks what is typed.</summary>
    public InputField? CredentialNameInput
    {
        get => _credentialNameInput;
        set
        {
            _credentialNameInput = value;
            if (value is not null) value.ContentType = InputContentType.Password;
        }
    }

    public event Action? OnTryLoginDeviceId;
    public event Action? OnTryLoginDeveloper;

    protected override void Awake()
    {
        base.Awake();
        if (_credentialNameInput is not null) _credentialNameInput.ContentType = InputContentType.Password;
    }

    public void Show()
    {
        if (_pivot is null) return;
        Log.Info(ShowLog);
        _pivot.SetActive(true);
    }

    public void Hide() => _pivot?.SetActive(false);

    public void OnButtonClick_LoginDeviceId()
    {
        EOSBackendController.DoesInstanceExist()?.ConnectToEOS_DeviceId();
        Hide();
        OnTryLoginDeviceId?.Invoke();
    }

    public void OnButtonClick_LoginDev()
    {
        var host = _hostInput?.Text ?? "";
        var port = _portInput?.Text ?? "";
        var credential = _credentialNameInput?.Text ?? "";
        Log.Info(LoginDevLog, host, port, HiddenCredential);
        EOSBackendController.DoesInstanceExist()?.ConnectToEOS_Developer(host, port, credential);
        Hide();
        OnTryLoginDeveloper?.Invoke();
    }
}
