/*
 * Builds the phone screen's object tree on the root it is given: the root gets the rect, canvas
 * group and screen component, and the backdrop, hint and button hang under that rect. Build fills
 * the screen's configuration and button fields itself, so Framework.Core.AssetLoader must be ready
 * before it runs.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Typography;
using Lounge.UI.Layout;
using Lounge.UI.Screens;
using Lounge.UI.Theme;

namespace Lounge.Games.Arena.Template;

public sealed partial class TemplateClientScreen
{
    public const string BlueprintKey = "bp/template-phone";
    public const string ScreenId = "Template_Phone";
    public const string HintTerm = "TEMPLATE/PHONE_HINT";
    public const string TestButtonTerm = "TEMPLATE/TEST_BUTTON";

    private static readonly Vector2 TestButtonSize = new(720, 320);
    /// <summary>
    /// Taken off the hint's full width once, not per side.
    /// </summary>
    private const float HintInset = 80;

    /// <summary>The phone screen's template (portrait): a hint over one large test button.</summary>
    internal static void Build(GameObject root)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Stretch();
        root.AddComponent<CanvasGroup>();
        var screen = root.AddComponent<TemplateClientScreen>();
        screen._screenConfiguration = Framework.Core.AssetLoader.Load<ZelkScreenConfiguration>(TemplateGame.PhoneScreenConfigurationKey);
        ThemeWidgets.Panel(UiNodes.Node("Backdrop", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero)).RaycastTarget = true;
        // The anchors span the full width and 68% to 86% of the height, so the negative width
        // narrows the hint to 80 units less than its parent.
        var hint = UiNodes.Node("Hint", rt, new Vector2(0, 0.68f), new Vector2(1, 0.86f), Vector2.Zero, new Vector2(-HintInset, 0));
        ThemeWidgets.Term(hint, HintTerm, TypeScale.PhoneBody, Palette.TextSecondary, TextAnchor.MiddleCenter, minSize: TypeScale.PhoneMinimum);
        var button = ThemeWidgets.Button("TestButton", rt, TestButtonTerm, TestButtonSize, primary: true, labelSize: TypeScale.PhoneTitle);
        ((RectTransform)button.Button.Transform).Set(new Vector2(0.5f, 0.42f), new Vector2(0.5f, 0.42f), Vector2.Zero, TestButtonSize);
        // Starts disabled; the screen holds the button in _testButton, through which it can be
        // enabled.
        button.Button.Interactable = false;
        screen._testButton = button.Button;
    }
}
