using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Theme;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;
namespace Lounge.Screens.Phone;

public sealed partial class CustomizationMobileScreen
{
    /// <summary>A character item's cell and the gap between cells.</summary>
    private const float CharacterCell = 190, CharacterGap = 20;

    /// <summary>A colour swatch, and how far its check ring reaches past it, both sides together.</summary>
    private const float ColorSize = 170, ColorRingOverhang = 24;

    /// <summary>The width of the ring that marks the chosen item.</summary>
    private const float CheckOutline = 8;

    /// <summary>
    /// Builds the Look tab (hidden): the grid the character items are made into, each a face with a check ring and
    /// the model's icon, and the room's eight colours in two rows of four.
    /// </summary>
    internal static CustomizationMobileScreen Build(RectTransform content)
    {
        var screen = PhoneWidgets.Screen<CustomizationMobileScreen>("Customization", content);
        var rt = (RectTransform)screen.Transform;
        ThemeWidgets.Term(PhoneWidgets.Row(rt, "CharacterLabel", 0.57f, PhoneSizes.LabelRowHeight), PhoneTerms.Character, TypeScale.PhoneBody, Palette.TextSecondary, TextAnchor.MiddleLeft, minSize: TypeScale.PhoneMinimum);
        var list = UiNodes.Node("Characters", screen.Transform, new Vector2(0.04f, 0.38f), new Vector2(0.96f, 0.54f), Vector2.Zero, Vector2.Zero);
        var grid = list.GameObject.AddComponent<GridLayoutGroup>();
        // Four across even in the narrowest portrait canvas (about 960 units wide).
        grid.CellSize = new Vector2(CharacterCell);
        grid.Spacing = new Vector2(CharacterGap);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        screen.FullBodyContainer = list.GameObject;
        screen.FullBodyToggleGroup = list.GameObject.AddComponent<ToggleGroup>();
        screen.CreateItem = CharacterItem;
        ThemeWidgets.Term(PhoneWidgets.Row(rt, "ColorLabel", 0.33f, PhoneSizes.LabelRowHeight), PhoneTerms.Color, TypeScale.PhoneBody, Palette.TextSecondary, TextAnchor.MiddleLeft, minSize: TypeScale.PhoneMinimum);
        var colors = UiNodes.Node("Colors", screen.Transform, new Vector2(0.04f, 0.03f), new Vector2(0.96f, 0.29f), Vector2.Zero, Vector2.Zero);
        var colorGroup = colors.GameObject.AddComponent<ToggleGroup>();
        colorGroup.AllowSwitchOff = true;
        for (var i = 0; i < 8; i++)
        {
            var color = PlayerColors.Get(i);
            var x = 0.125f + (i % 4) * 0.25f;
            var y = i < 4 ? 0.75f : 0.25f;
            var choice = UiNodes.Node("Color" + i, colors, new Vector2(x, y), new Vector2(x, y), Vector2.Zero, new Vector2(ColorSize));
            var swatch = PhoneWidgets.Face(choice, color);
            var ring = PhoneWidgets.Face(UiNodes.Node("Check", choice, new Vector2(0), new Vector2(1), Vector2.Zero, new Vector2(ColorRingOverhang)), color.WithAlpha((byte)0), raycast: false);
            ring.OutlineWidth = CheckOutline;
            ring.OutlineColor = Palette.TextPrimary;
            var toggle = PhoneWidgets.CheckToggle(choice, swatch, ring, colorGroup);
            toggle.Colors = ColorBlock.DefaultColorBlock with { NormalColor = Color.White, HighlightedColor = Color.White, SelectedColor = Color.White, PressedColor = new Color(220, 220, 220) };
            screen.AddColorChoice(toggle, new System.Numerics.Vector4(color.R / 255f, color.G / 255f, color.B / 255f, 1));
        }
        return screen;
    }

    /// <summary>One character of the grid: the face, its check ring and the model's icon.</summary>
    private static CustomizationItemUI CharacterItem(Transform parent)
    {
        var rt = UiNodes.Node("Character", parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(CharacterCell));
        var face = PhoneWidgets.Face(rt, Palette.PanelRaised);
        var check = PhoneWidgets.Face(UiNodes.Node("Check", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), Palette.Accent.WithAlpha((byte)0x00), raycast: false);
        check.OutlineWidth = CheckOutline;
        check.OutlineColor = Palette.Accent;
        var icon = UiNodes.Node("Icon", rt, new Vector2(0.1f), new Vector2(0.9f), Vector2.Zero, Vector2.Zero).GameObject.AddComponent<RawImage>();
        icon.RaycastTarget = false;
        var item = rt.GameObject.AddComponent<CustomizationItemUI>();
        item.TargetGraphic = face;
        item.Graphic = check;
        item.ModelIcon = icon;
        item.SetIsOnWithoutNotify(false);
        return item;
    }
}
