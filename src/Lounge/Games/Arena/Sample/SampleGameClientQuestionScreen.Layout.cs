/*
 * Builds the phone question screen's template in portrait and hands its label, number field and
 * button to the screen component. SampleGame registers Build under BlueprintKey, and the other
 * half of the class works through the fields filled here: SetupScreen writes the label and empties
 * the field, and Awake binds the button.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Typography;
using Lounge.Screens.Phone;
using Lounge.UI.Layout;
using Lounge.UI.Screens;
using Lounge.UI.Theme;

namespace Lounge.Games.Arena.Sample;

public sealed partial class SampleGameClientQuestionScreen
{
    public const string BlueprintKey = "bp/sample-question-phone";
    public const string ScreenId = "SampleGame_ClientQuestion";
    public const string AnswerHintTerm = "SAMPLE/ANSWER_HINT";
    public const string AnswerButtonTerm = "SAMPLE/ANSWER";
    /// <summary>
    /// The longest 32-bit number, -2147483648, takes 11 characters, so each one fits. Twelve digits
    /// such as 999999999999 also fit but overflow, and ParseAnswer turns them down.
    /// </summary>
    public const int AnswerCharacterLimit = 12;

    private static readonly Vector2 AnswerButtonSize = new(600, 200);
    private const float QuestionInset = 80;

    /// <summary>The phone screen's template (portrait): the question, the number field and the answer button.</summary>
    internal static void Build(GameObject root)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Stretch();
        root.AddComponent<CanvasGroup>();
        var screen = root.AddComponent<SampleGameClientQuestionScreen>();
        screen._screenConfiguration = Framework.Core.AssetLoader.Load<ZelkScreenConfiguration>(SampleGame.PhoneScreenConfigurationKey);
        ThemeWidgets.Panel(UiNodes.Node("Backdrop", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero)).RaycastTarget = true;
        // Starts empty because SetupScreen writes the question. The band from 0.66 to 0.86 of the
        // height stays above the button at 0.3.
        screen._questionText = ThemeWidgets.Label(UiNodes.Node("Question", rt, new Vector2(0, 0.66f), new Vector2(1, 0.86f), Vector2.Zero, new Vector2(-QuestionInset, 0)), "",
            TypeScale.PhoneTitle, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum);
        screen._answerInputField = PhoneWidgets.Field(rt, "Answer", AnswerHintTerm, 0.5f, AnswerCharacterLimit);
        var button = ThemeWidgets.Button("AnswerButton", rt, AnswerButtonTerm, AnswerButtonSize, primary: true, labelSize: TypeScale.PhoneButton);
        ((RectTransform)button.Button.Transform).Set(new Vector2(0.5f, 0.3f), new Vector2(0.5f, 0.3f), Vector2.Zero, AnswerButtonSize);
        screen._answerButton = button.Button;
    }
}
