/*
 * Takes one answer to one question and reports it once. Configure opens the field with the button
 * off, OnInputChanged updates the count and enables the button as soon as the text isn't blank,
 * and OnSendClicked swaps the field for the sent text and raises OnQuestionAnswered. IsConfigured
 * tells the phone screen whether the box is free for another question, and AnswerSent whether it
 * is done. The index given to Configure comes back unchanged with the answer.
 */
using System.Globalization;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
using Lounge.UI.Helpers;

namespace Lounge.Games.Word.Dededuzaz.Phone;

/// <summary>One question on the phone with the field for its answer; sends one answer per configuration.</summary>
public sealed partial class ClientQuestionBoxUI : Behaviour
{
    internal CanvasGroup? _group;
    internal Text? _questionText;
    internal InputField? _answerInputField;
    internal Text? _answerCountText;
    internal Text? _answerOutputText;
    internal Button? _sendAnswerButton;

    // Made at wake-up: a copy of the template starts without the template's delegates.
    private Action? _onSend;
    private Action<string>? _onValueChanged;
    /// <summary>
    /// -1 also stands for a question without a library index, so use IsConfigured to see whether
    /// the box is in use.
    /// </summary>
    private int _questionIndex = -1;

    /// <summary>Raised once per configuration with the question index and the typed text.</summary>
    public event Action<int, string>? OnQuestionAnswered;

    public int QuestionIndex => _questionIndex;

    public bool IsConfigured { get; private set; }

    public bool AnswerSent { get; private set; }

    protected override void Awake()
    {
        _onSend = OnSendClicked;
        _onValueChanged = OnInputChanged;
        _sendAnswerButton?.OnClick.AddListener(_onSend);
        _answerInputField?.OnValueChanged.AddListener(_onValueChanged);
    }

    protected override void OnDestroy()
    {
        // The controls may be destroyed before this component, and a box that never woke has no
        // delegates to remove.
        if (IsAlive(_sendAnswerButton) && _onSend is not null) _sendAnswerButton.OnClick.RemoveListener(_onSend);
        if (IsAlive(_answerInputField) && _onValueChanged is not null) _answerInputField.OnValueChanged.RemoveListener(_onValueChanged);
    }

    public void Configure(int questionIndex, string? questionText)
    {
        _questionIndex = questionIndex;
        if (_questionText is not null) _questionText.Content = questionText ?? "";
        if (_answerInputField is not null)
        {
            // No change event is raised here, so the button and the count are reset by hand below.
            _answerInputField.SetTextWithoutNotify("");
            _answerInputField.GameObject.SetActive(true);
        }
        if (_answerOutputText is not null)
        {
            _answerOutputText.Content = "";
            _answerOutputText.GameObject.SetActive(false);
        }
        if (_sendAnswerButton is not null)
        {
            _sendAnswerButton.GameObject.SetActive(true);
            _sendAnswerButton.Interactable = false;
        }
        IsConfigured = true;
        AnswerSent = false;
        // Must follow the reset of AnswerSent: ShowCount hides the count while that is true.
        ShowCount("");
        SetGroup(true);
    }

    private void OnInputChanged(string text)
    {
        ShowCount(text);
        // Spaces alone keep the button off, as do edits after sending.
        if (_sendAnswerButton is not null) _sendAnswerButton.Interactable = !AnswerSent && !string.IsNullOrWhiteSpace(text);
    }

    private void OnSendClicked()
    {
        var text = _answerInputField?.Text ?? "";
        // Checked again, so a click can't send a blank or second answer whatever the button's
        // state.
        if (AnswerSent || string.IsNullOrWhiteSpace(text)) return;
        _answerInputField?.DeactivateInputField();
        _answerInputField?.GameObject.SetActive(false);
        _answerCountText?.GameObject.SetActive(false);
        if (_answerOutputText is not null)
        {
            _answerOutputText.Content = text;
            _answerOutputText.GameObject.SetActive(true);
        }
        if (_sendAnswerButton is not null)
        {
            _sendAnswerButton.Interactable = false;
            _sendAnswerButton.GameObject.SetActive(false);
        }
        // Set before the event, because the screen's handler checks AnswerSent on its boxes to see
        // whether the player has finished.
        AnswerSent = true;
        OnQuestionAnswered?.Invoke(_questionIndex, text);
    }

    /// <summary>
    /// Frees the box: with IsConfigured false, the screen may give it the next question.
    /// </summary>
    public void Clear()
    {
        _questionIndex = -1;
        if (_questionText is not null) _questionText.Content = "";
        if (_answerInputField is not null)
        {
            _answerInputField.SetTextWithoutNotify("");
            _answerInputField.GameObject.SetActive(false);
        }
        if (_answerOutputText is not null)
        {
            _answerOutputText.Content = "";
            _answerOutputText.GameObject.SetActive(false);
        }
        _sendAnswerButton?.GameObject.SetActive(false);
        _answerCountText?.GameObject.SetActive(false);
        IsConfigured = false;
        AnswerSent = false;
        SetGroup(false);
    }

    // How much of the field's limit is used, shown while the answer is being written ("87/120").
    private void ShowCount(string text)
    {
        if (_answerCountText is null) return;
        var limit = _answerInputField?.CharacterLimit ?? 0;
        // A limit of 0, or no field at all, means there is nothing to count against, so the count
        // is hidden.
        var shown = !AnswerSent && limit > 0;
        _answerCountText.GameObject.SetActive(shown);
        if (shown) _answerCountText.Content = string.Format(CultureInfo.InvariantCulture, LocalizationUtils.Translate(AnswerCountTerm), text.Length, limit);
    }

    private void SetGroup(bool on)
    {
        if (_group is null) return;
        _group.Alpha = on ? 1f : 0f;
        _group.Interactable = on;
        _group.BlocksRaycasts = on;
    }
}
