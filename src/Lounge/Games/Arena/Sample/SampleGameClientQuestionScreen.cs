/*
 * Shows the host's question on a phone and sends back a whole number. SetupScreen must first
 * accept a payload, because its question id travels with the answer; until then a press on the
 * button does nothing. A press with a valid number sends the QuestionAnswered event and then
 * closes the screen, while any other text leaves it open for another try.
 */
using Lounge.Engine;
using System.Globalization;
using Lounge.Engine.Logging;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
using Lounge.Party.MiniGame.Payloads;
using Lounge.Party.MiniGame.Phone;
using Lounge.Screens.Phone;

namespace Lounge.Games.Arena.Sample;

/// <summary>The sample's question on a phone: the host's question, a number field and an answer button that sends it and closes.</summary>
public sealed partial class SampleGameClientQuestionScreen : BaseClientGameScreen
{
    public const string NullPayloadError = "[SampleGameClientQuestionScreen.SetupScreen] Aborting: Payload is null";
    public const string BadPayloadError = "[SampleGameClientQuestionScreen.SetupScreen] Aborting: the payload is not a question";
    public const string QuestionLog = "[SampleGameClientQuestionScreen.SetupScreen] Question: {0}";
    public const string NotANumberError = "[SampleGameClientQuestionScreen.OnButtonClick_Answer] Aborting: Answer is not a number";

    /// <summary>The longest question text shown; a longer one is cut.</summary>
    public const int MaxQuestionTextLength = 200;

    internal Text? _questionText;
    internal InputField? _answerInputField;
    internal Button? _answerButton;

    [CloneIgnore] private QuestionData? _questionData;
    /// <summary>
    /// Keeps Awake from adding the click listener twice, which would run the answer handler twice
    /// per press. A copy does not inherit it, so it binds its own button.
    /// </summary>
    [CloneIgnore] private bool _bound;

    public QuestionData? Question => _questionData;

    public override string GetScreenId() => ScreenId;

    protected override void Awake()
    {
        base.Awake();
        if (_bound || !IsAlive(_answerButton)) return;
        _bound = true;
        _answerButton.OnClick.AddListener(OnButtonClick_Answer);
    }

    public override void SetupScreen(string? screenDataPayload)
    {
        // Set before the checks, so a refused payload also leaves the screen marked as configured,
        // with any earlier question kept.
        IsScreenConfigured = true;
        if (screenDataPayload is null)
        {
            Log.Error(NullPayloadError);
            return;
        }
        // JSON such as {} can parse and still carry no id, and an answer could not be matched to
        // its question without one.
        if (!screenDataPayload.FromJson(out QuestionData question) || question.QuestionId is null)
        {
            Log.Error(BadPayloadError);
            return;
        }
        _questionData = question;
        var text = LogText.Cut(question.QuestionText ?? "", MaxQuestionTextLength);
        if (IsAlive(_questionText)) _questionText.Content = text;
        Log.Info(QuestionLog, LogText.Quote(text));
        // Clears what was typed for an earlier question without raising the field's change event.
        if (IsAlive(_answerInputField)) _answerInputField.SetTextWithoutNotify("");
    }

    /// <summary>A whole number (white space around it and a leading sign allowed) in the 32-bit range; none otherwise.</summary>
    public static int? ParseAnswer(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) ? number : null;

    public void OnButtonClick_Answer()
    {
        if (_questionData is not { } question) return;
        // " -7 " gives -7, while an empty field, "1.5" and "3000000000" (above 2147483647) give
        // null and end here with nothing sent.
        if (ParseAnswer(_answerInputField?.Text) is not { } number)
        {
            Log.Error(NotANumberError);
            return;
        }
        ClientMiniGameController.DoesInstanceExist()?.SendEventToServer((int)SampleGameEventsEnum.QuestionAnswered, new AnswerData(question.QuestionId, number));
        ClientGameScreenController.DoesInstanceExist()?.CloseScreen(this);
    }
}
