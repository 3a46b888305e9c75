/*
 * Builds the phone screen's template from code. Build adds the screen component to the root, then
 * makes one full-size group for each view and stores the groups and their controls in the screen's
 * fields. Each group starts transparent and without input; at run time the screen fades them in
 * and out as phases and messages arrive, so views may share the same area. The helpers
 * HiddenGroup, Rt and OptionButton keep groups and vote buttons alike. Event handlers are not
 * attached here but when the screen wakes or is set up.
 */
using Lounge.Games.Word.Common;
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Party.MiniGame;
using Lounge.UI.Controls;
using Lounge.UI.Screens;
using Lounge.UI.Theme;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.Games.Word.Dededuzaz.Phone;

public sealed partial class PunchlineClientScreen
{
    public const string BlueprintKey = "Blueprint_PunchlineClientScreen";
    public const string StandByTerm = "DEDEDUZAZ/PHONE_STANDBY";
    public const string ChooseTerm = "DEDEDUZAZ/PHONE_CHOOSE";
    /// <summary>
    /// Upper limit of bonus entries a phone can show: the screen logs an error and drops those
    /// beyond it.
    /// </summary>
    public const int BonusOptionCount = 8;

    /// <summary>Share of the screen's height from one bonus option's top to the next, and an option's own height.</summary>
    private const float BonusOptionStep = 0.095f, BonusOptionHeight = 0.085f;

    /// <summary>
    /// Width and height of the round dial; half of it is the corner radius that makes the square a
    /// circle.
    /// </summary>
    private const float DialSide = 150;
    private const float DialRingWidth = 14;

    /// <summary>The phone screen's template: stand-by, clock, two question boxes, the two-answer vote and the bonus options, each a hidden group.</summary>
    internal static void Build(GameObject root)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Stretch();
        ThemeWidgets.Background(rt);
        var screen = root.AddComponent<PunchlineClientScreen>();
        screen.ScreenConfiguration = AssetLoader.Load<ZelkScreenConfiguration>(DededuzazScene.PhoneScreenKey);

        // Stand-by and clock are faded without turning input on, so they don't take touches; the
        // other three groups also get input when shown.
        var standBy = HiddenGroup("StandBy", rt);
        ThemeWidgets.Term(UiNodes.Node("Text", Rt(standBy), new Vector2(0.08f, 0.35f), new Vector2(0.92f, 0.65f), Vector2.Zero, Vector2.Zero),
            StandByTerm, TypeScale.PhoneTitle, Palette.TextSecondary, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum).WrappingEnabled = true;
        screen._standByGroup = standBy;

        var answer = HiddenGroup("Answer", rt);
        // The first question takes the upper box and the second the lower, with a gap of 0.04
        // between 0.52 and 0.56.
        screen._question1BoxUI = ClientQuestionBoxUI.Build("Question1", Rt(answer), 0.56f, 0.9f);
        screen._question2BoxUI = ClientQuestionBoxUI.Build("Question2", Rt(answer), 0.18f, 0.52f);
        screen._answerGroup = answer;

        var vote = HiddenGroup("Vote", rt);
        var vrt = Rt(vote);
        screen._questionVoteText = PlayerTexts.Phone(UiNodes.Node("Question", vrt, new Vector2(0.06f, 0.7f), new Vector2(0.94f, 0.9f), Vector2.Zero, Vector2.Zero),
            TypeScale.PhoneBody, Palette.TextSecondary);
        var box = vrt.GameObject.AddComponent<ClientVoteBoxUI>();
        (box._vote1Button, box._option1Text) = OptionButton("Option1", vrt, 0.42f, 0.66f);
        (box._vote2Button, box._option2Text) = OptionButton("Option2", vrt, 0.14f, 0.38f);
        screen._voteBoxUI = box;
        screen._voteGroup = vote;

        var bonus = HiddenGroup("BonusVote", rt);
        var brt = Rt(bonus);
        ThemeWidgets.Term(UiNodes.Node("Header", brt, new Vector2(0.06f, 0.86f), new Vector2(0.94f, 0.92f), Vector2.Zero, Vector2.Zero),
            ChooseTerm, TypeScale.PhoneBody, Palette.TextSecondary, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum);
        // Option 0 spans 0.755 to 0.84 and option 7 spans 0.09 to 0.175, so eight fit with gaps of
        // 0.01; a larger count would run off the bottom.
        for (var i = 0; i < BonusOptionCount; i++)
        {
            var top = 0.84f - i * BonusOptionStep;
            var (button, text) = OptionButton("BonusOption" + i, brt, top - BonusOptionHeight, top);
            // Replaces the PhoneButton size set by OptionButton, also as the upper limit for
            // fitting.
            text.FontSize = text.FontSizeMax = TypeScale.PhoneBody;
            var item = button.GameObject.AddComponent<ClientBonusRoundVoteOptionUI>();
            item._optionText = text;
            item._sendVoteButton = button;
            // Stays inactive until SetBonusRoundVoteOptions gives the item an entry; spare items
            // remain hidden.
            button.GameObject.SetActive(false);
            // The order here is the order in which entries are filled in, top to bottom.
            screen._bonusRoundVoteOptionsUI.Add(item);
        }
        screen._bonusVoteGroup = bonus;

        var clock = HiddenGroup("Clock", rt);
        // Both anchors are the same point, so the dial keeps its fixed size while the point
        // follows the screen.
        var crt = UiNodes.Node("Dial", Rt(clock), new Vector2(0.5f, 0.955f), new Vector2(0.5f, 0.955f), Vector2.Zero, new Vector2(DialSide, DialSide));
        var back = crt.GameObject.AddComponent<Image>();
        back.Color = Palette.Panel;
        back.CornerRadii = CornerRadii.Uniform(DialSide / 2);
        // Stretched over the dial and then shrunk, which leaves a rim of the panel colour around
        // the bar.
        var barRt = UiNodes.Node("Bar", crt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-Spacing.Of(2), -Spacing.Of(2)));
        var bar = barRt.GameObject.AddComponent<Image>();
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Radial360;
        bar.FillOrigin = 2;
        bar.Color = Palette.Accent;
        bar.RaycastTarget = false;
        // A ring that empties around the seconds.
        bar.Texture = ProceduralTextures.Ring((int)DialSide, DialRingWidth);
        bar.CornerRadii = CornerRadii.Uniform(DialSide / 2);
        var seconds = ThemeWidgets.Label(UiNodes.Node("Seconds", crt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "",
            TypeScale.PhoneBody, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum);
        var clockUi = crt.GameObject.AddComponent<ZarizClockUI>().WithSounds();
        clockUi._clockTransform = crt;
        clockUi._clockBarImage = bar;
        clockUi._clockBarNormalColor = Palette.Accent;
        clockUi._clockBarEndingColor = Palette.Danger;
        clockUi._clockDisabledColor = Palette.TextMuted;
        screen._clockUI = clockUi;
        // The screen's Update writes the seconds; the clock component gets the bar and its
        // colours.
        screen._clockSecondsText = seconds;
        screen._clockGroup = clock;
    }

    /// <summary>
    /// Covers the whole parent. Alpha alone would leave an invisible group that still catches
    /// touches, so input and raycasts are off too.
    /// </summary>
    private static CanvasGroup HiddenGroup(string name, RectTransform parent)
    {
        var group = UiNodes.Node(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        return group;
    }

    private static RectTransform Rt(CanvasGroup group) => group.GameObject.GetComponent<RectTransform>()!;

    private static (Button Button, Text Text) OptionButton(string name, RectTransform parent, float bottom, float top)
    {
        var rt = UiNodes.Node(name, parent, new Vector2(0.06f, bottom), new Vector2(0.94f, top), Vector2.Zero, Vector2.Zero);
        var face = rt.GameObject.AddComponent<Image>();
        face.Color = Color.White;
        face.CornerRadii = Spacing.Button;
        var button = rt.GameObject.AddComponent<ZelkButton>();
        button._buttonName = name;
        button.TargetGraphic = face;
        // Normal, highlighted and selected share a colour, so the face changes just when pressed
        // or disabled.
        button.Colors = ColorBlock.DefaultColorBlock with
        {
            NormalColor = Palette.PanelRaised,
            HighlightedColor = Palette.PanelRaised,
            SelectedColor = Palette.PanelRaised,
            PressedColor = Palette.AccentPressed,
            DisabledColor = Palette.Panel,
            FadeDuration = 0.1f,
        };
        rt.GameObject.AddComponent<FocusHighlight>();
        var text = PlayerTexts.Phone(UiNodes.Node("Text", rt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-Spacing.Of(6), -Spacing.Of(3))), TypeScale.PhoneButton, Palette.TextPrimary);
        return (button, text);
    }
}
