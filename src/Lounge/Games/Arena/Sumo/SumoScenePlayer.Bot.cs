using System.Numerics;
using Lounge.Engine;
using Lounge.Games.Arena.Sumo.PowerUps;
using Lounge.Party.Players;

namespace Lounge.Games.Arena.Sumo;

public sealed partial class SumoScenePlayer
{
    /// <summary>Below this speed a bot steers the other way for a moment (it is stuck against another ball).</summary>
    public const float BotStuckSpeed = 0.2f;

    /// <summary>The stick length from which a bot counts as pushing.</summary>
    public const float BotPushingStick = 0.5f;

    internal Vector2 _botAiTickRateRange = new(0.3f, 0.8f);

    private Vector2 _botAnalogInput;
    private Vector2 _botTargetAnalogInput;
    private Transform? _currentTarget;
    private float _botAiTickTime;
    private SumoPowerUpSpawnerController? _powerUpSpawner;
    private SumoScenePlayer? _currentBotPlayerTarget;

    // Reused by every pick (each ball its own: copies get their own list).
    private readonly List<SumoScenePlayer> _eligibleTargets = [];

    /// <summary>The ball the bot attacks, if any.</summary>
    public SumoScenePlayer? BotTarget => _currentBotPlayerTarget;

    /// <summary>The stick the bot steers towards.</summary>
    public Vector2 BotTargetStick => _botTargetAnalogInput;

    /// <summary>A new round: the bot's stick is centred and it decides at once.</summary>
    private void ResetBot()
    {
        _botAnalogInput = _botTargetAnalogInput = Vector2.Zero;
        _botAiTickTime = 0f;
        _currentTarget = null;
        _currentBotPlayerTarget = null;
        if (PlayerData is { IsBot: true } bot) bot.PlayerBehaviour?.SetAnalogInput(AnalogInputIndex.Analog1, Vector2.Zero);
    }

    public override void UpdateBotBehaviour()
    {
        if ((_botAnalogInput - _botTargetAnalogInput).LengthSquared() >= 1e-10f)
        {
            _botAnalogInput = SlerpStick(_botAnalogInput, _botTargetAnalogInput, Time.DeltaTime * 10f);
            PlayerData?.PlayerBehaviour?.SetAnalogInput(AnalogInputIndex.Analog1, _botAnalogInput);
        }
        var now = (float)Time.ScaledTime;
        if (now < _botAiTickTime) return;
        var random = DeviceRuntime.CurrentOrThrow.Random;
        _botAiTickTime = now + _botAiTickRateRange.X + (float)random.NextDouble() * (_botAiTickRateRange.Y - _botAiTickRateRange.X);
        BotTick();
    }

    public void BotTick()
    {
        var random = DeviceRuntime.CurrentOrThrow.Random;
        if (!IsAlive(_powerUpSpawner)) _powerUpSpawner = FindFirstObjectByType<SumoPowerUpSpawnerController>();
        if (random.Next(6) == 0 || !IsAlive(_currentTarget) || _currentBotPlayerTarget?.PlayerData is { IsDefeated: true })
            BotFindNewTarget();
        Vector3? target = IsAlive(_currentBotPlayerTarget) && IsAlive(_currentBotPlayerTarget._rigidbody) ? _currentBotPlayerTarget._rigidbody.Position
            : IsAlive(_currentTarget) ? _currentTarget.Position : null;
        if (target is { } point && IsAlive(_rigidbody))
        {
            var towards = point - _rigidbody.Position;
            var d = towards.Length() < StickDeadZone ? Vector3.Zero : Vector3.Normalize(towards);
            var r = (float)(random.NextDouble() * 0.5 - 0.25);
            var stick = GroundToStick(d) + new Vector2(r, r);
            // Stuck: pushing hard yet hardly moving. A bot that has not steered yet (a round's start) is not stuck.
            if (_rigidbody.Velocity.Length() < BotStuckSpeed && _botAnalogInput.Length() >= BotPushingStick) stick = -stick;
            _botTargetAnalogInput = stick;
            if (_dashCharging && random.Next(2) == 0) TryDash();
            else if (random.Next(11) == 0) TryChargeDash();
            if (random.Next(6) == 0) TryActivatePowerUp();
        }
        else
            _botTargetAnalogInput += new Vector2((float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1));
        if (_botTargetAnalogInput.Length() > 1f) _botTargetAnalogInput = Vector2.Normalize(_botTargetAnalogInput);
    }

    /// <summary>A crate now and then when there are any, else a ball of another player still in the round.</summary>
    public void BotFindNewTarget()
    {
        var random = DeviceRuntime.CurrentOrThrow.Random;
        _currentTarget = null;
        _currentBotPlayerTarget = null;
        if (IsAlive(_powerUpSpawner) && _powerUpSpawner.SpawnedPowerUps.Count > 0 && random.Next(4) == 0)
        {
            _currentTarget = _powerUpSpawner.SpawnedPowerUps[random.Next(_powerUpSpawner.SpawnedPowerUps.Count)];
            return;
        }
        if (SumoMGC.Current is not { } game) return;
        var eligible = _eligibleTargets;
        eligible.Clear();
        foreach (var other in game.ScenePlayers)
            if (IsAlive(other) && other.PlayerData is { IsDefeated: false } p && p.ConnectionId != PlayerData?.ConnectionId) eligible.Add(other);
        if (eligible.Count > 0) _currentBotPlayerTarget = eligible[random.Next(eligible.Count)];
        eligible.Clear();
    }

    private static Vector2 SlerpStick(Vector2 from, Vector2 to, float t)
    {
        var a = new Vector3(from, 0);
        var b = new Vector3(to, 0);
        t = Math.Clamp(t, 0f, 1f);
        var la = a.Length();
        var lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector2.Lerp(from, to, t);
        var turned = Slerp(a, b, t, Vector3.UnitZ) * (la + (lb - la) * t);
        return new Vector2(turned.X, turned.Y);
    }
}
