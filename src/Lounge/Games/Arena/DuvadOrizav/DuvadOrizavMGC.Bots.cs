/*
 * Makes bot players fire at random intervals while a game is running. Each bot has at most one
 * waiting routine, kept by connection id in _guessTickRoutines; when it fires, it shoots through
 * TryShootAtShapeGroup and schedules the next. Round start sets the chain going, and the round's
 * finish or the bot's removal stops it.
 */
using System.Collections;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Games.Arena.DuvadOrizav;

public sealed partial class DuvadOrizavMGC
{
    private void AddBot(ScenePlayerBehaviour bot)
    {
        if (_botPlayers.Contains(bot)) return;
        _botPlayers.Add(bot);
        // A bot that joins mid-game has missed the round start, so its chain begins here.
        if (State == MiniGameState.InGame) ScheduleNextRandomBotAttack(bot);
    }

    // No tick acts for an avatar being despawned.
    private void RemoveBot(ScenePlayerBehaviour bot)
    {
        _botPlayers.Remove(bot);
        if (bot.PlayerData is { } player && _guessTickRoutines.Remove(player.ConnectionId, out var tick)) StopRoutine(tick);
    }

    private void UpdateBotsPhase(GameMessageKind kind)
    {
        if (_botPlayers.Count == 0) return;
        switch (kind)
        {
            case GameMessageKind.RoundStart:
                foreach (var bot in _botPlayers) ScheduleNextRandomBotAttack(bot);
                break;
            case GameMessageKind.RoundFinishTransition:
                StopAllBotAttacks();
                break;
        }
    }

    private void StopAllBotAttacks()
    {
        foreach (var tick in _guessTickRoutines.Values) StopRoutine(tick);
        _guessTickRoutines.Clear();
    }

    /// <summary>A right attack (9 in 11) names a shape of the bot's lane's closest group; otherwise the bot fires a miss.</summary>
    public static bool IsRightAttack(int roll) => roll > 1;

    // One tick per bot: a tick already running is stopped and replaced, so that the bot keeps playing.
    internal void ScheduleNextRandomBotAttack(ScenePlayerBehaviour bot)
    {
        if (bot.PlayerData is not { } player || !IsActiveAndEnabled) return;
        var id = player.ConnectionId;
        if (_guessTickRoutines.Remove(id, out var running))
        {
            Log.Warning(BotTickWarning, id);
            StopRoutine(running);
        }
        // Rolls 0 to 10: 0 and 1 miss, 2 to 10 hit.
        var right = IsRightAttack(DuvadOrizavRandom.Current.Next(0, 11));
        var tick = StartRoutine(WaitForBotAttackTick(bot, right));
        // A routine that has already ended is not stored, as nothing would remove its entry.
        if (!tick.IsDone) _guessTickRoutines[id] = tick;
    }

    private IEnumerator WaitForBotAttackTick(ScenePlayerBehaviour bot, bool rightAttack)
    {
        yield return new WaitForSeconds(DuvadOrizavRandom.Range(BotMinimumWait, BotMaximumWait));
        // Removes its own entry first; otherwise the rescheduling below would find it, log a
        // warning and stop the routine it runs in.
        if (bot.PlayerData is { } player) _guessTickRoutines.Remove(player.ConnectionId);
        // Ending here without rescheduling breaks the chain until the next round start.
        if (State != MiniGameState.InGame || !IsAlive(bot) || !IsAlive(bot.SpawnPoint)) yield break;
        var index = bot.SpawnPoint.Index;
        // Stays empty on a miss roll or when the lane has no shapes; the shot is fired anyway.
        var name = "";
        if (rightAttack && LaneAt(index)?.GetClosestGroupShape()?.GetShapes() is { Length: > 0 } shapes)
            name = shapes[DuvadOrizavRandom.Current.Next(shapes.Length)];
        TryShootAtShapeGroup(index, name);
        ScheduleNextRandomBotAttack(bot);
    }
}
