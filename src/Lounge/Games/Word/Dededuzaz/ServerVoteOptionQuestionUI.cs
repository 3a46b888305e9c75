/*
 * Shows one votable text on the host and collects the icons of its voters. Configure fills the
 * slot and hides the voters group, AddPlayerVote and RemovePlayerVote keep one icon per
 * connection, and RevealVotes fades the group in. The text and the icons are reset separately, by
 * Clear and ClearAllVotes.
 */
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Party.Players;
using Lounge.Screens;

namespace Lounge.Games.Word.Dededuzaz;

/// <summary>One bonus question or answer on the host, with the icons of its voters.</summary>
public sealed class ServerVoteOptionQuestionUI : Behaviour
{
    public Text? _optionText;
    public Transform? _playerVoteIconContainer;
    public CanvasGroup? _itemGroup;
    public CanvasGroup? _votersGroup;
    public float _voterIconSize = 56f;

    private readonly List<PlayerIconComponent> _playersVoteIcons = [];

    /// <summary>
    /// Id that votes are matched against; -1 while the slot is cleared.
    /// </summary>
    public int PlayerId { get; private set; } = -1;

    public string OptionText => _optionText?.Content ?? "";

    public IReadOnlyList<PlayerIconComponent> VoteIcons => _playersVoteIcons;

    public void Configure(int playerId, string? text)
    {
        PlayerId = playerId;
        if (_optionText is not null) _optionText.Content = text ?? "";
        if (_itemGroup is not null) _itemGroup.Alpha = 1f;
        if (_votersGroup is not null) _votersGroup.Alpha = 0f;
    }

    public void Clear()
    {
        PlayerId = -1;
        if (_optionText is not null) _optionText.Content = "";
        if (_itemGroup is not null) _itemGroup.Alpha = 0f;
        if (_votersGroup is not null) _votersGroup.Alpha = 0f;
    }

    public void AddPlayerVote(PlayerData? player)
    {
        // A second vote from the same connection adds no icon, which keeps the list at one icon
        // per voter.
        if (player is null || _playerVoteIconContainer is null || _playersVoteIcons.Exists(i => i.ConnectionId == player.ConnectionId)) return;
        var icon = PunchlineIcons.Create("Voter" + player.ConnectionId, _playerVoteIconContainer, _voterIconSize);
        icon.Configure(player, false);
        _playersVoteIcons.Add(icon);
    }

    public void RemovePlayerVote(int connectionId)
    {
        var icon = _playersVoteIcons.Find(i => i.ConnectionId == connectionId);
        if (icon is null) return;
        _playersVoteIcons.Remove(icon);
        Destroy(icon.GameObject);
    }

    public void ClearAllVotes()
    {
        // An icon may already have been destroyed elsewhere, so only live ones are destroyed
        // before the list is emptied.
        foreach (var icon in _playersVoteIcons)
            if (IsAlive(icon)) Destroy(icon.GameObject);
        _playersVoteIcons.Clear();
    }

    /// <summary>
    /// Reaches full alpha in half a second; Configure sets it back to 0 for the next text.
    /// </summary>
    public void RevealVotes() => _votersGroup?.DOFade(1f, 0.5f).SetEase(Ease.OutExpo);
}
