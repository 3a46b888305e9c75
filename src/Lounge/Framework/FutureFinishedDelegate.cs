/*
 * Declares a callback that receives the BaseFuture itself, so one handler can serve several
 * futures.
 */
namespace Lounge.Framework;

public delegate void FutureFinishedDelegate(BaseFuture future);
