using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.UI.Controls;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;

namespace Lounge.UI.Dialogs;

/// <summary>
/// Builds the pre-placed dialog in the theme: the scrim over the screen and a landscape and a portrait preset, each a
/// raised rounded panel with its title on a darker strip and the theme's buttons, the focused one on the accent
/// colour with the theme's focus.
/// </summary>
public static class CustomDialogScene
{
    public const string DialogName = "CustomDialog";

    /// <summary>Builds the dialog inactive under the parent (the always-on-top canvas).</summary>
    public static CustomDialogModalScreen Build(Transform parent)
    {
        var rt = UiNodes.Stretched(DialogName, parent);
        rt.GameObject.SetActive(false);
        UiNodes.Image(rt, Palette.Scrim);
        var dialog = rt.GameObject.AddComponent<CustomDialogModalScreen>();
        dialog._presets[CustomDialogModalScreen.LandscapePreset] = BuildPreset("Landscape", rt, new Vector2(1120, 600), new Vector2(300, 90), HostType);
        dialog._presets[CustomDialogModalScreen.PortraitPreset] = BuildPreset("Portrait", rt, new Vector2(940, 1000), new Vector2(400, 130), PhoneType);
        return dialog;
    }

    /// <summary>Text sizes of a preset: title, description, button labels and the least any of them shrinks to.</summary>
    private readonly record struct TypeSizes(float Title, float Text, float Button, float Minimum);

    private static readonly TypeSizes HostType = new(TypeScale.Heading, 36, 34, TypeScale.HostMinimum);

    /// <summary>
    /// The portrait preset is the phone's: its texts start at the phone's sizes (22 px body in a 450-wide window); a
    /// long description may shrink below the phone minimum rather than be cut.
    /// </summary>
    private static readonly TypeSizes PhoneType = new(TypeScale.PhoneBody * 1.2f, TypeScale.PhoneBody, TypeScale.PhoneBody, TypeScale.PhoneMinimum);

    private const float LongDescriptionMinimum = 20;

    private static CustomDialogModalScreenPreset BuildPreset(string name, RectTransform parent, Vector2 bodySize, Vector2 buttonSize, TypeSizes type)
    {
        var rt = UiNodes.Stretched(name, parent);
        var body = UiNodes.Centered("Body", rt, bodySize);
        ThemeWidgets.Panel(body, raised: true).RaycastTarget = true;

        var titleBox = UiNodes.Node("TitleBox", body, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -60), new Vector2(0, 120));
        UiNodes.Image(titleBox, Palette.Panel, raycastTarget: false).CornerRadii = new CornerRadii(Spacing.PanelRadius, Spacing.PanelRadius, 0, 0);
        var titleRt = UiNodes.Stretched("Title", titleBox);
        titleRt.OffsetMin = new Vector2(40, 0);
        titleRt.OffsetMax = new Vector2(-40, 0);
        var title = FitInBox(UiNodes.Text(titleRt, "", type.Title, Palette.TextPrimary, TextAnchor.MiddleCenter), type.Minimum);
        title.Font = ThemeFonts.Bold;

        var pictureRt = UiNodes.Node("Picture", body, new Vector2(0, 1), new Vector2(0, 1), new Vector2(130, -230), new Vector2(180, 180));
        var picture = UiNodes.Image(pictureRt, Color.White, raycastTarget: false);
        pictureRt.GameObject.SetActive(false);

        var descriptionRt = UiNodes.Stretched("Description", body);
        descriptionRt.OffsetMin = new Vector2(50, buttonSize.Y + 70);
        descriptionRt.OffsetMax = new Vector2(-50, -150);
        var description = FitInBox(UiNodes.Text(descriptionRt, "", type.Text, Palette.TextPrimary, TextAnchor.MiddleCenter), LongDescriptionMinimum);

        var row = UiNodes.Node("Buttons", body, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, buttonSize.Y / 2 + 40), new Vector2(-60, buttonSize.Y));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 28;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;

        var preset = rt.GameObject.AddComponent<CustomDialogModalScreenPreset>();
        preset._title = title;
        preset._description = description;
        preset._image = picture;
        preset._titleBox = titleBox.GameObject;
        // Only the focused button wears the accent: the primary one rests on a lighter face with an accent label.
        preset._buttonContainedBlueprint = BuildButton("Button_Contained", row, buttonSize, type, Palette.SecondaryButton.WithAlpha((byte)0x40), Palette.SecondaryButton.WithAlpha((byte)0x60), Palette.Accent);
        preset._buttonOutlinedBlueprint = BuildButton("Button_Outlined", row, buttonSize, type, Palette.SecondaryButton, Palette.SecondaryButton.WithAlpha((byte)0x48), Palette.TextPrimary);
        preset._buttonTextBlueprint = BuildButton("Button_Text", row, buttonSize, type, Palette.SecondaryButton.WithAlpha((byte)0), Palette.SecondaryButton, Palette.TextSecondary);
        var voice = rt.GameObject.AddComponent<AudioSource>();
        voice.OutputAudioMixerGroup = AudioMixer.Default.FindGroup(AudioMixer.NarrationGroupName);
        preset._audioSource = voice;
        return preset;
    }

    /// <summary>
    /// A button template of the theme: rounded, its face its resting colour (a lighter one under the pointer), and
    /// while focused the accent fill under a dark label with the theme's focus outline and scale, so that the focused
    /// one, and only it, stands out.
    /// </summary>
    private static CustomDialogButtonReferences BuildButton(string name, RectTransform row, Vector2 size, TypeSizes type, Color face, Color hover, Color textColor)
    {
        var rt = UiNodes.Node(name, row, default, default, default, size);
        var element = rt.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = size.X;
        element.PreferredHeight = size.Y;
        var bg = UiNodes.Image(rt, Color.White);
        bg.CornerRadii = Spacing.Button;
        var button = rt.GameObject.AddComponent<ZelkButton>();
        button._trackAnalyticsEvents = true;
        button.TargetGraphic = bg;
        button.Colors = ColorBlock.DefaultColorBlock with
        {
            NormalColor = face,
            HighlightedColor = hover,
            SelectedColor = Palette.Accent,
            PressedColor = Palette.AccentPressed,
            DisabledColor = face.WithAlpha((byte)(face.A / 2)),
        };
        var focus = rt.GameObject.AddComponent<FocusHighlight>();
        var textRt = UiNodes.Stretched("Text", rt);
        textRt.OffsetMin = new Vector2(Spacing.Of(2), 0);
        textRt.OffsetMax = new Vector2(-Spacing.Of(2), 0);
        var text = FitInBox(UiNodes.Text(textRt, "", type.Button, textColor, TextAnchor.MiddleCenter), type.Minimum);
        text.Font = ThemeFonts.Bold;
        var references = rt.GameObject.AddComponent<CustomDialogButtonReferences>();
        references._button = button;
        references._buttonBg = bg;
        references._buttonText = text;
        references._focus = focus;
        return references;
    }

    /// <summary>
    /// A text in a box of fixed size shrinks to fit it, down to the smallest size given; what still does not fit
    /// ends in an ellipsis instead of running over the title and buttons.
    /// </summary>
    private static Text FitInBox(Text text, float minSize)
    {
        text.FontSizeMax = text.FontSize;
        text.FontSizeMin = minSize;
        text.EnableAutoSizing = true;
        text.OverflowMode = TextOverflowMode.Ellipsis;
        return text;
    }
}
