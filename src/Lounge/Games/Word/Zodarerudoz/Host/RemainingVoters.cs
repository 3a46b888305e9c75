using Lounge.Engine;
using Lounge.Party.Players;

namespace Lounge.Games.Word.Zodarerudoz.Host;

/// <summary>
/// The Versus row of the round's guessers: each item leaves the row once its player has picked or left the game,
/// and the row empties when a narrator is chosen, so each round starts without the last one's leftovers.
/// </summary>
public sealed partial class RemainingVoters : Behaviour
{
    internal List<InGamePlayerIcon> _inGamePlayerIcons = [];

    private List<PlayerData>? _currentRoundvoters;
    private NetworkPlayersController? _registry;

    public IReadOnlyList<InGamePlayerIcon> Items => _inGamePlayerIcons;

    protected override void Awake()
    {
        base.Awake();
        ZodarerudozVersusMGC.EvtSendRoundVoters += OnSendRoundVoters;
        ZodarerudozVersusMGC.OnGamePhaseChanged += OnGamePhaseChanged;
        _registry = NetworkPlayersController.DoesInstanceExist();
        if (_registry is not null) _registry.OnPlayerLeave += OnPlayerLeave;
    }

    // Items start out of the row; they wake first so that each follows the picks from the start.
    protected override void Start()
    {
        base.Start();
        if (_currentRoundvoters is null)
            foreach (var item in _inGamePlayerIcons) item.Clear();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ZodarerudozVersusMGC.EvtSendRoundVoters -= OnSendRoundVoters;
        ZodarerudozVersusMGC.OnGamePhaseChanged -= OnGamePhaseChanged;
        if (_registry is not null && IsAlive(_registry)) _registry.OnPlayerLeave -= OnPlayerLeave;
    }

    public void OnSendRoundVoters(List<PlayerData> voters)
    {
        _currentRoundvoters = voters;
        SetupAllRoundVoters();
    }

    // A new narrator means a new guessing: the row waits empty for its voters.
    private void OnGamePhaseChanged(ZodarerudozGamePhase phase)
    {
        if (phase != ZodarerudozGamePhase.Neutral) return;
        _currentRoundvoters = null;
        foreach (var item in _inGamePlayerIcons) item.Clear();
    }

    private void OnPlayerLeave(PlayerData player)
    {
        foreach (var item in _inGamePlayerIcons)
            if (item.IsShowing && item.PlayerData?.ConnectionId == player.ConnectionId) item.Show(false);
    }

    private void SetupAllRoundVoters()
    {
        foreach (var item in _inGamePlayerIcons) item.Clear();
        if (_currentRoundvoters is null) return;
        for (var i = 0; i < _currentRoundvoters.Count && i < _inGamePlayerIcons.Count; i++)
        {
            _inGamePlayerIcons[i].GameObject.SetActive(true);
            _inGamePlayerIcons[i].Configure(_currentRoundvoters[i]);
        }
    }
}
