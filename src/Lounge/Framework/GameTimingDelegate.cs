/*
 * Declares a callback that receives a time as a 64-bit millisecond count.
 */
namespace Lounge.Framework;

public delegate void GameTimingDelegate(long timeMs);
