using Lounge.Engine.Logging;
using Lounge.Framework.Core;

namespace Lounge.Party.MiniGame;

/// <summary>The phone's side of a mini-game: whether this phone's player leads.</summary>
public sealed class ClientMiniGameController : SingletonBehaviour<ClientMiniGameController>
{
    public const string LeaderStatusLog = "[{0}.SetLeaderStatus] Leader Status: {1}";

    private bool _isLeader;

    /// <summary>Raised with the flag at every set, also when it did not change.</summary>
    public event Action<bool>? OnLeaderStatusChanged;

    public bool IsLeader => _isLeader;

    public void SetLeaderStatus(bool leader)
    {
        Log.Info(LeaderStatusLog, nameof(ClientMiniGameController), leader ? "True" : "False");
        _isLeader = leader;
        OnLeaderStatusChanged?.Invoke(leader);
    }
}
