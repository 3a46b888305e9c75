/*
 * Builds the node tree of the phone screen and hands its parts to the other half of the class.
 * Build puts the screen component on the root, hangs the hint, buttons and stick under one
 * controller node, and stores the dash button, its fill, the power-up button and its icon in the
 * screen's fields. SetupScreen, UpdateScreen and the dash handler later work through those fields,
 * so Build has to fill them first. Shared control shapes come from ArenaPhoneController, and the
 * empty-slot icon is painted in code.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
using Lounge.Games.Arena.Common;
using Lounge.Party.Content;
using Lounge.Party.Players;
using Lounge.Screens.Phone.Controller;
using Lounge.UI.Layout;
using Lounge.UI.Screens;
using Lounge.UI.Theme;

namespace Lounge.Games.Arena.Sumo.Phone;

public sealed partial class SumoClientJoystickScreen
{
    public const string BlueprintKey = "bp/sumo-phone";
    public const string ScreenId = "Sumo_Phone";
    public const string HintTerm = "SUMO/PHONE_HINT";
    public const string DashTerm = "SUMO/DASH";
    public const string PowerUpTerm = "SUMO/POWER_UP";
    public const Key DashKey = Key.Space;
    public const Key PowerUpKey = Key.E;

    /// <summary>Both buttons: round, a third of the phone's width.</summary>
    public const float ButtonSize = 380;

    public const float IconSize = 190;

    /// <summary>The width of the dash's charge ring around the button.</summary>
    public const float FillRing = 22;
    public const float OuterRingSize = 420, InnerRingSize = 190;
    /// <summary>
    /// Fractions of the controller area. The buttons' centre line at 0.68 lies between the stick's
    /// area, which ends at 0.5, and the hint, which starts at 0.86.
    /// </summary>
    private const float ButtonsY = 0.68f, DashX = 0.27f, PowerUpX = 0.73f;
    private const float IconLift = 30;
    private const int DefaultIconPixels = 128;

    /// <summary>The phone screen's template (portrait): the hint, the dash and power-up buttons, and the joystick's area below.</summary>
    internal static void Build(GameObject root)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Stretch();
        root.AddComponent<CanvasGroup>();
        var screen = root.AddComponent<SumoClientJoystickScreen>();
        screen._screenConfiguration = Framework.Core.AssetLoader.Load<ZelkScreenConfiguration>(SumoGame.PhoneScreenConfigurationKey);
        ThemeWidgets.Panel(UiNodes.Node("Backdrop", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero)).RaycastTarget = true;
        // The hint, both buttons and the stick are all placed under this node, which carries the
        // controller component.
        var pad = UiNodes.Stretched("Controller", rt);
        pad.GameObject.AddComponent<MobileControllerUI>();
        ThemeWidgets.Term(UiNodes.Node("Hint", pad, new Vector2(0, 0.86f), new Vector2(1, 0.97f), Vector2.Zero, new Vector2(-PhoneSizes.TextInset, 0)), HintTerm,
            TypeScale.PhoneBody, Palette.TextSecondary, TextAnchor.MiddleCenter, minSize: TypeScale.PhoneMinimum);

        var dash = RoundButton(pad, "DashButton", DashX, VirtualInputAction.Action1, DashKey, Palette.Accent);
        // The charge and cooldown run as a ring around the button, clear of its label.
        var fill = UiNodes.Node("Fill", dash.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(ButtonSize + 2 * FillRing)).GameObject.AddComponent<Image>();
        fill.Color = Palette.TextPrimary;
        // Painted at the node's own size, 380 + 2 * 22 = 424, so the band of 22 lies just outside
        // the button's edge.
        fill.Texture = ProceduralTextures.Ring((int)(ButtonSize + 2 * FillRing), FillRing);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        // Empty at rest; OnDashChanged runs it towards 1 while the button is pressed and back to 0
        // after release.
        fill.FillAmount = 0f;
        // The ring reaches 22 past the button on each side, so it is kept from catching touches
        // there.
        fill.RaycastTarget = false;
        Label(dash.Transform, DashTerm, Palette.TextOnAccent, 0.5f);
        // SetupScreen subscribes to this button only on its first run and skips a missing one, so
        // the reference must be set before then.
        screen._dashButton = dash;
        screen._dashButtonFill = fill;

        var powerUp = RoundButton(pad, "PowerUpButton", PowerUpX, VirtualInputAction.Action2, PowerUpKey, Palette.Warning);
        // Raised by IconLift to leave room for the label low on the button, at 0.16 instead of the
        // dash label's 0.5.
        var icon = UiNodes.Node("Icon", powerUp.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, IconLift), new Vector2(IconSize)).GameObject.AddComponent<Image>();
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        Label(powerUp.Transform, PowerUpTerm, Palette.TextOnAccent, 0.16f);
        screen._powerUpButton = powerUp;
        screen._powerUpButtonIcon = icon;
        // Kept in a field as well as shown, because ApplyPowerUp returns to it when the host
        // reports no held power-up.
        screen._powerUpButtonDefaultIcon = Sprite.Create(DefaultPowerUpIcon());
        icon.Sprite = screen._powerUpButtonDefaultIcon;

        Stick(pad);
    }

    private static MobileControllerButtonUI RoundButton(RectTransform pad, string name, float x, VirtualInputAction action, Key key, Color color) =>
        ArenaPhoneController.RoundButton(pad, name, new Vector2(x, ButtonsY), ButtonSize, action, key, color);

    private static void Label(Transform button, string term, Color color, float y) => ArenaPhoneController.Label(button, term, color, y);

    private static void Stick(RectTransform pad) =>
        ArenaPhoneController.Stick(pad, new Vector2(0.04f, 0.03f), new Vector2(0.96f, 0.5f), OuterRingSize, InnerRingSize);

    /// <summary>The icon of an empty power-up slot: a closed crate, a box with a cross band, in muted ink.</summary>
    internal static Texture2D DefaultPowerUpIcon() => IconArt.Paint("SumoPowerUpEmpty", DefaultIconPixels, p =>
    {
        // Taking absolute values folds the four quarters into one, so the tests below draw a
        // symmetric box.
        var (x, y) = (MathF.Abs(p.X), MathF.Abs(p.Y));
        // Tested first, so the cross band stops at the box's edge: (0.05, 0.8) is clear although
        // its x lies within the band.
        if (x > 0.72f || y > 0.72f) return Color.Clear;
        if (x < 0.1f || y < 0.1f) return Palette.BackgroundTop;
        // The rim runs from 0.6 to 0.72: (0.3, 0.65) gets the solid rim colour, (0.3, 0.3) the
        // translucent fill.
        return x > 0.6f || y > 0.6f ? Palette.BackgroundTop : Palette.BackgroundBottom.WithAlpha((byte)0x99);
    });
}
