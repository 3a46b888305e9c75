/*
 * Assembles the phone screen in code and wires its parts straight into the fields of
 * PunchlineClientScreen. Register ties Build to BlueprintKey, so it has to run before the screen
 * is requested by that key. Build lays five groups over the same full area: stand-by, answer,
 * vote, bonus vote and clock. Each starts invisible and deaf to input, and a group must be
 * switched on before the player sees it. The helpers below produce the repeated pieces: groups,
 * player-written text, option buttons and question boxes.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Party.MiniGame;
using Lounge.Screens.Theme;
using Lounge.UI.Controls;
using Lounge.UI.Layout;
using Lounge.UI.Screens;

namespace Lounge.Games.Word.Dededuzaz;

/// <summary>Builds the phone screen's template: stand-by, clock, two question boxes, the two-answer vote and the bonus options.</summary>
public static class PunchlineClientScreenBlueprint
{
    public const string BlueprintKey = "Blueprint_PunchlineClientScreen";
    /// <summary>
    /// Eight rows are what the layout in Build can hold: a ninth would run from 0.08 down to
    /// -0.005, past the bottom of the screen.
    /// </summary>
    public const int BonusOptionCount = 8;

    public static void Register() => ScreenBlueprints.Register(BlueprintKey, Build);

    /// <summary>
    /// Heights are anchor fractions of the parent, growing upwards, so the first question box at
    /// 0.56 to 0.9 sits above the second at 0.18 to 0.52.
    /// </summary>
    internal static void Build(GameObject root)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Stretch();
        ThemeWidgets.Background(rt);
        var screen = root.AddComponent<PunchlineClientScreen>();
        screen.ScreenConfiguration = AssetLoader.Load<ZelkScreenConfiguration>(DededuzazScene.PhoneScreenKey);

        var standBy = Group("StandBy", rt);
        ThemeWidgets.Term(ThemeWidgets.Rect("Text", standBy.RectTransform(), new Vector2(0.08f, 0.35f), new Vector2(0.92f, 0.65f), Vector2.Zero, Vector2.Zero),
            "DEDEDUZAZ/PHONE_STANDBY", TypeScale.PhoneTitle, Palette.TextSecondary, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum).WrapText();
        screen._standByGroup = standBy;

        var answer = Group("Answer", rt);
        screen._question1BoxUI = QuestionBox("Question1", answer.RectTransform(), 0.56f, 0.9f);
        screen._question2BoxUI = QuestionBox("Question2", answer.RectTransform(), 0.18f, 0.52f);
        screen._answerGroup = answer;

        var vote = Group("Vote", rt);
        var vrt = vote.RectTransform();
        screen._questionVoteText = PlayerText(ThemeWidgets.Rect("Question", vrt, new Vector2(0.06f, 0.7f), new Vector2(0.94f, 0.9f), Vector2.Zero, Vector2.Zero),
            TypeScale.PhoneBody, Palette.TextSecondary);
        // The vote box sits on the group's own object and receives both buttons with their labels.
        // The two options share a height of 0.24 with a gap of 0.04 between them, below the
        // question text that starts at 0.7.
        var box = vrt.GameObject.AddComponent<ClientVoteBoxUI>();
        (box._vote1Button, box._option1Text) = OptionButton("Option1", vrt, 0.42f, 0.66f);
        (box._vote2Button, box._option2Text) = OptionButton("Option2", vrt, 0.14f, 0.38f);
        screen._voteBoxUI = box;
        screen._voteGroup = vote;

        var bonus = Group("BonusVote", rt);
        var brt = bonus.RectTransform();
        ThemeWidgets.Term(ThemeWidgets.Rect("Header", brt, new Vector2(0.06f, 0.86f), new Vector2(0.94f, 0.92f), Vector2.Zero, Vector2.Zero),
            "DEDEDUZAZ/PHONE_CHOOSE", TypeScale.PhoneBody, Palette.TextSecondary, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum);
        for (var i = 0; i < BonusOptionCount; i++)
        {
            // Rows step down by 0.095 and are 0.085 high, leaving a gap of 0.01. Row 0 spans 0.755
            // to 0.84, just under the header, and row 7 spans 0.09 to 0.175.
            var top = 0.84f - i * 0.095f;
            var (button, text) = OptionButton("BonusOption" + i, brt, top - 0.085f, top);
            // These rows are much lower than the two-answer buttons, so the button size set by
            // OptionButton is replaced. The maximum is set along with the size so that fitting
            // cannot grow the text back.
            text.FontSize = text.FontSizeMax = TypeScale.PhoneBody;
            var item = button.GameObject.AddComponent<ClientBonusRoundVoteOptionUI>();
            item._optionText = text;
            item._sendVoteButton = button;
            // Rows start inactive, so one that gets no option leaves no empty button on the phone.
            button.GameObject.SetActive(false);
            // Added from top to bottom, so the list index equals the row number in the button's
            // name.
            screen._bonusRoundVoteOptionsUI.Add(item);
        }
        screen._bonusVoteGroup = bonus;

        // The clock has a group of its own, so it can be shown along with either the answer boxes
        // or a vote.
        var clock = Group("Clock", rt);
        var crt = ThemeWidgets.Rect("Dial", clock.RectTransform(), new Vector2(0.5f, 0.955f), new Vector2(0.5f, 0.955f), Vector2.Zero, new Vector2(150, 150));
        var back = crt.GameObject.AddComponent<Image>();
        back.Color = Palette.Panel;
        // Half of the dial's 150 units, which turns the square into a circle.
        back.CornerRadii = Lounge.Engine.Rendering.CornerRadii.Uniform(75);
        // Stretched over the dial but 16 units smaller each way, so the bar measures 134 across
        // and leaves a rim of the back visible.
        var barRt = ThemeWidgets.Rect("Bar", crt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-16, -16));
        var bar = barRt.GameObject.AddComponent<Image>();
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Radial360;
        bar.FillOrigin = 2;
        bar.Color = Palette.Accent;
        var seconds = ThemeWidgets.Label(ThemeWidgets.Rect("Seconds", crt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "",
            TypeScale.PhoneBody, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum);
        var clockUi = crt.GameObject.AddComponent<ZarizClockUI>();
        clockUi._clockTransform = crt;
        clockUi._clockBarImage = bar;
        // Same colour as the bar is built with, so the dial doesn't change colour when the clock
        // first applies its normal state.
        clockUi._clockBarNormalColor = Palette.Accent;
        clockUi._clockBarEndingColor = Palette.Danger;
        clockUi._clockDisabledColor = Palette.TextMuted;
        screen._clockUI = clockUi;
        screen._clockSecondsText = seconds;
        screen._clockGroup = clock;
    }

    /// <summary>
    /// The groups cover one another completely, so being transparent is not enough: with
    /// BlocksRaycasts off, a hidden group cannot catch taps meant for the visible one.
    /// </summary>
    private static CanvasGroup Group(string name, RectTransform parent)
    {
        var group = ThemeWidgets.Rect(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        return group;
    }

    /// <summary>
    /// The null-forgiving mark relies on Group, which puts the CanvasGroup on an object that
    /// already has a RectTransform.
    /// </summary>
    private static RectTransform RectTransform(this CanvasGroup group) => group.GameObject.GetComponent<RectTransform>()!;

    private static Text WrapText(this Text text)
    {
        text.WrappingEnabled = true;
        return text;
    }

    // Player-written text: markup shown as typed.
    private static Text PlayerText(RectTransform rt, float size, Color color)
    {
        var text = ThemeWidgets.Label(rt, "", size, color, TextAnchor.MiddleCenter, minSize: TypeScale.PhoneMinimum);
        text.RichText = false;
        text.WrappingEnabled = true;
        return text;
    }

    /// <summary>
    /// Returns the label along with the button because callers store both. The name serves as the
    /// object's name and as the button name.
    /// </summary>
    private static (Button Button, Text Text) OptionButton(string name, RectTransform parent, float bottom, float top)
    {
        var rt = ThemeWidgets.Rect(name, parent, new Vector2(0.06f, bottom), new Vector2(0.94f, top), Vector2.Zero, Vector2.Zero);
        var face = rt.GameObject.AddComponent<Image>();
        // White leaves the colours of the block below untinted.
        face.Color = Color.White;
        face.CornerRadii = Spacing.Button;
        var button = rt.GameObject.AddComponent<ZelkButton>();
        button._buttonName = name;
        button.TargetGraphic = face;
        // Normal, highlighted and selected share one colour, so the face changes only when pressed
        // or disabled and doesn't stay lit after a tap.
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
        var text = PlayerText(ThemeWidgets.Rect("Text", rt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-48, -24)), TypeScale.PhoneButton, Palette.TextPrimary);
        return (button, text);
    }

    /// <summary>
    /// Builds one question with its input field, send button and sent-answer text. The box has a
    /// CanvasGroup of its own, also hidden at first, so both it and the surrounding answer group
    /// must be switched on before it shows.
    /// </summary>
    private static ClientQuestionBoxUI QuestionBox(string name, RectTransform parent, float bottom, float top)
    {
        var rt = ThemeWidgets.Rect(name, parent, new Vector2(0.05f, bottom), new Vector2(0.95f, top), Vector2.Zero, Vector2.Zero);
        ThemeWidgets.Panel(rt);
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        var box = rt.GameObject.AddComponent<ClientQuestionBoxUI>();
        box._group = group;
        box._questionText = PlayerText(ThemeWidgets.Rect("Question", rt, new Vector2(0.04f, 0.56f), new Vector2(0.96f, 0.96f), Vector2.Zero, Vector2.Zero),
            TypeScale.PhoneBody, Palette.TextPrimary);

        var fieldRt = ThemeWidgets.Rect("Answer", rt, new Vector2(0.04f, 0.3f), new Vector2(0.96f, 0.52f), Vector2.Zero, Vector2.Zero);
        var fieldFace = UiNodes.Outlined(fieldRt, Palette.PanelRaised, Spacing.Button, 3, Palette.PanelOutline);
        var typed = ThemeWidgets.Label(ThemeWidgets.Rect("Text", fieldRt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-48, -16)), "",
            TypeScale.PhoneBody, Palette.TextPrimary, TextAnchor.MiddleLeft, minSize: TypeScale.PhoneMinimum);
        // Typed markup stays visible as characters, matching how PlayerText shows the answer once
        // sent.
        typed.RichText = false;
        var hint = ThemeWidgets.Term(ThemeWidgets.Rect("Placeholder", fieldRt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-48, -16)),
            "DEDEDUZAZ/PHONE_ANSWER_HINT", TypeScale.PhoneBody, Palette.TextMuted, TextAnchor.MiddleLeft, minSize: TypeScale.PhoneMinimum);
        var field = fieldRt.GameObject.AddComponent<InputField>();
        field.TextComponent = typed;
        field.Placeholder = hint;
        // The limit comes from PunchlineText, so a change to the allowed answer length belongs
        // there.
        field.CharacterLimit = PunchlineText.MaxLength;
        field.TargetGraphic = fieldFace;
        fieldRt.GameObject.AddComponent<FocusHighlight>();
        box._answerInputField = field;

        // Spans 0.04 to 0.52, the same area as the input field and send button together. It starts
        // inactive because it takes their place; showing all three would overlap them.
        box._answerOutputText = PlayerText(ThemeWidgets.Rect("Sent", rt, new Vector2(0.04f, 0.04f), new Vector2(0.96f, 0.52f), Vector2.Zero, Vector2.Zero),
            TypeScale.PhoneBody, Palette.Accent);
        box._answerOutputText.GameObject.SetActive(false);

        var send = ThemeWidgets.Button("Send", rt, "DEDEDUZAZ/PHONE_SEND", new Vector2(0, 0), primary: true, labelSize: TypeScale.PhoneButton);
        // Replaces the zero size passed at creation: with no offsets the button fills its anchors,
        // the middle half of the box below the input field.
        send.Button.GetComponent<RectTransform>()!.Set(new Vector2(0.25f, 0.04f), new Vector2(0.75f, 0.25f), Vector2.Zero, Vector2.Zero);
        box._sendAnswerButton = send.Button;
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        return box;
    }
}
