/*
 * Lets a phone player vote for one bonus entry. Configure stores the id to send and arms the
 * button; a tap then locks the option and raises OnVoteSelected, which the phone screen listens
 * to. Clear makes it unconfigured again, and the screen uses IsConfigured to decide which options
 * are shown.
 */
using Lounge.Engine;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
namespace Lounge.Games.Word.Dededuzaz.Phone;

/// <summary>One bonus-round option on the phone (another player's question or answer); one tap votes for it.</summary>
public sealed class ClientBonusRoundVoteOptionUI : Behaviour
{
    internal Text? _optionText;
    internal Button? _sendVoteButton;

    // Made at wake-up: a copy of the template starts without the template's delegates.
    private Action? _onClick;
    /// <summary>
    /// The value handed to Configure, here the author's connection id, not a position in the list.
    /// </summary>
    private int _voteIndex = -1;

    public event Action<int>? OnVoteSelected;

    public int VoteIndex => _voteIndex;

    public bool IsConfigured { get; private set; }

    public bool VoteSent { get; private set; }

    public string OptionText => _optionText?.Content ?? "";

    protected override void Awake()
    {
        _onClick = OnClicked;
        _sendVoteButton?.OnClick.AddListener(_onClick);
    }

    protected override void OnDestroy()
    {
        if (IsAlive(_sendVoteButton) && _onClick is not null) _sendVoteButton.OnClick.RemoveListener(_onClick);
    }

    public void Configure(int voteIndex, string? text)
    {
        _voteIndex = voteIndex;
        if (_optionText is not null) _optionText.Content = text ?? "";
        if (_sendVoteButton is not null) _sendVoteButton.Interactable = true;
        IsConfigured = true;
        VoteSent = false;
    }

    private void OnClicked()
    {
        // An option that is cleared or has already voted ignores the tap.
        if (!IsConfigured || VoteSent) return;
        if (_sendVoteButton is not null) _sendVoteButton.Interactable = false;
        // Set before the event, so a handler that reads VoteSent already sees the vote.
        VoteSent = true;
        OnVoteSelected?.Invoke(_voteIndex);
    }

    public void Clear()
    {
        _voteIndex = -1;
        if (_optionText is not null) _optionText.Content = "";
        IsConfigured = false;
        VoteSent = false;
    }
}
