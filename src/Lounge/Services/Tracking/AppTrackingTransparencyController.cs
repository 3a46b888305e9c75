using System.Collections;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Audio;
using Lounge.Framework.Core;
using Lounge.Framework.Localization;
using Lounge.Platform.Tracking;
using Lounge.UI.Dialogs;
using Lounge.UI.Screens;

namespace Lounge.Services.Tracking;

/// <summary>
/// The tracking-permission question. Off iOS it only logs that the status was not looked at and counts as
/// initialised. The dialog that explains tracking before the system's request is built here but started by nothing.
/// </summary>
public sealed class AppTrackingTransparencyController : SingletonBehaviour<AppTrackingTransparencyController>
{
    public const string NotIosLog = "[AppTrackingTransparencyController] App Tracking Transparency status not checked, because the platform is not iOS.";
    public const string RequestingLog = "[AppTrackingTransparencyController] Requesting iOS App Tracking Transparency native dialog.";
    public const string SentLog = "[AppTrackingTransparencyController] Sent tracking authorization request.";
    public const string DialogIntent = "ATT";

    internal string _attDialogTitle = "ATT/DIALOG_TITLE";
    internal string _attDialogDescription = "ATT/DIALOG_DESCRIPTION";
    internal string _attDialogButtonText = "ATT/DIALOG_BUTTON";

    private bool _isInitialized;

    public bool IsInitialized => _isInitialized;

    /// <summary>The system's answer once a request was answered.</summary>
    public TrackingAuthorizationStatus? AuthorizationStatus { get; private set; }

    protected override void Start()
    {
        base.Start();
        if (Application.Platform == RuntimePlatform.IPhone) return;
        Log.Info(NotIosLog);
        _isInitialized = true;
    }

    /// <summary>Waits for the screen controller, then shows the explaining dialog; nothing in the app starts it.</summary>
    public Routine StartDialogFlow() => StartRoutine(ShowDialogWhenReady());

    private IEnumerator ShowDialogWhenReady()
    {
        while (ZelkScreenController.DoesInstanceExist() is null) yield return null;
        var config = new CustomDialogConfig(Translate(_attDialogTitle), Translate(_attDialogDescription), null, DialogIntent, localizeTitle: false, localizeDescription: false)
        {
            DialogSfx = InterfaceSoundKind.None,
        };
        config.AddButton(ButtonStyle.Contained, Translate(_attDialogButtonText), OnButtonClick_SendTrackingAuthorizationRequest, localizeText: false);
        CustomDialogModalScreen.ShowDialog(config);
    }

    private static string Translate(string term) => LocalizationController.DoesInstanceExist()?.GetTranslation(term) ?? term;

    public void OnButtonClick_SendTrackingAuthorizationRequest()
    {
        Log.Info(RequestingLog);
        TrackingTransparency.RequestTrackingAuthorization(status =>
        {
            if (IsAlive(this)) AuthorizationStatus = status;
        });
        _isInitialized = true;
        Log.Info(SentLog);
    }
}

/// <summary>An alternative screen for the same request: it hides itself off iOS, where its button only logs.</summary>
public sealed class AppTrackingTransparencyRequestScreen : Behaviour
{
    public const string NotIosLog = "[AppTrackingTransparencyRequestScreen] Tried to request iOS App Tracking Transparency native dialog, but the current platform is not iOS.";

    private Action? _onSent;

    /// <summary>Nothing raises it in this build.</summary>
    public event Action? OnSentTrackingAuthorizationRequest
    {
        add => _onSent += value;
        remove => _onSent -= value;
    }

    protected override void Awake()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    public void OnButtonClick_RequestAuthorizationTracking() => Log.Info(NotIosLog);
}
