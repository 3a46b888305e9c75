/*
 * Answers false for every player, without reading the argument.
 */
using Lounge.Party.Players;

namespace Lounge.Party.DevTools;

/// <summary>Development hooks.</summary>
public static class DevelopmentUtils
{
    public static bool IsPlayerHost(PlayerData player) => false;
}
