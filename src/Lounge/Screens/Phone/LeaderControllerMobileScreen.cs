/*
 * Connects two of the pad's buttons to the QR dialog for as long as the screen is shown. Showing
 * the screen subscribes the handlers and hiding it removes them, with one flag remembering which
 * of the two was done last.
 */
using Lounge.Party.Players;
using Lounge.Screens.Phone.Controller;

namespace Lounge.Screens.Phone;

/// <summary>The leader's remote for the host's menus; its QR button opens the room's QR dialog and Back closes it.</summary>
public sealed partial class LeaderControllerMobileScreen : BaseClientScreen
{
    private readonly Action<VirtualInputAction, bool, bool> _onBack;
    private readonly Action<VirtualInputAction, bool, bool> _onQr;
    private bool _subscribed;

    public LeaderControllerMobileScreen()
    {
        _onBack = OnBackButtonInputChanged;
        _onQr = OnQrCodeButtonInputChanged;
    }

    public MobileControllerButtonUI? BackButton { get; set; }
    public MobileControllerButtonUI? QrCodeButton { get; set; }
    public QrCodeDialog? QrCodeDialog { get; set; }

    public override void SetScreenState(bool state)
    {
        base.SetScreenState(state);
        // Hiding is also requested for screens that are already hidden. Without this check,
        // showing twice would attach each handler twice.
        if (state == _subscribed) return;
        _subscribed = state;
        if (state)
        {
            if (BackButton is not null) BackButton.OnInputChanged += _onBack;
            if (QrCodeButton is not null) QrCodeButton.OnInputChanged += _onQr;
        }
        else
        {
            if (BackButton is not null) BackButton.OnInputChanged -= _onBack;
            if (QrCodeButton is not null) QrCodeButton.OnInputChanged -= _onQr;
        }
    }

    public void OnBackButtonInputChanged(VirtualInputAction action, bool isPressed, bool oneShot)
    {
        // Input is reported for presses and releases alike; reacting to the press alone gives one
        // close per tap.
        if (isPressed) QrCodeDialog?.Close();
    }

    public void OnQrCodeButtonInputChanged(VirtualInputAction action, bool isPressed, bool oneShot)
    {
        if (isPressed) QrCodeDialog?.Open();
    }
}
