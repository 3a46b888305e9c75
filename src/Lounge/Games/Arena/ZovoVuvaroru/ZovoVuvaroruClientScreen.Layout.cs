using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
using Lounge.Framework.Core;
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

    private const float ButtonWidth = 760, ButtonHeight = 150, ButtonStep = 190, UpgradesY = 0.7f;

    /// <summary>The jump button: round, beside the joystick's area.</summary>
    public const float JumpSize = 300;

    public const float OuterRingSize = 360, InnerRingSize = 170;
    private const float PadTop = 0.44f, JumpX = 0.8f, LabelHeight = 70;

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
            var button = ThemeWidgets.Button("Upgrade" + i, groupRt, UpgradeTerms[i], new Vector2(ButtonWidth, ButtonHeight), primary: i == 0, labelSize: TypeScale.PhoneButton);
            ((RectTransform)button.Button.Transform).Set(new Vector2(0.5f, UpgradesY), new Vector2(0.5f, UpgradesY), new Vector2(0, ButtonStep - i * ButtonStep), new Vector2(ButtonWidth, ButtonHeight));
            screen._upgradeButtons.Add(button.Button);
        }
        screen._upgradeButtonsContainer = group;
        screen.SetUpgradeButtonsAvailable(false);
    }

    private static MobileControllerButtonUI BuildJumpButton(RectTransform pad)
    {
        var y = PadTop / 2;
        var rt = UiNodes.Node("JumpButton", pad, new Vector2(JumpX, y), new Vector2(JumpX, y), Vector2.Zero, new Vector2(JumpSize));
        var face = rt.GameObject.AddComponent<Image>();
        face.Color = Color.White;
        face.CornerRadii = CornerRadii.Uniform(JumpSize / 2);
        face.OutlineWidth = 6;
        face.OutlineColor = Palette.PanelOutline;
        var button = rt.GameObject.AddComponent<MobileControllerButtonUI>();
        button.InputType = ButtonInputType.WhilePressed;
        button.InputAction = VirtualInputAction.Action1;
        button.KeyboardKey = JumpKey;
        button.TargetGraphic = face;
        button.Colors = ColorBlock.DefaultColorBlock with
        {
            NormalColor = Palette.Accent,
            HighlightedColor = Palette.Accent,
            SelectedColor = Palette.Accent,
            PressedColor = Color.Lerp(Palette.Accent, Palette.BackgroundBottom, 0.3f),
            DisabledColor = Palette.PanelRaised,
            FadeDuration = 0.1f,
        };
        rt.GameObject.AddComponent<UIFeedbackInvoker>().FeedbackTriggerType = ButtonInputType.WhilePressed;
        ThemeWidgets.Term(UiNodes.Node("Label", rt, new Vector2(0, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(-2 * Spacing.Of(4), LabelHeight)), JumpTerm,
            TypeScale.PhoneButton, Palette.TextOnAccent, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum);
        return button;
    }

    private static void Stick(RectTransform pad)
    {
        var area = UiNodes.Node("Joystick", pad, new Vector2(0.04f, 0.03f), new Vector2(0.62f, PadTop - 0.03f), Vector2.Zero, Vector2.Zero);
        var zone = area.GameObject.AddComponent<Image>();
        zone.Color = Palette.BackgroundBottom.WithAlpha((byte)0x80);
        zone.CornerRadii = Spacing.Button;
        var stick = area.GameObject.AddComponent<MobileControllerAnalogUI>();
        stick.AnalogIndex = AnalogInputIndex.Analog1;
        stick.KeyboardDriven = true;
        stick.TargetGraphic = zone;
        stick.DefaultPivot = UiNodes.Centered("Pivot", area, Vector2.Zero);
        stick.OuterRing = Ring(area, "OuterRing", OuterRingSize, Palette.PanelRaised);
        stick.InnerRing = Ring(area, "InnerRing", InnerRingSize, Palette.Accent);
        stick.ColorIdle = Color.White;
        stick.ColorActive = Color.White;
    }

    private static Image Ring(RectTransform area, string name, float size, Color color)
    {
        var image = UiNodes.Centered(name, area, new Vector2(size)).GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadii = CornerRadii.Uniform(size / 2);
        image.RaycastTarget = false;
        return image;
    }
}
