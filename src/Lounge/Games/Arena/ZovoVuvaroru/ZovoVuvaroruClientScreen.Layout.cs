using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Typography;
using Lounge.Framework.Core;
using Lounge.UI.Layout;
using Lounge.UI.Screens;
using Lounge.UI.Theme;

namespace Lounge.Games.Arena.ZovoVuvaroru;

public sealed partial class ZovoVuvaroruClientScreen
{
    public const string BlueprintKey = "Blueprint_ZovoVuvaroruClientScreen";
    public const string PhoneScreenKey = "screens/phone/zovovuvaroru";
    public const string ChooseTerm = "ZOVOVUVARORU/PHONE_CHOOSE";

    /// <summary>The buttons' terms in option order: damage, range, fire rate.</summary>
    public static readonly string[] UpgradeTerms = ["ZOVOVUVARORU/UPGRADE_DAMAGE", "ZOVOVUVARORU/UPGRADE_RANGE", "ZOVOVUVARORU/UPGRADE_FIRE_RATE"];

    private const float ButtonWidth = 760, ButtonHeight = 150, ButtonStep = 190;

    /// <summary>The phone screen's template: a heading and one button per upgrade, in a group that starts hidden.</summary>
    internal static void Build(GameObject root)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Stretch();
        ThemeWidgets.Background(rt);
        var screen = root.AddComponent<ZovoVuvaroruClientScreen>();
        screen.ScreenConfiguration = AssetLoader.Load<ZelkScreenConfiguration>(PhoneScreenKey);
        var groupRt = UiNodes.Node("UpgradeButtons", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var group = groupRt.GameObject.AddComponent<CanvasGroup>();
        ThemeWidgets.Term(UiNodes.Node("Heading", groupRt, new Vector2(0.06f, 0.78f), new Vector2(0.94f, 0.9f), Vector2.Zero, Vector2.Zero),
            ChooseTerm, TypeScale.PhoneTitle, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        for (var i = 0; i < UpgradeTerms.Length; i++)
        {
            var button = ThemeWidgets.Button("Upgrade" + i, groupRt, UpgradeTerms[i], new Vector2(ButtonWidth, ButtonHeight), primary: i == 0, labelSize: TypeScale.PhoneButton);
            ((RectTransform)button.Button.Transform).Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, ButtonStep - i * ButtonStep), new Vector2(ButtonWidth, ButtonHeight));
            screen._upgradeButtons.Add(button.Button);
        }
        screen._upgradeButtonsContainer = group;
        screen.SetUpgradeButtonsAvailable(false);
    }
}
