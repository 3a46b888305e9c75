using Lounge.Engine;
using Lounge.Party.Players;

namespace Lounge.Games.Word.Zodarerudoz.Host;

/// <summary>The Versus row of the round's guessers: each item leaves the row once its player has picked.</summary>
public sealed partial class RemainingVoters : Behaviour
{
    internal List<InGamePlayerIcon> _inGamePlayerIcons = [];

    private List<PlayerData>? _currentRoundvoters;

    public IReadOnlyList<InGamePlayerIcon> Items => _inGamePlayerIcons;

    protected override void Awake()
    {
        base.Awake();
        ZodarerudozVersusMGC.EvtSendRoundVoters += OnSendRoundVoters;
    }

    // Items start out of the row; they wake first so that each follows the picks from the start.
    protected override void Start()
    {
        base.Start();
        if (_currentRoundvoters is null)
            foreach (var item in _inGamePlayerIcons) item.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ZodarerudozVersusMGC.EvtSendRoundVoters -= OnSendRoundVoters;
    }

    public void OnSendRoundVoters(List<PlayerData> voters)
    {
        _currentRoundvoters = voters;
        SetupAllRoundVoters();
    }

    private void SetupAllRoundVoters()
    {
        foreach (var item in _inGamePlayerIcons) item.GameObject.SetActive(false);
        if (_currentRoundvoters is null) return;
        for (var i = 0; i < _currentRoundvoters.Count && i < _inGamePlayerIcons.Count; i++)
        {
            _inGamePlayerIcons[i].GameObject.SetActive(true);
            _inGamePlayerIcons[i].Configure(_currentRoundvoters[i]);
        }
    }
}
