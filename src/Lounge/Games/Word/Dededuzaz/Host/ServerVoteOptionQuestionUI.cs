/*
 * Shows one entry's text and gathers its voters' icons on the host. Configure shows the entry with
 * the voters' group transparent, votes come in through AddPlayerVote, and RevealVotes then fades
 * the icons in together. The icon list lives in VoterIcons, which matches by connection id, while
 * the two canvas groups decide what is seen.
 */
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Party.Players;
using Lounge.Screens;
using Lounge.Engine.UI.Typography;

namespace Lounge.Games.Word.Dededuzaz.Host;

/// <summary>One bonus question or answer on the host, with the icons of its voters.</summary>
public sealed class ServerVoteOptionQuestionUI : Behaviour
{
    internal Text? _optionText;
    internal Transform? _playerVoteIconContainer;
    internal CanvasGroup? _itemGroup;
    internal CanvasGroup? _votersGroup;
    internal float _voterIconSize = 56f;

    private readonly VoterIcons _voters = new();

    /// <summary>
    /// -1 means that no entry is set.
    /// </summary>
    public int PlayerId { get; private set; } = -1;

    public string OptionText => _optionText?.Content ?? "";

    public IReadOnlyList<PlayerIconComponent> VoteIcons => _voters.Icons;

    public void Configure(int playerId, string? text)
    {
        PlayerId = playerId;
        if (_optionText is not null) _optionText.Content = text ?? "";
        if (_itemGroup is not null) _itemGroup.Alpha = 1f;
        if (_votersGroup is not null) _votersGroup.Alpha = 0f;
    }

    /// <summary>
    /// Hides the entry and resets its text and id, but the icons stay listed until ClearAllVotes.
    /// </summary>
    public void Clear()
    {
        PlayerId = -1;
        if (_optionText is not null) _optionText.Content = "";
        if (_itemGroup is not null) _itemGroup.Alpha = 0f;
        if (_votersGroup is not null) _votersGroup.Alpha = 0f;
    }

    public void AddPlayerVote(PlayerData? player) => _voters.Add(player, _playerVoteIconContainer, _voterIconSize);

    public void RemovePlayerVote(int connectionId) => _voters.Remove(connectionId);

    public void ClearAllVotes() => _voters.Clear();

    public void RevealVotes() => _votersGroup?.DOFade(1f, 0.5f).SetEase(Ease.OutExpo);
}
