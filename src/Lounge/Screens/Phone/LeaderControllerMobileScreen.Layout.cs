/*
 * Creates the leader's pad under a given parent and wires it to the screen component that it
 * returns. The pad keys hang from one stretched node carrying the controller UI, while the QR
 * dialog is attached to the screen itself, beside the pad.
 */
using System.Numerics;
using Lounge.Engine.Input;
using Lounge.Engine.UI;
using Lounge.Party.Players;
using Lounge.Screens.Phone.Controller;

namespace Lounge.Screens.Phone;

public sealed partial class LeaderControllerMobileScreen
{
    /// <summary>Builds the leader's pad (hidden): directions, Ok, Back and the room QR code, each with its key, and the room's QR dialog.</summary>
    internal static LeaderControllerMobileScreen Build(RectTransform content)
    {
        var leader = PhoneWidgets.Screen<LeaderControllerMobileScreen>("LeaderController", content);
        var pad = PhoneWidgets.Stretch("Pad", leader.Transform);
        pad.GameObject.AddComponent<MobileControllerUI>();
        // Anchors are shares of the pad: Up and Down sit 0.18 above and below Ok at (0.5, 0.6),
        // Left and Right 0.3 to its sides.
        PhoneWidgets.PadButton(pad, "Up", VirtualInputAction.Up, Key.Up, new Vector2(0.5f, 0.78f), PhoneTerms.PadUp);
        PhoneWidgets.PadButton(pad, "Down", VirtualInputAction.Down, Key.Down, new Vector2(0.5f, 0.42f), PhoneTerms.PadDown);
        PhoneWidgets.PadButton(pad, "Left", VirtualInputAction.Left, Key.Left, new Vector2(0.2f, 0.6f), PhoneTerms.PadLeft);
        PhoneWidgets.PadButton(pad, "Right", VirtualInputAction.Right, Key.Right, new Vector2(0.8f, 0.6f), PhoneTerms.PadRight);
        PhoneWidgets.PadButton(pad, "Ok", VirtualInputAction.Ok, Key.Enter, new Vector2(0.5f, 0.6f), PhoneTerms.Ok, primary: true);
        // Back and QR are kept on the screen because it subscribes to them when shown, and a
        // button that is still null then is skipped.
        leader.BackButton = PhoneWidgets.PadButton(pad, "Back", VirtualInputAction.Back, Key.Backspace, new Vector2(0.27f, 0.17f), PhoneTerms.PadBack);
        leader.QrCodeButton = PhoneWidgets.PadButton(pad, "QrCode", VirtualInputAction.QrCode, Key.Q, new Vector2(0.73f, 0.17f), PhoneTerms.PadQr);
        leader.QrCodeDialog = QrCodeDialog.Build(leader.Transform);
        return leader;
    }
}
