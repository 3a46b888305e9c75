/*
 * Lays out the phone screen's template and connects it to the screen component. Build adds the
 * component first, then fills its jump button, upgrade button list and button container as the
 * nodes are made, and hides the upgrades last. Positions are fractions of the whole screen, while
 * button sizes and steps are fixed units, so the two must be checked together when either changes.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
using Lounge.Framework.Core;
using Lounge.Games.Arena.Common;
using Lounge.Party.Players;
using Lounge.Screens.Phone.Controller;
using Lounge.UI.Layout;
using Lounge.UI.Screens;
using Lounge.UI.Theme;

namespace Lounge.Games.Arena.ZovoVuvaroru;

public sealed partial class ZovoVuvaroruClientScreen
{
    public const string BlueprintKey = "Blueprint_ZovoVuvaroruClientScreen";
    public const string PhoneScreenKey = "screens/phone/zovovuvaroru";
    public const string ChooseTerm = "ZOVOVUVARORU/PHONE_CHOOSE";
    public const string JumpTerm = "ZOVOVUVARORU/JUMP";
    public const Key JumpKey = Key.Space;

    /// <summary>The buttons' terms in option order: damage, range, fire rate.</summary>
    public static readonly string[] UpgradeTerms = ["ZOVOVUVARORU/UPGRADE_DAMAGE", "ZOVOVUVARORU/UPGRADE_RANGE", "ZOVOVUVARORU/UPGRADE_FIRE_RATE"];

    /// <summary>
    /// ButtonStep runs from centre to centre, so buttons 150 high leave gaps of 40.
    /// </summary>
    private const float ButtonWidth = 760, ButtonHeight = 150, ButtonStep = 190, UpgradesY = 0.7f;

    /// <summary>The jump button: round, beside the joystick's area.</summary>
    public const float JumpSize = 300;

    public const float OuterRingSize = 360, InnerRingSize = 170;
    /// <summary>
    /// PadTop is the height fraction where the controller's part ends. The lowest upgrade button
    /// reaches 265 units below 0.7 of the height, so it clears 0.44 only on a canvas taller than
    /// about 1020 units.
    /// </summary>
    private const float PadTop = 0.44f, JumpX = 0.8f;

    /// <summary>
    /// The phone screen's template (portrait): the controller (the joystick and the jump button) in the lower part, and
    /// above it a heading and one button per upgrade, in a group that starts hidden.
    /// </summary>
    internal static void Build(GameObject root)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Stretch();
        ThemeWidgets.Background(rt);
        var screen = root.AddComponent<ZovoVuvaroruClientScreen>();
        screen.ScreenConfiguration = AssetLoader.Load<ZelkScreenConfiguration>(PhoneScreenKey);
        // The pad covers the full screen, not just the lower part, which is why its children's
        // anchors are scaled by PadTop.
        var pad = UiNodes.Stretched("Controller", rt);
        pad.GameObject.AddComponent<MobileControllerUI>();
        screen._jumpButton = BuildJumpButton(pad);
        Stick(pad);
        var groupRt = UiNodes.Node("UpgradeButtons", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var group = groupRt.GameObject.AddComponent<CanvasGroup>();
        ThemeWidgets.Term(UiNodes.Node("Heading", groupRt, new Vector2(0.06f, 0.86f), new Vector2(0.94f, 0.96f), Vector2.Zero, Vector2.Zero),
            ChooseTerm, TypeScale.PhoneTitle, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        for (var i = 0; i < UpgradeTerms.Length; i++)
        {
            // The offsets for i = 0, 1, 2 are 190, 0 and -190, so the first option is on top, and
            // it alone has the primary style.
            var button = ThemeWidgets.Button("Upgrade" + i, groupRt, UpgradeTerms[i], new Vector2(ButtonWidth, ButtonHeight), primary: i == 0, labelSize: TypeScale.PhoneButton);
            ((RectTransform)button.Button.Transform).Set(new Vector2(0.5f, UpgradesY), new Vector2(0.5f, UpgradesY), new Vector2(0, ButtonStep - i * ButtonStep), new Vector2(ButtonWidth, ButtonHeight));
            // Buttons are added in UpgradeTerms order, so a button's index in the list is its
            // option's index.
            screen._upgradeButtons.Add(button.Button);
        }
        screen._upgradeButtonsContainer = group;
        // This follows the container's assignment, since the group has to be in place before it
        // can be hidden.
        screen.SetUpgradeButtonsAvailable(false);
    }

    /// <summary>
    /// The button is centred at 0.8 of the width and 0.22 of the height; 300 units across, it
    /// clears the stick's right edge at 0.62 once the canvas is wider than about 833.
    /// </summary>
    private static MobileControllerButtonUI BuildJumpButton(RectTransform pad)
    {
        var button = ArenaPhoneController.RoundButton(pad, "JumpButton", new Vector2(JumpX, PadTop / 2), JumpSize, VirtualInputAction.Action1, JumpKey, Palette.Accent);
        ArenaPhoneController.Label(button.Transform, JumpTerm, Palette.TextOnAccent, 0.5f);
        return button;
    }

    /// <summary>
    /// The area stops at 0.41 of the height, 0.03 short of PadTop.
    /// </summary>
    private static void Stick(RectTransform pad) =>
        ArenaPhoneController.Stick(pad, new Vector2(0.04f, 0.03f), new Vector2(0.62f, PadTop - 0.03f), OuterRingSize, InnerRingSize);
}
