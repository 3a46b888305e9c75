namespace Lounge.Screens.Phone;

/// <summary>The phone's QR scanner: shown after the camera permission was granted; raises each decoded text.</summary>
public sealed class QrCodeMobileScreen : BaseClientScreen
{
    public event Action<string>? OnQrCodeRead;

    /// <summary>Asks for the camera permission and shows the scanner when it is granted.</summary>
    public void RequestOpen() => SetScreenState(true);

    public void OnButton_BackPressed() => SetScreenState(false);

    /// <summary>Hands a decoded text to the listeners.</summary>
    public void RaiseQrCodeRead(string text) => OnQrCodeRead?.Invoke(text);
}
