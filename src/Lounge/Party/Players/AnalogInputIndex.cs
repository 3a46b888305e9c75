/*
 * Tells SetAnalogInput which of a player's two sticks to write.
 */
namespace Lounge.Party.Players;

public enum AnalogInputIndex
{
    Analog1 = 0,
    Analog2 = 1,
}
