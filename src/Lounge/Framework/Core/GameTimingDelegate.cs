/*
 * Callback shape that hands its subscribers one time value in milliseconds.
 */
namespace Lounge.Framework.Core;

public delegate void GameTimingDelegate(long timeMs);
