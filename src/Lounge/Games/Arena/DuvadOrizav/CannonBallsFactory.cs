using Lounge.Engine;

namespace Lounge.Games.Arena.DuvadOrizav;

/// <summary>The scene's pool of cannon balls: a ball whose object is inactive is free; every ball ever made stays in the pool.</summary>
public sealed class CannonBallsFactory : Behaviour
{
#pragma warning disable IDE1006 // content names
    /// <summary>The ball template: builds one ball under the given container.</summary>
    internal Func<Transform?, CannonBallBehaviour>? _cannonBallBlueprint;
    internal Transform? _cannonBallsContainer;
    internal int _initialCannonBallsCount = 8;
#pragma warning restore IDE1006

    private readonly List<CannonBallBehaviour> _cannonBalls = [];

    public IReadOnlyList<CannonBallBehaviour> CannonBalls => _cannonBalls;

    protected override void Awake()
    {
        base.Awake();
        FillPool();
    }

    /// <summary>Makes the initial balls the pool still lacks; the scene's build calls it in a slice, before the pool wakes.</summary>
    internal void FillPool()
    {
        if (_cannonBallBlueprint is null || _cannonBalls.Count >= _initialCannonBallsCount) return;
        _cannonBalls.Capacity = Math.Max(_cannonBalls.Capacity, _initialCannonBallsCount);
        while (_cannonBalls.Count < _initialCannonBallsCount) InstantiateNewCannonBall();
    }

    private CannonBallBehaviour InstantiateNewCannonBall()
    {
        if (_cannonBallBlueprint is null) throw new InvalidOperationException("The ball pool has no ball template.");
        var ball = _cannonBallBlueprint(_cannonBallsContainer);
        ball.GameObject.SetActive(false);
        _cannonBalls.Add(ball);
        return ball;
    }

    /// <summary>The first free ball in pool order (a new one when none is free), activated and not yet configured.</summary>
    public CannonBallBehaviour SpawnCannonBall()
    {
        CannonBallBehaviour? free = null;
        foreach (var ball in _cannonBalls)
        {
            if (ball.GameObject.ActiveSelf) continue;
            free = ball;
            break;
        }
        free ??= InstantiateNewCannonBall();
        free.GameObject.SetActive(true);
        return free;
    }
}
