using Lounge.Engine;
using Lounge.Games.Word.Common;
using Lounge.Party.Players;
using Lounge.Screens;

namespace Lounge.Games.Word.Dededuzaz.Host;

/// <summary>The icons of an option's voters on the host, one a player.</summary>
internal sealed class VoterIcons
{
    private readonly List<PlayerIconComponent> _icons = [];

    public IReadOnlyList<PlayerIconComponent> Icons => _icons;

    /// <summary>The player's icon under the parent, unless the player already has one.</summary>
    public void Add(PlayerData? player, Transform? parent, float size)
    {
        if (player is null || parent is null || _icons.Exists(i => i.ConnectionId == player.ConnectionId)) return;
        var icon = PlayerIcons.Create("Voter" + player.ConnectionId, parent, size);
        icon.Configure(player, false);
        _icons.Add(icon);
    }

    public void Remove(int connectionId)
    {
        var icon = _icons.Find(i => i.ConnectionId == connectionId);
        if (icon is null) return;
        _icons.Remove(icon);
        EngineObject.Destroy(icon.GameObject);
    }

    public void Clear()
    {
        foreach (var icon in _icons)
            if (EngineObject.IsAlive(icon)) EngineObject.Destroy(icon.GameObject);
        _icons.Clear();
    }
}
