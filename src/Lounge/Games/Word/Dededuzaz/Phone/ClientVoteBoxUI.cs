/*
 * Offers two answers and reports which one was tapped. Configure fills the texts and enables both
 * buttons; a tap runs Vote with 0 or 1, which raises OnQuestionVoted with the stored question
 * index. The phone screen sends that vote on and takes the buttons' group away, and Clear leaves
 * both buttons off until the next Configure.
 */
using Lounge.Engine;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
namespace Lounge.Games.Word.Dededuzaz.Phone;

/// <summary>
/// The option is 0 for the first answer and 1 for the second.
/// </summary>
public delegate void QuestionVotedHandler(int questionIndex, int voteOptionIndex);

/// <summary>The two answers of a face-off on the phone, one button each.</summary>
public sealed class ClientVoteBoxUI : Behaviour
{
    internal Text? _option1Text;
    internal Text? _option2Text;
    internal Button? _vote1Button;
    internal Button? _vote2Button;

    // Made at wake-up: a copy of the template starts without the template's delegates.
    private Action? _onVote1;
    private Action? _onVote2;
    private int _questionIndex = -1;

    public event QuestionVotedHandler? OnQuestionVoted;

    public int QuestionIndex => _questionIndex;

    protected override void Awake()
    {
        // Kept in fields because OnDestroy has to remove the very same delegates; a new lambda
        // would not match.
        _onVote1 = () => Vote(0);
        _onVote2 = () => Vote(1);
        _vote1Button?.OnClick.AddListener(_onVote1);
        _vote2Button?.OnClick.AddListener(_onVote2);
    }

    protected override void OnDestroy()
    {
        if (IsAlive(_vote1Button) && _onVote1 is not null) _vote1Button.OnClick.RemoveListener(_onVote1);
        if (IsAlive(_vote2Button) && _onVote2 is not null) _vote2Button.OnClick.RemoveListener(_onVote2);
    }

    public void Configure(int questionIndex, string? option1Text, string? option2Text)
    {
        _questionIndex = questionIndex;
        if (_option1Text is not null) _option1Text.Content = option1Text ?? "";
        if (_option2Text is not null) _option2Text.Content = option2Text ?? "";
        SetButtons(true);
    }

    private void Vote(int option)
    {
        var button = option == 0 ? _vote1Button : _vote2Button;
        if (button is not { Interactable: true }) return;
        // Off before the event, so a second tap on this button stops at the check above.
        button.Interactable = false;
        OnQuestionVoted?.Invoke(_questionIndex, option);
    }

    public void Clear()
    {
        _questionIndex = -1;
        if (_option1Text is not null) _option1Text.Content = "";
        if (_option2Text is not null) _option2Text.Content = "";
        SetButtons(false);
    }

    private void SetButtons(bool on)
    {
        if (_vote1Button is not null) _vote1Button.Interactable = on;
        if (_vote2Button is not null) _vote2Button.Interactable = on;
    }
}
