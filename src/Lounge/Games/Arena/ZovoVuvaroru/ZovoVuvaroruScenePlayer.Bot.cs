/*
 * Steers a bot by writing a wandering stick value to the same analog input that player movement
 * reads. UpdateBotBehaviour eases the current stick towards a target and moves that target on a
 * random timer; ResetBot, called from ResetScenePlayer, brings both to rest. Movement normalises
 * the stick, so the walk changes a bot's direction, not its speed.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Party.Players;

namespace Lounge.Games.Arena.ZovoVuvaroru;

public sealed partial class ZovoVuvaroruScenePlayer
{
    private Vector2 _botAnalogInput;
    private Vector2 _botTargetAnalogInput;
    private double _botAiTickTime;
    private System.Random? _botRandom;

    public Vector2 BotStick => _botAnalogInput;

    private void ResetBot()
    {
        _botAnalogInput = _botTargetAnalogInput = Vector2.Zero;
        _botAiTickTime = 0;
        // Limited to bots, so a reset leaves a human's stick input alone.
        if (PlayerData is { IsBot: true } bot) bot.PlayerBehaviour?.SetAnalogInput(AnalogInputIndex.Analog1, Vector2.Zero);
    }

    /// <summary>A random walk: the stick eases towards a target that drifts by a random step at random short intervals.</summary>
    public override void UpdateBotBehaviour()
    {
        if (PlayerData?.PlayerBehaviour is not { } behaviour) return;
        _botRandom ??= new System.Random(PlayerData.ConnectionId * 7919 + 17);
        var dt = Time.DeltaTime;
        if (Vector2.DistanceSquared(_botAnalogInput, _botTargetAnalogInput) >= 1e-10f)
        {
            _botAnalogInput = Slerp(_botAnalogInput, _botTargetAnalogInput, dt);
            behaviour.SetAnalogInput(AnalogInputIndex.Analog1, _botAnalogInput);
        }
        var now = Time.ScaledTime;
        if (now < _botAiTickTime) return;
        // A maximum below the minimum is raised to it, giving a fixed interval; with 0.2 to 0.5, a
        // draw of 0.5 waits 0.35 s.
        var (low, high) = (_botAiTickRateRange.X, Math.Max(_botAiTickRateRange.X, _botAiTickRateRange.Y));
        _botAiTickTime = now + low + _botRandom.NextDouble() * (high - low);
        _botTargetAnalogInput += new Vector2((float)(_botRandom.NextDouble() * 2 - 1), (float)(_botRandom.NextDouble() * 2 - 1));
        // Keeps the drifting target within the unit circle: (0.9, 0.8) becomes about (0.75, 0.66).
        if (_botTargetAnalogInput.LengthSquared() > 1) _botTargetAnalogInput = Vector2.Normalize(_botTargetAnalogInput);
    }

    // Spherical interpolation of two stick values taken as 3D vectors; lengths are interpolated along.
    private static Vector2 Slerp(Vector2 from, Vector2 to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var la = from.Length();
        var lb = to.Length();
        // A stick at rest has no direction and dividing by its length would give NaN, so the first
        // move after a reset is a straight blend.
        if (la < 1e-6f || lb < 1e-6f) return Vector2.Lerp(from, to, t);
        var a = from / la;
        var b = to / lb;
        var angle = MathF.Acos(Math.Clamp(Vector2.Dot(a, b), -1f, 1f));
        var length = la + (lb - la) * t;
        if (angle < 1e-5f) return Vector2.Lerp(from, to, t);
        var s = MathF.Sin(angle);
        // Halfway from (1, 0) to (0, 1) both weights are 0.707, giving a direction of length 1
        // where a straight blend would shrink to 0.707.
        var dir = a * (MathF.Sin((1 - t) * angle) / s) + b * (MathF.Sin(t * angle) / s);
        return dir * length;
    }
}
