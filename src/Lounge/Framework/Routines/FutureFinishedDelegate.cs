/*
 * Handler shape of BaseFuture's finished and time-out events; receives the future itself.
 */
namespace Lounge.Framework.Routines;

public delegate void FutureFinishedDelegate(BaseFuture future);
