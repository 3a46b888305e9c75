/*
 * Builds the question box from code: a panel holding the question on top, the answer field in the
 * middle and the send button with the character count at the bottom. Build stores each control in
 * the fields that Configure and the input handlers use, then returns the box hidden. Positions are
 * shares of the parent, with 0 at the bottom, so the box scales with the room it gets.
 */
using System.Numerics;
using Lounge.Engine.UI;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.Games.Word.Dededuzaz.Phone;

public sealed partial class ClientQuestionBoxUI
{
    public const string AnswerHintTerm = "DEDEDUZAZ/PHONE_ANSWER_HINT";
    public const string SendTerm = "DEDEDUZAZ/PHONE_SEND";
    /// <summary>
    /// The translation takes the typed length as {0} and the limit as {1}.
    /// </summary>
    public const string AnswerCountTerm = "DEDEDUZAZ/PHONE_ANSWER_COUNT";

    private const float FieldOutlineWidth = 3;

    /// <summary>A question to answer between the shares <paramref name="bottom"/> and <paramref name="top"/> of the parent: the question, the answer field with its character count, the sent answer and the send button, hidden.</summary>
    internal static ClientQuestionBoxUI Build(string name, RectTransform parent, float bottom, float top)
    {
        var rt = UiNodes.Node(name, parent, new Vector2(0.05f, bottom), new Vector2(0.95f, top), Vector2.Zero, Vector2.Zero);
        ThemeWidgets.Panel(rt);
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        var box = rt.GameObject.AddComponent<ClientQuestionBoxUI>();
        box._group = group;
        box._questionText = PlayerTexts.Phone(UiNodes.Node("Question", rt, new Vector2(0.04f, 0.56f), new Vector2(0.96f, 0.96f), Vector2.Zero, Vector2.Zero),
            TypeScale.PhoneBody, Palette.TextPrimary);

        var fieldRt = UiNodes.Node("Answer", rt, new Vector2(0.04f, 0.3f), new Vector2(0.96f, 0.52f), Vector2.Zero, Vector2.Zero);
        var fieldFace = UiNodes.Outlined(fieldRt, Palette.PanelRaised, Spacing.Button, FieldOutlineWidth, Palette.PanelOutline);
        // Negative, because it is added to the size of a fully stretched node: text and hint end
        // up inside the field's edge.
        var fieldInset = new Vector2(-Spacing.Of(6), -Spacing.Of(2));
        var typed = ThemeWidgets.Label(UiNodes.Node("Text", fieldRt, Vector2.Zero, Vector2.One, Vector2.Zero, fieldInset), "",
            TypeScale.PhoneBody, Palette.TextPrimary, TextAnchor.MiddleLeft, minSize: TypeScale.PhoneMinimum);
        // Markup typed by the player stays plain characters.
        typed.RichText = false;
        var hint = ThemeWidgets.Term(UiNodes.Node("Placeholder", fieldRt, Vector2.Zero, Vector2.One, Vector2.Zero, fieldInset),
            AnswerHintTerm, TypeScale.PhoneBody, Palette.TextMuted, TextAnchor.MiddleLeft, minSize: TypeScale.PhoneMinimum);
        var field = fieldRt.GameObject.AddComponent<InputField>();
        field.TextComponent = typed;
        field.Placeholder = hint;
        // ShowCount reads this limit back, so the count and the field can't disagree.
        field.CharacterLimit = PunchlineText.MaxLength;
        field.TargetGraphic = fieldFace;
        fieldRt.GameObject.AddComponent<FocusHighlight>();
        box._answerInputField = field;
        box._answerCountText = ThemeWidgets.Label(UiNodes.Node("Count", rt, new Vector2(0.77f, 0.04f), new Vector2(0.96f, 0.25f), Vector2.Zero, Vector2.Zero), "",
            TypeScale.PhoneMinimum, Palette.TextMuted, TextAnchor.MiddleRight, minSize: TypeScale.PhoneMinimum);
        box._answerCountText.GameObject.SetActive(false);

        // Spans 0.04 to 0.52, the room of both field and button, which are hidden once the answer
        // is sent.
        box._answerOutputText = PlayerTexts.Phone(UiNodes.Node("Sent", rt, new Vector2(0.04f, 0.04f), new Vector2(0.96f, 0.52f), Vector2.Zero, Vector2.Zero),
            TypeScale.PhoneBody, Palette.Accent);
        box._answerOutputText.GameObject.SetActive(false);

        var send = ThemeWidgets.Button("Send", rt, SendTerm, new Vector2(0, 0), primary: true, labelSize: TypeScale.PhoneButton);
        // Ends at 0.75, just left of the count, which starts at 0.77.
        send.Button.GetComponent<RectTransform>()!.Set(new Vector2(0.25f, 0.04f), new Vector2(0.75f, 0.25f), Vector2.Zero, Vector2.Zero);
        box._sendAnswerButton = send.Button;
        // SetGroup turns these three on again when a question is configured.
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        return box;
    }
}
