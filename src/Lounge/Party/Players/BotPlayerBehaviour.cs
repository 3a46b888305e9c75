/*
 * Supplies the bot's part of a host-held player: BotPlayersController gives it an id through
 * Configure, and the inherited Initialize calls AssignName, which takes a configured name from
 * that controller or builds one from the id.
 */
using Lounge.Engine.Logging;

namespace Lounge.Party.Players;

/// <summary>A computer-controlled player on the host; never a leader.</summary>
public sealed class BotPlayerBehaviour : HostPlayerBehaviour
{
    public const string NoLeaderLog = "[BotPlayerBehaviour] Bots can't be leaders. ConnectionId: {0}";
    public const string DefaultName = "Bot";

    public override bool IsMobile => false;
    public override bool IsBot => true;

    protected override string ObjectNameFormat => "BotPlayerBehaviour - {0} - conn: {1}";

    /// <summary>
    /// Must run before the name is assigned, because the fallback name is computed from this id.
    /// </summary>
    public void Configure(int connectionId) => _connectionId = connectionId;

    /// <summary>name + (id − 19999): the bot with id 20000 is name1.</summary>
    public string GetEnumeratedBotName(string name) => name + (_connectionId - (BotPlayersController.CONNECTION_ID_START_INDEX - 1));

    public override void SetLeaderStatus(bool isLeader)
    {
        // A request to lead is only logged; the flag stays false and the status is announced
        // either way.
        if (isLeader) Log.Info(NoLeaderLog, _connectionId);
        _isLeader = false;
        RaiseDataChanged(PlayerDataType.LeaderStatus);
    }

    protected override void AssignName()
    {
        // With no controller, no free entry or an empty Name, the id decides: 20002 gives "Bot3".
        var config = BotPlayersController.DoesInstanceExist()?.GetRandomBotConfigAvailable();
        PlayerName = config?.Name is { Length: > 0 } name ? name : GetEnumeratedBotName(DefaultName);
    }
}
